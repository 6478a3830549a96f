/*
 * Draws the round marks of the sign-in buttons, each on its own canvas of the same size, with a
 * white disc of radius 48 at (56, 54) under the symbol, so that the three marks line up side by
 * side.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The marks on the three sign-in buttons.</summary>
internal static class LoginArt
{
    public const int Size = 112;

    public static Sprite Guest(string name)
    {
        var c = new Canvas(Size, Size);
        var disc = new Circle(56, 54, 48);
        c.Fill(disc, Color.White);
        var inner = new Circle(56, 54, 42);
        c.Fill(inner, LinearGradient.Vertical(12, 96, Lighten(ButtonViolet, 0.25f), Darken(ButtonViolet, 0.15f)));
        var figure = new Circle(56, 42, 15).Union(new Ellipse(56, 94, 32, 30));
        // The shoulder ellipse reaches down to y 124, past the canvas itself, so it is cut to the
        // inner disc and the white rim stays whole.
        c.Fill(figure.Intersect(inner), Color.White);
        return c.ToSprite(name);
    }

    public static Sprite Facebook(string name, OutlineFont font)
    {
        var c = new Canvas(Size, Size);
        var disc = new Circle(56, 54, 48);
        c.Fill(disc, Color.White);
        c.Fill(new Circle(56, 54, 42), LinearGradient.Vertical(12, 96, Rgb(74, 124, 230), Rgb(40, 84, 190)));
        var f = font.Text("f", 86, 0, 0);
        var b = f.Bounds;
        // The glyph is built at the origin and measured first, then moved so that its box is
        // centred on x 59 and ends at y 100. That is 4 pixels below the blue disc, and Intersect
        // cuts the stem along the curve.
        c.Fill(f.Translate(56 - (b.X + (b.Width / 2)) + 3, 96 - b.Bottom + 4).Intersect(new Circle(56, 54, 42)), Color.White);
        return c.ToSprite(name);
    }

    public static Sprite Google(string name, OutlineFont font)
    {
        var c = new Canvas(Size, Size);
        var disc = new Circle(56, 54, 48);
        c.Shadow(disc, 0, 2, 4, Shadow.WithAlpha(0.25f));
        c.Fill(disc, Color.White);
        var g = font.TextCentered("G", 64, 56, 54);
        // Stops in close pairs give four nearly solid quarters: red holds until 0.24 and yellow
        // starts at 0.26, so the blend takes only 0.02 of a turn.
        c.Fill(g, new ConicGradient(56, 54, -45,
            new GradientStop(0.0f, TokenRed), new GradientStop(0.24f, TokenRed), new GradientStop(0.26f, TokenYellow),
            new GradientStop(0.49f, TokenYellow), new GradientStop(0.51f, TokenGreen), new GradientStop(0.74f, TokenGreen),
            new GradientStop(0.76f, TokenBlue), new GradientStop(1f, TokenBlue)));
        return c.ToSprite(name);
    }
}
