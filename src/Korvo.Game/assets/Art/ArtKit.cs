/*
 * Paints the shared pieces of the game's art onto a Canvas, with colours from KorvoPalette. The
 * methods keep no state, and what they draw depends only on their arguments and the palette.
 * Pieces are built back to front, from shadow through dark base and shaded body to highlights, so
 * the order of the calls is part of the picture. Many highlights use BlendMode.Atop, which keeps
 * them within pixels already painted. Y grows downwards, and Coin, Pawn and Die express their
 * measures as fractions of the size passed in, so they scale as a whole. Sky fills the whole
 * canvas and therefore has to be drawn before anything placed on it.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>The recurring pieces of the house style: glossy raised buttons, white panels, gold, soft shadows.</summary>
internal static class ArtKit
{
    /// <summary>A raised, glossy pill or rounded box of <paramref name="color"/> with a darker lip and a soft shadow.</summary>
    public static void RaisedButton(Canvas c, float x, float y, float w, float h, float radius, Color color, float lip = 10f)
    {
        // The height includes the lip: with h 100 and lip 10, the body covers y to y + 90 and the
        // darker base y + 10 to y + 100, leaving 10 visible below. The lip must be smaller than h,
        // and the shadow reaches outside the box.
        var bodyH = h - lip;
        var body = new RoundedRect(x, y, w, bodyH, radius);
        var base_ = new RoundedRect(x, y + lip, w, bodyH, radius);
        c.Shadow(base_, 0, lip * 0.8f, lip * 2.2f, Shadow);
        c.Fill(base_, Darken(color, 0.38f));
        c.Fill(body, LinearGradient.Vertical(y, y + bodyH, Lighten(color, 0.28f), color, Darken(color, 0.10f)));

        // Upper gloss and a thin light rim.
        var inset = MathF.Max(3f, bodyH * 0.06f);
        // For a body 90 high the inset is 5.4 and the gloss ends 43.2 below y, just under half
        // way. The corner radius shrinks by the inset to stay parallel to the body's corner, and
        // stops at 0 when the radius is the smaller one.
        var gloss = new RoundedRect(x + inset, y + inset, w - (2 * inset), (bodyH * 0.48f) - inset, MathF.Max(0, radius - inset));
        c.Fill(gloss, LinearGradient.Vertical(y + inset, y + (bodyH * 0.5f), Color.White.WithAlpha(0.50f), Color.White.WithAlpha(0.10f)), BlendMode.Atop);
        // Pulling the outline in by half the stroke's width keeps the rim inside the body. It
        // fades to nothing at the bottom, where the lip begins.
        c.Stroke(body.Expand(-1.5f), 3f, LinearGradient.Vertical(y, y + bodyH, Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0.0f)), BlendMode.Atop);
    }

    /// <summary>A white rounded panel with a soft drop shadow and a faint edge.</summary>
    public static void WhitePanel(Canvas c, float x, float y, float w, float h, float radius)
    {
        var body = new RoundedRect(x, y, w, h, radius);
        // The shadow follows the corner radius and not the panel's size: radius 40 gives offset 14
        // and blur 36, while radius 0 gives neither.
        c.Shadow(body, 0, radius * 0.35f, radius * 0.9f, Shadow);
        c.Fill(body, LinearGradient.Vertical(y, y + h, PanelTop, PanelBottom));
        c.Stroke(body.Expand(-1.5f), 3f, PanelEdge.WithAlpha(0.8f), BlendMode.Atop);
        // Sits 5 inside the edge, so this white line runs just within the edge line above and does
        // not cover it.
        c.Stroke(body.Expand(-5f), 2f, Color.White.WithAlpha(0.9f), BlendMode.Atop);
    }

    /// <summary>Gold fill with a light top and a deep bottom, as used for chips, prizes and the wordmark.</summary>
    public static Paint GoldPaint(float top, float bottom) =>
        new LinearGradient(0, top, 0, bottom,
            new GradientStop(0f, GoldLight),
            new GradientStop(0.45f, Gold),
            new GradientStop(1f, GoldDeep));

    /// <summary>A gold coin with a rim and an embossed star.</summary>
    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        var disc = new Circle(cx, cy, r);
        c.Shadow(disc, 0, r * 0.12f, r * 0.25f, Shadow);
        c.Fill(disc, GoldEdge);
        // The face is smaller than the disc and raised a little, so the rim shows 0.02 r at the
        // top and 0.10 r at the bottom, which makes the coin look thick.
        var face = new Circle(cx, cy - (r * 0.04f), r * 0.94f);
        c.Fill(face, GoldPaint(cy - r, cy + r));
        var inner = new Circle(cx, cy - (r * 0.04f), r * 0.72f);
        c.Stroke(inner, r * 0.07f, GoldDeep.WithAlpha(0.9f), BlendMode.Atop);
        // Filled after the ring is stroked, so it covers the ring's inner part. Its gradient gets
        // lighter downwards, against the face's, which makes the middle look sunken.
        c.Fill(inner, new LinearGradient(0, cy - r, 0, cy + r, new GradientStop(0, Gold), new GradientStop(1, Lighten(Gold, 0.25f))), BlendMode.Atop);
        var star = Polygon.Star(cx, cy - (r * 0.04f), r * 0.46f, r * 0.2f).Expand(r * 0.04f);
        // The dark copy goes first and 0.05 r lower; only its bottom edges stay visible under the
        // gold star, and that gives the embossing.
        c.Fill(star.Translate(0, r * 0.05f), GoldDeep.WithAlpha(0.9f), BlendMode.Atop);
        c.Fill(star, GoldPaint(cy - (r * 0.5f), cy + (r * 0.5f)), BlendMode.Atop);
        c.Fill(new Ellipse(cx - (r * 0.3f), cy - (r * 0.5f), r * 0.35f, r * 0.18f), Color.White.WithAlpha(0.45f), BlendMode.Atop);
    }

    /// <summary>A Ludo token seen from the side: round head on a bell-shaped body, shaded and outlined.</summary>
    public static void Pawn(Canvas c, float cx, float baseY, float height, Color color)
    {
        // The figure is laid out 100 units high and scaled by s. The head's centre is 82 above
        // baseY with radius 17, so its top is at 99; the outline adds another 3.5 around.
        var s = height / 100f;
        var outline = Darken(color, 0.55f);
        var headR = 17 * s;
        var headY = baseY - (82 * s);
        // A bell with mirrored sides, 18 wide at the neck and 72 at the bottom. Both ends lie
        // inside other parts, the neck in the head and the bottom in the foot, so the joins do not
        // show.
        var body = new PathBuilder()
            .MoveTo(cx - (9 * s), headY + (10 * s))
            .CubicTo(cx - (12 * s), headY + (34 * s), cx - (34 * s), baseY - (26 * s), cx - (36 * s), baseY - (8 * s))
            .LineTo(cx + (36 * s), baseY - (8 * s))
            .CubicTo(cx + (34 * s), baseY - (26 * s), cx + (12 * s), headY + (34 * s), cx + (9 * s), headY + (10 * s))
            .Close()
            .Build();
        var foot = new RoundedRect(cx - (40 * s), baseY - (14 * s), 80 * s, 14 * s, 7 * s);
        var collar = new RoundedRect(cx - (16 * s), headY + (12 * s), 32 * s, 8 * s, 4 * s);
        var head = new Circle(cx, headY, headR);
        // The outline is grown from the union of the parts; outlining each part alone would draw
        // dark lines across the joins.
        var whole = body.Union(foot).Union(collar).Union(head);

        c.Shadow(new Ellipse(cx, baseY, 42 * s, 8 * s), 0, 2 * s, 8 * s, Shadow);
        c.Fill(whole.Expand(3.5f * s), outline);
        var shade = new RadialGradient(cx - (12 * s), headY + (18 * s), 70 * s, 90 * s,
            new GradientStop(0, Lighten(color, 0.35f)), new GradientStop(0.55f, color), new GradientStop(1, Darken(color, 0.30f)));
        // Body and foot share one fill so that the shading runs across their join; collar and head
        // must follow to lie on top.
        c.Fill(body.Union(foot), shade);
        c.Fill(collar, Darken(color, 0.15f));
        c.Fill(head, new RadialGradient(cx - (6 * s), headY - (6 * s), headR * 1.4f, headR * 1.4f,
            new GradientStop(0, Lighten(color, 0.45f)), new GradientStop(0.6f, color), new GradientStop(1, Darken(color, 0.25f))));
        c.Fill(new Ellipse(cx - (6 * s), headY - (7 * s), 7 * s, 4.5f * s), Color.White.WithAlpha(0.7f));
        c.Fill(new Ellipse(cx - (14 * s), baseY - (40 * s), 4 * s, 14 * s), Color.White.WithAlpha(0.30f), BlendMode.Atop);
    }

    /// <summary>A die with the given face showing, rotated about its centre, with pips in the four token colours.</summary>
    public static void Die(Canvas c, float cx, float cy, float size, float rotationDegrees, int face)
    {
        Shape Rot(Shape s) => TransformedShape.Rotate(s, rotationDegrees, cx, cy);
        var h = size / 2f;
        var radius = size * 0.2f;
        var body = Rot(new RoundedRect(cx - h, cy - h, size, size, radius));
        // The offset is applied before the rotation, so the visible side turns with the die: at
        // 180 degrees it is above the face.
        var depth = Rot(new RoundedRect(cx - h, cy - h + (size * 0.08f), size, size, radius));
        c.Shadow(depth, size * 0.02f, size * 0.08f, size * 0.16f, Shadow);
        c.Fill(depth.Expand(size * 0.02f), InkDeep);
        c.Fill(depth, Rgb(196, 196, 222));
        c.Fill(body.Expand(size * 0.02f), InkDeep);
        c.Fill(body, new RadialGradient(cx - (size * 0.25f), cy - (size * 0.3f), size * 1.1f, size * 1.1f,
            new GradientStop(0, Color.White), new GradientStop(0.6f, Rgb(244, 244, 252)), new GradientStop(1, Rgb(214, 214, 236))));
        c.Stroke(body.Expand(-size * 0.035f), size * 0.02f, Color.White.WithAlpha(0.9f), BlendMode.Atop);

        // Pip places in steps from the centre, x then y. Any face outside 1 to 5 is drawn as a
        // six.
        var pips = face switch
        {
            1 => new[] { (0f, 0f) },
            2 => [(-1f, -1f), (1f, 1f)],
            3 => [(-1f, -1f), (0f, 0f), (1f, 1f)],
            4 => [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)],
            5 => [(-1f, -1f), (1f, -1f), (0f, 0f), (-1f, 1f), (1f, 1f)],
            _ => [(-1f, -1f), (1f, -1f), (-1f, 0f), (1f, 0f), (-1f, 1f), (1f, 1f)],
        };
        // Used for face 5 only, and paired with its pips by index: red top left, green top right,
        // ink in the centre, blue bottom left, yellow bottom right.
        Color[] colors = [TokenRed, TokenGreen, Ink, TokenBlue, TokenYellow, Ink];
        var step = size * 0.27f;
        var pr = size * 0.095f;
        var a = rotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        for (var i = 0; i < pips.Length; i++)
        {
            var (px, py) = pips[i];
            // Applies the die's own rotation to the pip's centre. At 90 degrees (1, -1), the top
            // right, becomes (1, 1), the bottom right. The circle itself is not turned, so its
            // shading keeps the same light direction at every angle.
            var x = cx + (((px * cos) - (py * sin)) * step);
            var y = cy + (((px * sin) + (py * cos)) * step);
            var col = face == 5 ? colors[i] : Ink;
            var pip = new Circle(x, y, pr);
            c.Fill(pip.Translate(0, -pr * 0.12f), Color.White.WithAlpha(0.9f));
            c.Fill(pip, new RadialGradient(x + (pr * 0.2f), y + (pr * 0.25f), pr, pr,
                new GradientStop(0, Lighten(col, 0.15f)), new GradientStop(0.7f, col), new GradientStop(1, Darken(col, 0.22f))));
        }
    }

    /// <summary>The deep blue-violet backdrop of every screen: gradient, a glow, faint motifs and a vignette.</summary>
    public static void Sky(Canvas c, float glowX, float glowY, bool rays, int motifSeed)
    {
        float w = c.Width, h = c.Height;
        c.FillAll(new LinearGradient(0, 0, 0, h,
            new GradientStop(0, SkyTop), new GradientStop(0.5f, SkyMiddle), new GradientStop(1, SkyBottom)));
        var reach = MathF.Max(w, h);
        c.FillAll(new RadialGradient(glowX, glowY, reach * 0.55f, reach * 0.45f,
            new GradientStop(0, Glow.WithAlpha(0.55f)), new GradientStop(0.45f, Glow.WithAlpha(0.18f)), new GradientStop(1, Glow.WithAlpha(0f))));

        if (rays)
        {
            const int count = 18;
            var wedges = new System.Numerics.Vector2[count][];
            for (var i = 0; i < count; i++)
            {
                // Wedges start every 20 degrees and are 9 wide, leaving gaps of 11. Their length
                // of 1.5 reach passes the farthest corner from a glow on the canvas, at most about
                // 1.42 reach away.
                var a0 = (i * 2f * MathF.PI / count) + 0.05f;
                var a1 = a0 + (MathF.PI / count * 0.9f);
                wedges[i] =
                [
                    new(glowX, glowY),
                    new(glowX + (MathF.Cos(a0) * reach * 1.5f), glowY + (MathF.Sin(a0) * reach * 1.5f)),
                    new(glowX + (MathF.Cos(a1) * reach * 1.5f), glowY + (MathF.Sin(a1) * reach * 1.5f)),
                ];
            }

            c.Fill(new Polygon(wedges), new RadialGradient(glowX, glowY, reach * 0.5f, reach * 0.5f,
                new GradientStop(0, Color.White.WithAlpha(0.09f)), new GradientStop(0.5f, Color.White.WithAlpha(0.035f)), new GradientStop(1, Color.White.WithAlpha(0f))));
        }

        // Faint scattered dice and token rings give the backdrop some texture.
        var rnd = new Random(motifSeed);
        // One motif per 90,000 square pixels, rounded down: 1080 by 1920 gives 23 motifs and 11
        // sparkles, and a smaller canvas than 90,000 gets none.
        var motifs = (int)(w * h / 90_000);
        for (var i = 0; i < motifs; i++)
        {
            // Every value comes from the one seeded generator, so a seed repeats its layout.
            // Adding, removing or reordering a draw moves everything placed after it, sparkles
            // included.
            var x = (float)rnd.NextDouble() * w;
            var y = (float)rnd.NextDouble() * h;
            var size = 40 + ((float)rnd.NextDouble() * 70);
            var alpha = 0.025f + ((float)rnd.NextDouble() * 0.03f);
            if (rnd.Next(2) == 0)
            {
                var square = TransformedShape.Rotate(new RoundedRect(x - (size / 2), y - (size / 2), size, size, size * 0.22f), rnd.Next(360), x, y);
                c.Stroke(square, size * 0.07f, Color.White, opacity: alpha);
                c.Fill(new Circle(x, y, size * 0.1f), Color.White, opacity: alpha);
            }
            else
            {
                c.Stroke(new Circle(x, y, size * 0.4f), size * 0.08f, Color.White, opacity: alpha);
                c.Fill(new Circle(x, y, size * 0.16f), Color.White, opacity: alpha);
            }
        }

        // Sparkles.
        for (var i = 0; i < motifs / 2; i++)
        {
            var x = (float)rnd.NextDouble() * w;
            var y = (float)rnd.NextDouble() * h;
            var r = 2 + ((float)rnd.NextDouble() * 4);
            // With no offset the shadow becomes a halo around the dot, and Add brightens the sky
            // beneath.
            c.Shadow(new Circle(x, y, r), 0, 0, r * 4, Gold.WithAlpha(0.35f), BlendMode.Add);
            c.Fill(new Circle(x, y, r * 0.6f), Color.White.WithAlpha(0.6f));
        }

        // Comes last so that it darkens rays and motifs too. It is clear up to 0.55 of its radius:
        // level with its centre, the side edges lie at 0.5 / 0.95, about 0.53, so the darkening
        // gathers towards the corners, top and bottom.
        c.FillAll(new RadialGradient(w / 2, h * 0.45f, w * 0.95f, h * 0.75f,
            new GradientStop(0.55f, Color.Black.WithAlpha(0f)), new GradientStop(1f, Color.Black.WithAlpha(0.45f))));
    }
}
