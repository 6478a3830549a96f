using Korvo.Platform.Behaviours;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>
/// Draws a sprite (or a plain coloured rect when there is none) stretched over the node's rect, tinted by
/// <see cref="Color"/>, optionally partly filled (horizontal, vertical, radial 360).
/// </summary>
public sealed class Image : Behaviour
{
    private string? _spritePath;
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    /// <summary>The picture; setting it clears <see cref="SpritePath"/>.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (_sprite == null && _spritePath != null && Host != null)
            {
                _sprite = Host.Sprites.Get(_spritePath);
            }

            return _sprite;
        }
        set
        {
            _sprite = value;
            _spritePath = null;
        }
    }

    /// <summary>Resource path of the picture ("Play/blue_dice_bg"), resolved through the host's sprite library.</summary>
    public string? SpritePath
    {
        get => _spritePath ?? _sprite?.Name;
        set
        {
            _spritePath = value;
            _sprite = null;
        }
    }

    public Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Part drawn, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Where the fill starts: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = top, 1 = right, 2 = bottom, 3 = left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Whether the image stops pointer rays (an invisible image still does, as in Unity).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Multiplied into the colour by a button's press feedback.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Sets the size of the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = Sprite;
        if (s != null)
        {
            Node.Size = new System.Numerics.Vector2(s.Width, s.Height);
        }
    }

    protected internal override bool IsRaycastTarget => RaycastTarget && Enabled;

    protected internal override void Render(RenderContext context)
    {
        var color = context.Fade(Color * StateTint);
        if (color.A <= 0f || (FillMethod != FillMethod.None && _fillAmount <= 0f))
        {
            return;
        }

        var rect = context.Rect;
        var sprite = Sprite;
        if (sprite != null && PreserveAspect && rect.Width > 0 && rect.Height > 0)
        {
            var aspect = sprite.Width / (float)sprite.Height;
            if (rect.Width / rect.Height > aspect)
            {
                var w = rect.Height * aspect;
                rect = rect with { X = rect.X + ((rect.Width - w) / 2), Width = w };
            }
            else
            {
                var h = rect.Width / aspect;
                rect = rect with { Y = rect.Y + ((rect.Height - h) / 2), Height = h };
            }
        }

        var fill = FillMethod == FillMethod.None || _fillAmount >= 1f
            ? FillSpec.Full
            : new FillSpec(FillMethod, _fillAmount, FillClockwise, FillOrigin);
        if (sprite == null && fill == FillSpec.Full)
        {
            context.Renderer.DrawRect(context.World, rect, color);
            return;
        }

        context.Renderer.DrawSprite(sprite ?? context.Host.WhiteSprite, context.World, rect, color, fill);
    }

    internal override void ResetCloneState()
    {
        base.ResetCloneState();
        StateTint = Color.White;
    }
}
