using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>
/// A text drawn inside the node's rect with the shipped font. Rich-text colour tags (&lt;color=#RRGGBB&gt;,
/// &lt;color=name&gt;) become coloured runs when <see cref="RichText"/> is on.
/// </summary>
public sealed class Text : Behaviour
{
    private string _text = "";
    private Color _color = Color.White;
    private bool _richText = true;
    private List<TextRun>? _runs;

    /// <summary>The content, tags included (Unity's <c>text</c>).</summary>
    public string Content
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text != value)
            {
                _text = value;
                _runs = null;
            }
        }
    }

    public float FontSize { get; set; } = 36f;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _runs = null;
        }
    }

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Wraps lines at the rect's width (otherwise text overflows horizontally).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Whether colour tags are interpreted (otherwise shown as typed).</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            _runs = null;
        }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The content with tags removed.</summary>
    public string PlainText => _richText ? Scene.RichText.Strip(_text) : _text;

    /// <summary>The coloured runs drawn for the current content.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= _richText
        ? Scene.RichText.Parse(_text, _color)
        : [new TextRun(_text, _color)];

    /// <summary>Width and height of the content on one line at <see cref="FontSize"/>, by the host's renderer.</summary>
    public Vector2 PreferredSize => Host?.Renderer.MeasureText(PlainText, FontSize) ?? Vector2.Zero;

    protected internal override bool IsRaycastTarget => RaycastTarget && Enabled;

    protected internal override void Render(RenderContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        IReadOnlyList<TextRun> runs = Runs;
        if (context.Alpha < 1f)
        {
            var faded = new TextRun[runs.Count];
            for (var i = 0; i < faded.Length; i++)
            {
                faded[i] = runs[i] with { Color = context.Fade(runs[i].Color) };
            }

            runs = faded;
        }

        context.Renderer.DrawText(runs, context.World, context.Rect, FontSize, Alignment, Wrap);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _runs = null;
    }
}
