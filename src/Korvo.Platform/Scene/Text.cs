using System.Globalization;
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
    private (string Text, float FontSize, float Width) _fitKey;
    private (float FontSize, string? Cut) _fit;

    /// <summary>The smallest a <see cref="ShrinkToFit"/> text is drawn, as a share of <see cref="FontSize"/>.</summary>
    public const float MinShrink = 0.6f;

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

    /// <summary>
    /// A single line too wide for the rect is drawn smaller (down to <see cref="MinShrink"/> of the size) and,
    /// if it still does not fit, cut at a whole character with "…". For names typed by players.
    /// </summary>
    public bool ShrinkToFit { get; set; }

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

        var fontSize = FontSize;
        if (ShrinkToFit && !Wrap)
        {
            (runs, fontSize) = Fit(context.Renderer, runs, context.Rect.Width);
        }

        context.Renderer.DrawText(runs, context.World, context.Rect, fontSize, Alignment, Wrap);
    }

    private (IReadOnlyList<TextRun> Runs, float FontSize) Fit(IRenderer renderer, IReadOnlyList<TextRun> runs, float width)
    {
        var key = (PlainText, FontSize, width);
        if (key != _fitKey)
        {
            _fitKey = key;
            _fit = Measure(renderer, key.PlainText, width, runs.Count == 1);
        }

        return _fit.Cut is { } cut && runs.Count == 1 ? ([runs[0] with { Text = cut }], _fit.FontSize) : (runs, _fit.FontSize);
    }

    private (float FontSize, string? Cut) Measure(IRenderer renderer, string text, float width, bool mayCut)
    {
        var full = renderer.MeasureText(text, FontSize).X;
        if (full <= width || full <= 0 || width <= 0)
        {
            return (FontSize, null);
        }

        var size = Math.Max(FontSize * MinShrink, FontSize * width / full);
        if (!mayCut || renderer.MeasureText(text, size).X <= width)
        {
            return (size, null);
        }

        // Still too wide at the smallest size: keep the whole characters that fit before an ellipsis.
        var starts = StringInfo.ParseCombiningCharacters(text);
        string Candidate(int n) => text[..starts[n]].TrimEnd() + "…";
        var cut = "…";
        int lo = 1, hi = starts.Length - 1; // the most characters kept: searched, since a name may be very long
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var candidate = Candidate(mid);
            if (renderer.MeasureText(candidate, size).X <= width)
            {
                cut = candidate;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return (size, cut);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        _runs = null;
        _fitKey = default;
        _fit = default;
    }
}
