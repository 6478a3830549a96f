/*
 * Draws thirty round cartoon faces as 256 by 256 sprites and registers a draw delegate for each
 * with the sprite library. Draw picks the recipe for an id and runs it on a fresh canvas, calling
 * small helpers that each paint one feature: head, eyes, brows, mouth or prop. The canvas is the
 * only state the helpers share, so call order is layer order and a later fill covers an earlier
 * one. Y grows downwards, and most helpers place things by offset from the face centre Cx, Cy.
 * Outlines mostly come from filling a grown copy of a shape (Expand) in a dark colour first, then
 * the shape itself on top.
 */
using System.Numerics;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;
using Korvo.Platform.Art.Paints;
using Korvo.Platform.Art.Shapes;
using Korvo.Platform.Rendering;
using static Korvo.Game.Assets.Art.KorvoPalette;

namespace Korvo.Game.Assets.Art;

/// <summary>
/// The 30 match emoji "emoji/Emoji_0" … "emoji/Emoji_29": round faces, each with its own expression and, for the
/// object emoji, the object beside the face (ids and names as in tools/emoji.tsv).
/// </summary>
internal static class EmojiArt
{
    /// <summary>
    /// Bounds both Register and AllPaths. A new face needs this raised and its own case in Draw;
    /// without the case its id falls to the default branch and shows the money bag.
    /// </summary>
    public const int Count = 30;
    public const int Size = 256;

    /// <summary>
    /// Centre and radius of the head. The disc covers x 28 to 228 and y 32 to 232, which leaves 32
    /// units above for hats and horns. Features use fixed offsets from the centre, so changing Cx
    /// or Cy moves them along, but changing R resizes only the head.
    /// </summary>
    private const float Cx = 128;
    private const float Cy = 132;
    private const float R = 100;

    private static readonly Color FaceLight = Rgb(255, 236, 120);
    private static readonly Color FaceMid = Rgb(255, 204, 51);
    private static readonly Color FaceDark = Rgb(240, 150, 20);
    /// <summary>
    /// Shared dark brown for outlines, brows, closed eyes and simple mouths, so a change here shows
    /// on every face.
    /// </summary>
    private static readonly Color Line = Rgb(92, 48, 12);
    private static readonly Color Mouth = Rgb(120, 36, 30);
    private static readonly Color Tongue = Rgb(250, 100, 120);
    private static readonly Color Tear = Rgb(70, 170, 255);
    private static readonly Color Blush = Rgb(255, 110, 110, 0.45f);
    private static readonly Color HeartRed = Rgb(240, 40, 70);

    /// <summary>
    /// Builds the library key. The invariant culture keeps the key independent of the machine's
    /// locale, and the id is not range checked.
    /// </summary>
    public static string PathOf(int id) => "emoji/Emoji_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Built once, when the type is initialised, in id order, so the entry at index n is the path
    /// of id n.
    /// </summary>
    public static IReadOnlyList<string> AllPaths { get; } = [.. Enumerable.Range(0, Count).Select(PathOf)];

    /// <summary>
    /// Hands the library one delegate per id; the drawing happens when a delegate is invoked, not
    /// in this loop. The font is captured by them all and so stays referenced for as long as they
    /// do.
    /// </summary>
    public static void Register(SpriteLibrary library, OutlineFont font)
    {
        for (var id = 0; id < Count; id++)
        {
            // The lambda needs its own copy because a for loop has a single id variable shared by
            // its closures. A delegate run after the loop would otherwise see id as 30 and draw
            // the default face under the path of Emoji_30.
            var i = id;
            library.Register(PathOf(i), () => Draw(PathOf(i), i, font));
        }
    }

    /// <summary>
    /// The name only labels the sprite; the id alone selects the picture. The font matters to just
    /// three recipes: 11 (the Zs), 24 (the 100) and the default (the dollar signs).
    /// </summary>
    public static Sprite Draw(string name, int id, OutlineFont font)
    {
        var c = new Canvas(Size, Size);
        switch (id)
        {
            case 0: // grin
                Face(c);
                HappyEyes(c);
                Cheeks(c);
                Grin(c, 64, 50, teeth: true);
                break;
            case 1: // tears of joy
                Face(c);
                SqueezedEyes(c);
                Grin(c, 70, 56, teeth: true);
                // The two tears mirror each other: x offsets of opposite sign, and tilts of
                // opposite sign to match.
                Drop(c, Cx - 92, Cy - 6, 20, -40);
                Drop(c, Cx + 92, Cy - 6, 20, 40);
                break;
            case 2: // wink
                Face(c);
                DotEye(c, Cx - 36, Cy - 24, 13, 18);
                ClosedEye(c, Cx + 36, Cy - 22, 20, up: true);
                Cheeks(c);
                Smile(c, 46, 24, tilt: 8);
                break;
            case 3: // heart eyes
                Face(c);
                Heart(c, Cx - 38, Cy - 24, 28, HeartRed);
                Heart(c, Cx + 38, Cy - 24, 28, HeartRed);
                Grin(c, 56, 40, teeth: true);
                break;
            case 4: // kiss
                Face(c);
                DotEye(c, Cx - 36, Cy - 24, 12, 17);
                ClosedEye(c, Cx + 36, Cy - 22, 18, up: true);
                Cheeks(c);
                Pucker(c, Cx + 6, Cy + 40);
                Heart(c, Cx + 76, Cy + 44, 20, HeartRed);
                break;
            case 5: // sunglasses
                Face(c);
                Shades(c);
                Smile(c, 50, 26, tilt: 0);
                break;
            case 6: // thinking
                Face(c);
                Brow(c, Cx - 40, Cy - 58, -14);
                Brow(c, Cx + 38, Cy - 62, 10);
                DotEye(c, Cx - 36, Cy - 22, 12, 17);
                DotEye(c, Cx + 36, Cy - 26, 12, 17);
                c.Fill(new Capsule(Cx - 18, Cy + 44, Cx + 30, Cy + 34, 6), Line);
                // Comes after the mouth because the raised finger crosses the left part of the
                // mouth line, about 10 units left of centre, and has to lie over it.
                Fist(c, Cx - 30, Cy + 86, pointUp: true);
                break;
            case 7: // surprised
                Face(c);
                Brow(c, Cx - 38, Cy - 66, -8);
                Brow(c, Cx + 38, Cy - 66, 8);
                WideEye(c, Cx - 36, Cy - 26, 22, 6);
                WideEye(c, Cx + 36, Cy - 26, 22, 6);
                OpenMouth(c, Cx, Cy + 44, 20, 26);
                break;
            case 8: // sad
                Face(c);
                // Brow pairs use opposite tilts. Here -18 on the left and 18 on the right lift the
                // inner ends, which reads as sad; the angry face swaps the signs to push the inner
                // ends down.
                Brow(c, Cx - 38, Cy - 50, -18);
                Brow(c, Cx + 38, Cy - 50, 18);
                DotEye(c, Cx - 36, Cy - 20, 12, 16);
                DotEye(c, Cx + 36, Cy - 20, 12, 16);
                Frown(c, 40, 18);
                break;
            case 9: // crying
                Face(c);
                Brow(c, Cx - 40, Cy - 52, -20);
                Brow(c, Cx + 40, Cy - 52, 20);
                // With up false the arc hangs below its centre, from 20 to 160 degrees, and
                // ClosedEye raises that centre by half the radius to keep the curve near the given
                // y.
                ClosedEye(c, Cx - 38, Cy - 16, 20, up: false);
                ClosedEye(c, Cx + 38, Cy - 16, 20, up: false);
                Wail(c);
                // The tear streaks go on after the wail so that they run over the corners of the
                // mouth, and their 0.85 alpha lets a little of it show through.
                c.Fill(new Capsule(Cx - 40, Cy - 6, Cx - 48, Cy + 70, 9), Tear.WithAlpha(0.85f));
                c.Fill(new Capsule(Cx + 40, Cy - 6, Cx + 48, Cy + 70, 9), Tear.WithAlpha(0.85f));
                break;
            case 10: // angry
                Face(c, Rgb(255, 150, 90), Rgb(240, 70, 40), Rgb(190, 30, 20));
                Brow(c, Cx - 36, Cy - 46, 24, 9);
                Brow(c, Cx + 36, Cy - 46, -24, 9);
                DotEye(c, Cx - 34, Cy - 16, 12, 14);
                DotEye(c, Cx + 34, Cy - 16, 12, 14);
                Teeth(c, Cx, Cy + 46, 80, 30, frown: true);
                break;
            case 11: // sleepy
                Face(c);
                c.Fill(new Capsule(Cx - 54, Cy - 16, Cx - 20, Cy - 12, 5), Line);
                c.Fill(new Capsule(Cx + 20, Cy - 12, Cx + 54, Cy - 16, 5), Line);
                OpenMouth(c, Cx, Cy + 46, 14, 12);
                Bubble(c, Cx + 30, Cy + 58, 16);
                Zed(c, font, "Z", Cx + 70, Cy - 88, 54);
                Zed(c, font, "z", Cx + 100, Cy - 120, 36);
                break;
            case 12: // scared
                // In split mode the first two colours tint only the top of the head and the third
                // reaches only the rim, because the lower half of that gradient is fixed to
                // FaceMid and FaceDark.
                Face(c, Rgb(200, 230, 255), Rgb(150, 190, 250), FaceDark, split: true);
                Brow(c, Cx - 38, Cy - 64, -10);
                Brow(c, Cx + 38, Cy - 64, 10);
                WideEye(c, Cx - 36, Cy - 26, 22, 5);
                WideEye(c, Cx + 36, Cy - 26, 22, 5);
                Teeth(c, Cx, Cy + 44, 88, 34, frown: false);
                Drop(c, Cx + 84, Cy - 54, 16, 20);
                break;
            case 13: // tongue out
                Face(c);
                SqueezedEyes(c);
                Grin(c, 64, 44, teeth: false);
                // The subtracted rectangle cuts the ellipse flat at Cy + 56, which is about where
                // a grin of depth 44 has its lower lip (Cy + 20 + 0.825 * 44 = Cy + 56.3), so the
                // tongue seems to hang out of the mouth.
                c.Fill(new Ellipse(Cx + 6, Cy + 78, 26, 30).Subtract(new RoundedRect(Cx - 40, Cy + 20, 90, 36, 8)).Expand(3), Line);
                // Cut 2 units lower than the outline copy. With the outline's growth of 3, a dark
                // strip of about 5 units stays visible along the lip.
                c.Fill(new Ellipse(Cx + 6, Cy + 78, 26, 30).Subtract(new RoundedRect(Cx - 40, Cy + 20, 90, 38, 8)), Tongue);
                c.Fill(new Capsule(Cx + 6, Cy + 64, Cx + 6, Cy + 90, 2.5f), Darken(Tongue, 0.25f));
                break;
            case 14: // party
                Face(c);
                PartyHat(c);
                HappyEyes(c);
                Cheeks(c);
                // Also supplies the mouth of this face, as the recipe calls no mouth helper.
                Blower(c);
                Confetti(c);
                break;
            case 15: // thumbs up
                Face(c);
                HappyEyes(c);
                Smile(c, 48, 26, tilt: 0);
                Thumb(c, Cx + 62, Cy + 66, up: true);
                break;
            case 16: // thumbs down
                Face(c);
                Brow(c, Cx - 38, Cy - 50, -16);
                Brow(c, Cx + 38, Cy - 50, 16);
                DotEye(c, Cx - 36, Cy - 20, 12, 16);
                DotEye(c, Cx + 36, Cy - 20, 12, 16);
                Frown(c, 36, 16);
                Thumb(c, Cx + 62, Cy + 62, up: false);
                break;
            case 17: // clap
                Face(c);
                HappyEyes(c);
                OpenMouth(c, Cx, Cy + 30, 24, 16);
                Clap(c);
                break;
            case 18: // fire
                Face(c, Rgb(255, 226, 110), Rgb(255, 170, 40), Rgb(230, 90, 20));
                Brow(c, Cx - 36, Cy - 46, 18, 9);
                Brow(c, Cx + 36, Cy - 46, -18, 9);
                DotEye(c, Cx - 34, Cy - 16, 12, 15);
                DotEye(c, Cx + 34, Cy - 16, 12, 15);
                Smile(c, 40, 18, tilt: -10);
                Flame(c, Cx + 70, Cy + 118);
                break;
            case 19: // heart
                Face(c);
                HappyEyes(c);
                Cheeks(c);
                Smile(c, 44, 24, tilt: 0);
                Heart(c, Cx - 92, Cy - 70, 26, HeartRed);
                Heart(c, Cx + 90, Cy - 40, 30, HeartRed);
                Heart(c, Cx - 78, Cy + 78, 22, HeartRed);
                break;
            case 20: // star
                Face(c);
                StarEye(c, Cx - 38, Cy - 24);
                StarEye(c, Cx + 38, Cy - 24);
                Grin(c, 60, 46, teeth: true);
                break;
            case 21: // crown
                Face(c);
                Crown(c);
                ClosedEye(c, Cx - 36, Cy - 12, 18, up: false);
                ClosedEye(c, Cx + 36, Cy - 12, 18, up: false);
                Smile(c, 44, 20, tilt: 10);
                break;
            case 22: // dice
                Face(c);
                DotEye(c, Cx - 36, Cy - 26, 12, 17);
                ClosedEye(c, Cx + 36, Cy - 24, 18, up: true);
                Grin(c, 50, 34, teeth: true);
                ArtKit.Die(c, Cx + 70, Cy + 64, 70, 18, 6);
                break;
            case 23: // rocket
                Face(c);
                StarEye(c, Cx - 36, Cy - 20, 22, Rgb(120, 200, 255));
                StarEye(c, Cx + 36, Cy - 20, 22, Rgb(120, 200, 255));
                OpenMouth(c, Cx, Cy + 44, 22, 18);
                Rocket(c);
                break;
            case 24: // hundred
                Face(c);
                DotEye(c, Cx - 36, Cy - 26, 12, 17);
                DotEye(c, Cx + 36, Cy - 26, 12, 17);
                Smile(c, 40, 20, tilt: 12);
                Hundred(c, font);
                break;
            case 25: // please
                Face(c);
                Brow(c, Cx - 40, Cy - 62, -16);
                Brow(c, Cx + 40, Cy - 62, 16);
                PleadingEye(c, Cx - 36, Cy - 20);
                PleadingEye(c, Cx + 36, Cy - 20);
                Frown(c, 24, 10);
                break;
            case 26: // wave
                Face(c);
                HappyEyes(c);
                Cheeks(c);
                Grin(c, 44, 32, teeth: false);
                Wave(c);
                break;
            case 27: // devil
                // The horns are the one feature painted before the head, so that the head overlaps
                // their bases.
                Horns(c);
                Face(c, Rgb(200, 140, 255), Rgb(140, 70, 220), Rgb(80, 30, 150));
                Brow(c, Cx - 36, Cy - 44, 24, 9);
                Brow(c, Cx + 36, Cy - 44, -24, 9);
                DotEye(c, Cx - 34, Cy - 14, 11, 13);
                DotEye(c, Cx + 34, Cy - 14, 11, 13);
                Grin(c, 62, 36, teeth: true);
                break;
            case 28: // sick
                Face(c, Rgb(210, 240, 130), Rgb(150, 205, 70), Rgb(90, 150, 40));
                SpiralEye(c, Cx - 36, Cy - 20);
                SpiralEye(c, Cx + 36, Cy - 20);
                WavyMouth(c);
                Drop(c, Cx - 86, Cy - 50, 16, -20);
                break;
            // Handles id 29 and also any id outside 0 to 28, so an out-of-range id gives a picture
            // rather than an exception.
            default: // money bag
                Face(c);
                Dollar(c, font, Cx - 38, Cy - 22, 58);
                Dollar(c, font, Cx + 38, Cy - 22, 58);
                Grin(c, 56, 40, teeth: false);
                c.Fill(new Ellipse(Cx, Cy + 62, 24, 16), Rgb(60, 190, 90));
                Coin(c, Cx + 82, Cy + 74, 26);
                Coin(c, Cx - 86, Cy + 70, 20);
                break;
        }

        return c.ToSprite(name);
    }

    // ---- the face

    private static void Face(Canvas c) => Face(c, FaceLight, FaceMid, FaceDark);

    /// <summary>
    /// Paints shadow, rim, body and highlight in that order, and has to run before the features
    /// since it covers the whole disc. The rim is the dark colour darkened further, so a custom
    /// palette gets a matching edge.
    /// </summary>
    private static void Face(Canvas c, Color light, Color mid, Color dark, bool split = false)
    {
        var disc = new Circle(Cx, Cy, R);
        c.Shadow(disc, 0, 6, 14, Shadow);
        c.Fill(disc.Expand(5), Darken(dark, 0.35f));
        if (split)
        {
            // Colour draining from the top: pale above, the normal yellow below.
            c.Fill(disc, new LinearGradient(0, Cy - R, 0, Cy + R,
                new GradientStop(0, light), new GradientStop(0.4f, mid), new GradientStop(0.62f, FaceMid), new GradientStop(1, FaceDark)));
        }
        else
        {
            // The light is centred 30 left of and 40 above the middle, a distance of 50. With a
            // radius of 150 the dark stop falls exactly on the far lower right edge of the disc
            // (50 + 100), so the shading uses its full range there.
            c.Fill(disc, new RadialGradient(Cx - 30, Cy - 40, R * 1.5f, R * 1.5f,
                new GradientStop(0, light), new GradientStop(0.55f, mid), new GradientStop(1, dark)));
        }

        // Atop paints only where the canvas already has colour, which keeps the highlight from
        // spilling into the transparent area around the head.
        c.Fill(new Ellipse(Cx - 38, Cy - 62, 34, 18), Color.White.WithAlpha(0.35f), BlendMode.Atop);
    }

    private static void Cheeks(Canvas c)
    {
        c.Fill(new Ellipse(Cx - 62, Cy + 14, 18, 11), Blush, BlendMode.Atop);
        c.Fill(new Ellipse(Cx + 62, Cy + 14, 18, 11), Blush, BlendMode.Atop);
    }

    // ---- eyes

    private static void DotEye(Canvas c, float x, float y, float rx, float ry)
    {
        c.Fill(new Ellipse(x, y, rx, ry), Line);
        // The glint is scaled from the radii and set up and to the left, the same side as the
        // light on the head, so eyes of any size look lit alike.
        c.Fill(new Circle(x - (rx * 0.3f), y - (ry * 0.4f), rx * 0.32f), Color.White.WithAlpha(0.85f));
    }

    private static void HappyEyes(Canvas c)
    {
        // An arch sweeps 140 degrees from 200, centred on 270, which is straight up. ClosedEye
        // lowers the arc centre by half the radius, so with radius 20 the middle line runs from 10
        // above the given y to about 3 below it.
        ClosedEye(c, Cx - 36, Cy - 20, 20, up: true);
        ClosedEye(c, Cx + 36, Cy - 20, 20, up: true);
    }

    /// <summary>A closed eye: an arch (happy) or a hanging curve (sad, asleep).</summary>
    private static void ClosedEye(Canvas c, float x, float y, float r, bool up) =>
        c.Fill(up ? new Arc(x, y + (r * 0.5f), r, 9, 200, 140) : new Arc(x, y - (r * 0.5f), r, 9, 20, 140), Line);

    private static void SqueezedEyes(Canvas c)
    {
        // Two strokes that share the point nearest the nose, making a > on the left and a < on the
        // right. The union gives them one joined shape.
        c.Fill(new Capsule(Cx - 56, Cy - 40, Cx - 24, Cy - 24, 5).Union(new Capsule(Cx - 24, Cy - 24, Cx - 56, Cy - 10, 5)), Line);
        c.Fill(new Capsule(Cx + 56, Cy - 40, Cx + 24, Cy - 24, 5).Union(new Capsule(Cx + 24, Cy - 24, Cx + 56, Cy - 10, 5)), Line);
    }

    private static void WideEye(Canvas c, float x, float y, float r, float pupil)
    {
        c.Fill(new Circle(x, y, r + 4), Line);
        c.Fill(new Circle(x, y, r), Color.White);
        c.Fill(new Circle(x, y + 2, pupil), Line);
    }

    private static void PleadingEye(Canvas c, float x, float y)
    {
        c.Fill(new Ellipse(x, y, 24, 28).Expand(3), Line);
        c.Fill(new Ellipse(x, y, 24, 28), Rgb(60, 30, 20));
        c.Fill(new Circle(x - 8, y - 10, 9), Color.White);
        c.Fill(new Circle(x + 9, y + 9, 4.5f), Color.White);
        // Drawn last and partly transparent, so the pool of tears lies across the lower edge of
        // the eye and lets it show through.
        c.Fill(new Ellipse(x, y + 30, 22, 5), Tear.WithAlpha(0.7f));
    }

    /// <summary>
    /// The colour is nullable because a default parameter must be a compile-time constant, which a
    /// Color value cannot be; null stands for Gold.
    /// </summary>
    private static void StarEye(Canvas c, float x, float y, float r = 26, Color? colour = null)
    {
        var star = Polygon.Star(x, y, r, r * 0.45f);
        c.Fill(star.Expand(3), Line);
        c.Fill(star, colour ?? Gold);
        c.Fill(new Circle(x - (r * 0.25f), y - (r * 0.2f), r * 0.16f), Color.White.WithAlpha(0.8f));
    }

    private static void SpiralEye(Canvas c, float x, float y)
    {
        // Two open rings that suggest a spiral. The outer one leaves its gap from 300 to 360
        // degrees and the inner one from 100 to 180, so the openings do not line up.
        c.Fill(new Arc(x, y, 18, 5, 0, 300), Rgb(60, 90, 30));
        c.Fill(new Arc(x + 2, y, 10, 5, 180, 280), Rgb(60, 90, 30));
        c.Fill(new Circle(x + 2, y, 3), Rgb(60, 90, 30));
    }

    /// <summary>An eyebrow; a positive tilt lowers its right end.</summary>
    private static void Brow(Canvas c, float x, float y, float tiltDegrees, float thickness = 6)
    {
        // The stroke reaches 20 units each way from (x, y), so tilting keeps its length. At 24
        // degrees the ends lie about 18.3 across and 8.1 up or down from the middle. The thickness
        // is the capsule's radius, not its full height.
        var a = tiltDegrees * MathF.PI / 180f;
        var (s, co) = MathF.SinCos(a);
        c.Fill(new Capsule(x - (20 * co), y - (20 * s), x + (20 * co), y + (20 * s), thickness), Line);
    }

    private static void Shades(Canvas c)
    {
        // The lens shape is used twice: joined with the bridge and arms to form the dark frame,
        // then alone for the glass. Since only the frame copy is grown, each lens keeps a thin 2
        // unit border.
        var lens = new RoundedRect(Cx - 78, Cy - 46, 68, 44, 18).Union(new RoundedRect(Cx + 10, Cy - 46, 68, 44, 18));
        var frame = lens.Union(new RoundedRect(Cx - 14, Cy - 40, 28, 10, 5))
            .Union(new Capsule(Cx - 76, Cy - 38, Cx - 98, Cy - 44, 5))
            .Union(new Capsule(Cx + 76, Cy - 38, Cx + 98, Cy - 44, 5));
        c.Fill(frame.Expand(2), InkDeep);
        c.Fill(lens, LinearGradient.Vertical(Cy - 46, Cy, Rgb(70, 70, 110), Rgb(12, 10, 30)));
        c.Fill(new Capsule(Cx - 62, Cy - 36, Cx - 44, Cy - 36, 4), Color.White.WithAlpha(0.6f));
        c.Fill(new Capsule(Cx + 26, Cy - 36, Cx + 44, Cy - 36, 4), Color.White.WithAlpha(0.6f));
    }

    // ---- mouths

    private static void Smile(Canvas c, float halfWidth, float depth, float tilt)
    {
        // A quadratic curve passes halfway to its control point, so the control is set at twice
        // the depth. For Smile(46, 24, tilt 8) the corners are at y 158 and 166 and the middle is
        // at 186, which is 24 below their average. A positive tilt lowers the right corner.
        var y = Cy + 30;
        c.Fill(Curve(new(Cx - halfWidth, y - (tilt / 2)), new(Cx, y + (depth * 2)), new(Cx + halfWidth, y + (tilt / 2)), 5), Line);
    }

    private static void Frown(Canvas c, float halfWidth, float depth)
    {
        // The same doubling as in Smile, turned upwards: with depth 18 the ends rest at y 190 and
        // the middle rises to 172.
        var y = Cy + 58;
        c.Fill(Curve(new(Cx - halfWidth, y), new(Cx, y - (depth * 2)), new(Cx + halfWidth, y), 5), Line);
    }

    /// <summary>An open D-shaped grin, with an upper row of teeth and a tongue.</summary>
    private static void Grin(Canvas c, float halfWidth, float depth, bool teeth)
    {
        // The flat upper lip. The cubic below it reaches only three quarters of the way to its
        // controls, so the real opening is 0.825 of depth: about 41 units for a depth of 50.
        var top = Cy + 20;
        var mouth = new PathBuilder()
            .MoveTo(Cx - halfWidth, top)
            .LineTo(Cx + halfWidth, top)
            .CubicTo(Cx + halfWidth, top + (depth * 1.1f), Cx - halfWidth, top + (depth * 1.1f), Cx - halfWidth, top)
            .Close()
            .Build();
        c.Fill(mouth.Expand(4), Line);
        c.Fill(mouth, Mouth);
        // The centre at 0.85 of depth lies just under the lower lip, so clipping to the mouth
        // leaves only the top of the ellipse as a rounded tongue.
        c.Fill(new Ellipse(Cx, top + (depth * 0.85f), halfWidth * 0.5f, depth * 0.32f).Intersect(mouth), Tongue);
        if (teeth)
        {
            // Starts 4 units above the lip so that the clip removes the rounded upper corners. The
            // visible height is 0.3 of depth but at least 10: a depth of 50 gives 15, while a
            // depth of 32 would give 9.6 and is held at 10.
            c.Fill(new RoundedRect(Cx - halfWidth, top - 4, halfWidth * 2, MathF.Max(10, depth * 0.3f) + 4, 4).Intersect(mouth), Color.White);
        }
    }

    private static void OpenMouth(Canvas c, float x, float y, float rx, float ry)
    {
        c.Fill(new Ellipse(x, y, rx, ry).Expand(4), Line);
        c.Fill(new Ellipse(x, y, rx, ry), Mouth);
        c.Fill(new Ellipse(x, y + (ry * 0.55f), rx * 0.6f, ry * 0.35f).Intersect(new Ellipse(x, y, rx, ry)), Tongue);
    }

    private static void Wail(Canvas c)
    {
        // A grin turned over: the flat edge is at the bottom and the arch peaks 39 units above it
        // (three quarters of 52). The tongue is centred on the flat edge, so the clip keeps its
        // upper half.
        var mouth = new PathBuilder()
            .MoveTo(Cx - 40, Cy + 66)
            .CubicTo(Cx - 36, Cy + 14, Cx + 36, Cy + 14, Cx + 40, Cy + 66)
            .Close()
            .Build();
        c.Fill(mouth.Expand(4), Line);
        c.Fill(mouth, Mouth);
        c.Fill(new Ellipse(Cx, Cy + 66, 22, 12).Intersect(mouth), Tongue);
    }

    private static void Teeth(Canvas c, float x, float y, float w, float h, bool frown)
    {
        var box = new RoundedRect(x - (w / 2), y - (h / 2), w, h, h * 0.4f);
        c.Fill(box.Expand(4), Line);
        c.Fill(box, Color.White);
        c.Fill(new Capsule(x - (w / 2) + 6, y, x + (w / 2) - 6, y, 1.6f), Rgb(180, 170, 170));
        // Four dividers make five equal teeth. For a width of 80 the step is 16, giving lines at x
        // - 24, x - 8, x + 8 and x + 24.
        for (var i = 1; i < 5; i++)
        {
            var tx = x - (w / 2) + (i * w / 5);
            c.Fill(new Capsule(tx, y - (h / 2) + 3, tx, y + (h / 2) - 3, 1.6f), Rgb(180, 170, 170));
        }

        // Adds a short stroke at each lower corner, running outwards and down, to turn the row of
        // teeth into a snarl.
        if (frown)
        {
            c.Fill(new Capsule(x - (w / 2) - 6, y + (h / 2) + 6, x - (w / 2) + 2, y + (h / 2) - 2, 4), Line);
            c.Fill(new Capsule(x + (w / 2) + 6, y + (h / 2) + 6, x + (w / 2) - 2, y + (h / 2) - 2, 4), Line);
        }
    }

    private static void Pucker(Canvas c, float x, float y)
    {
        // Two right-facing half circles of radius 10, centred 10 above and 10 below y, so they
        // meet at y and read as a 3.
        c.Fill(new Arc(x - 4, y - 10, 10, 7, -90, 180), Line);
        c.Fill(new Arc(x - 4, y + 10, 10, 7, -90, 180), Line);
    }

    private static void WavyMouth(Canvas c)
    {
        Shape? wave = null;
        for (var i = 0; i < 4; i++)
        {
            // Each piece is 22 wide and starts where the last one ended, covering Cx - 44 to Cx +
            // 44. The control flips between 14 above and 14 below, so the crests reach 7 units,
            // and equal slopes at the joins keep the line smooth.
            var x0 = Cx - 44 + (i * 22);
            var part = Curve(new(x0, Cy + 50), new(x0 + 11, Cy + 50 + (i % 2 == 0 ? -14 : 14)), new(x0 + 22, Cy + 50), 4.5f);
            wave = wave == null ? part : wave.Union(part);
        }

        c.Fill(wave!, Rgb(60, 90, 30));
    }

    /// <summary>A quadratic curve drawn as a round-capped line of the given half-width.</summary>
    private static Shape Curve(Vector2 a, Vector2 control, Vector2 b, float halfWidth)
    {
        // The curve is approximated by 12 straight capsules whose round ends fill the joints.
        // Joining them into one shape lets callers paint it in a single fill. The count must stay
        // at 1 or more, or line would still be null at the return.
        const int segments = 12;
        Shape? line = null;
        var prev = a;
        for (var i = 1; i <= segments; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. At i =
            // segments t is exactly 1, so the curve ends on b.
            var t = (float)i / segments;
            var u = 1 - t;
            var p = (u * u * a) + (2 * u * t * control) + (t * t * b);
            var seg = new Capsule(prev.X, prev.Y, p.X, p.Y, halfWidth);
            line = line == null ? seg : line.Union(seg);
            prev = p;
        }

        return line!;
    }

    // ---- extras

    private static Shape HeartShape(float x, float y, float s)
    {
        // s is roughly half the width of the heart: a heart of 28 spans about 30 units either side
        // of x. The lobes overlap in the middle, and the slightly grown triangle beneath blends
        // into their outer sides.
        var lobes = new Circle(x - (s * 0.5f), y - (s * 0.2f), s * 0.55f).Union(new Circle(x + (s * 0.5f), y - (s * 0.2f), s * 0.55f));
        var point = Polygon.Of(new Vector2(x - (s * 1.02f), y), new Vector2(x + (s * 1.02f), y), new Vector2(x, y + (s * 1.05f)));
        return lobes.Union(point.Expand(s * 0.04f));
    }

    private static void Heart(Canvas c, float x, float y, float s, Color colour)
    {
        var h = HeartShape(x, y, s);
        c.Fill(h.Expand(3), Darken(colour, 0.45f));
        c.Fill(h, new RadialGradient(x - (s * 0.4f), y - (s * 0.5f), s * 1.6f, s * 1.6f,
            new GradientStop(0, Lighten(colour, 0.35f)), new GradientStop(1, Darken(colour, 0.15f))));
        c.Fill(new Ellipse(x - (s * 0.5f), y - (s * 0.4f), s * 0.22f, s * 0.14f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>A tear drop whose tip points up, tilted by <paramref name="tilt"/> degrees.</summary>
    private static void Drop(Canvas c, float x, float y, float r, float tilt)
    {
        // The base corners of the triangle sit at about 0.98 of the radius from the centre, just
        // inside the circle, so point and bulb join without a gap. The tip is 2.1 radii above the
        // centre.
        var drop = new Circle(x, y, r).Union(Polygon.Of(new Vector2(x - (r * 0.92f), y - (r * 0.35f)), new Vector2(x, y - (r * 2.1f)), new Vector2(x + (r * 0.92f), y - (r * 0.35f))));
        // Turning about the centre of the bulb moves only the tip, so the glint below can be
        // placed without rotating it. The gradient is likewise left upright.
        var shape = TransformedShape.Rotate(drop, tilt, x, y);
        c.Fill(shape.Expand(3), Darken(Tear, 0.4f));
        c.Fill(shape, LinearGradient.Vertical(y - (r * 2), y + r, Lighten(Tear, 0.45f), Tear));
        c.Fill(new Circle(x - (r * 0.3f), y - (r * 0.2f), r * 0.25f), Color.White.WithAlpha(0.8f));
    }

    private static void Bubble(Canvas c, float x, float y, float r)
    {
        c.Fill(new Circle(x, y, r), Rgb(200, 235, 255, 0.75f));
        // Uses a stroke rather than a dark copy underneath, since that copy would show through the
        // 0.75 alpha fill.
        c.Stroke(new Circle(x, y, r), 3, Rgb(110, 180, 240));
        c.Fill(new Circle(x - (r * 0.35f), y - (r * 0.35f), r * 0.25f), Color.White);
    }

    private static void Zed(Canvas c, OutlineFont font, string letter, float x, float y, float size)
    {
        var z = font.TextCentered(letter, size, x, y);
        c.Fill(z.Expand(4), InkDeep);
        c.Fill(z, Rgb(120, 190, 255));
    }

    private static void Fist(Canvas c, float x, float y, bool pointUp)
    {
        var fist = new RoundedRect(x - 26, y - 22, 52, 44, 16);
        Shape whole = fist;
        if (pointUp)
        {
            whole = whole.Union(new Capsule(x + 10, y - 18, x + 26, y - 58, 9));
        }

        // The finger is joined to the fist before the outline is made, so one line runs around
        // both and none cuts across where they meet.
        c.Fill(whole.Expand(4), Line);
        c.Fill(whole, LinearGradient.Vertical(y - 60, y + 22, FaceLight, FaceDark));
        for (var i = 0; i < 3; i++)
        {
            c.Fill(new Capsule(x - 20, y - 8 + (i * 10), x - 4, y - 8 + (i * 10), 2), Darken(FaceDark, 0.3f));
        }
    }

    private static void Thumb(Canvas c, float x, float y, bool up)
    {
        // The sign of the thumb's direction: -1 points it up the canvas, 1 down. With its radius
        // of 12 the thumb ends 70 units from y either way.
        var d = up ? -1f : 1f;
        var fist = new RoundedRect(x - 30, y - 24, 60, 48, 16);
        var thumb = new Capsule(x - 14, y + (d * 10), x - 14, y + (d * 58), 12);
        var cuff = new RoundedRect(x + 24, y - 26, 20, 52, 6);
        var whole = fist.Union(thumb);
        c.Fill(whole.Union(cuff).Expand(4), Line);
        c.Fill(cuff, ButtonBlue);
        // Painted after the cuff because the fist reaches 6 units over the cuff's left edge. The
        // gradient covers 60 units on both sides of y, so it serves either thumb direction.
        c.Fill(whole, LinearGradient.Vertical(y - 60, y + 60, FaceLight, FaceDark));
        for (var i = 0; i < 3; i++)
        {
            // The finger lines shift 4 units away from the thumb: y - 8, y + 4, y + 16 when it
            // points up, and y - 16, y - 4, y + 8 when it points down.
            var fy = y - 12 + (i * 12) + (up ? 4 : -4);
            c.Fill(new Capsule(x + 2, fy, x + 20, fy, 2.2f), Darken(FaceDark, 0.3f));
        }
    }

    private static void Hand(Canvas c, float x, float y, float angle)
    {
        Shape palm = new RoundedRect(x - 24, y - 20, 48, 46, 18);
        for (var i = 0; i < 4; i++)
        {
            var fx = x - 18 + (i * 12);
            // The distance from 1.5 shortens the outer fingers: the two middle ones end 41 units
            // above y and the outer two 35, before the rounded tips.
            palm = palm.Union(new Capsule(fx, y - 10, fx, y - 44 + (MathF.Abs(i - 1.5f) * 6), 6));
        }

        palm = palm.Union(new Capsule(x - 20, y + 10, x - 40, y - 10, 7));
        var shape = TransformedShape.Rotate(palm, angle, x, y);
        c.Fill(shape.Expand(4), Line);
        c.Fill(shape, LinearGradient.Vertical(y - 50, y + 30, FaceLight, FaceDark));
    }

    private static void Clap(Canvas c)
    {
        Hand(c, Cx - 24, Cy + 100, -16);
        Hand(c, Cx + 24, Cy + 100, 16);
        // Each entry holds the start and end of a motion line as offsets from the face centre,
        // mirrored in x. The left one runs from (64, 210) to (40, 196) once the 14 units are
        // added.
        foreach (var (a, b) in new[] { ((-64f, 64f), (-88f, 50f)), ((64f, 64f), (88f, 50f)) })
        {
            c.Fill(new Capsule(Cx + a.Item1, Cy + a.Item2 + 14, Cx + b.Item1, Cy + b.Item2 + 14, 4), Gold);
        }
    }

    private static void Wave(Canvas c)
    {
        Hand(c, Cx + 86, Cy + 54, 26);
        c.Fill(new Arc(Cx + 86, Cy + 50, 62, 6, -70, 45), Color.White.WithAlpha(0.9f));
        c.Fill(new Arc(Cx + 86, Cy + 50, 62, 6, 60, 45), Color.White.WithAlpha(0.9f));
    }

    private static void PartyHat(Canvas c)
    {
        var hat = Polygon.Of(new Vector2(Cx - 30, Cy - 118), new Vector2(Cx - 76, Cy - 56), new Vector2(Cx + 6, Cy - 86));
        c.Fill(hat.Expand(4), InkDeep);
        c.Fill(hat, LinearGradient.Horizontal(Cx - 70, Cx + 30, ButtonViolet, Lighten(ButtonViolet, 0.3f)));
        // The gold stripes are longer than the hat is wide at that height; clipping them to the
        // hat trims their ends to its slanted sides.
        c.Fill(new Capsule(Cx - 70, Cy - 74, Cx, Cy - 92, 5).Intersect(hat), Gold);
        c.Fill(new Capsule(Cx - 56, Cy - 98, Cx - 16, Cy - 108, 4).Intersect(hat), Gold);
        c.Fill(new Circle(Cx - 30, Cy - 118, 10), ButtonRed);
    }

    private static void Blower(Canvas c)
    {
        var tube = new Capsule(Cx + 6, Cy + 44, Cx + 66, Cy + 56, 9);
        c.Fill(tube.Expand(3), InkDeep);
        c.Fill(tube, LinearGradient.Horizontal(Cx, Cx + 70, ButtonRed, ButtonYellow));
        c.Fill(new Arc(Cx + 84, Cy + 40, 18, 10, 90, 270), ButtonYellow);
        // Painted last so that it covers the near end of the tube and looks like lips closed
        // around it.
        c.Fill(new Circle(Cx + 4, Cy + 44, 10), Line);
    }

    private static void Confetti(Canvas c)
    {
        (float X, float Y, float A, Color Col)[] bits =
        [
            (30, 40, 30, ButtonBlue), (218, 60, -20, ButtonGreen), (230, 150, 50, ButtonRed), (22, 170, -40, ButtonYellow),
            (200, 24, 10, ButtonRed), (60, 228, 20, ButtonViolet), (196, 226, -30, ButtonBlue),
        ];
        foreach (var (x, y, a, col) in bits)
        {
            c.Fill(TransformedShape.Rotate(new RoundedRect(x - 9, y - 4, 18, 8, 3), a, x, y), col);
        }
    }

    /// <summary>A flame standing on (x, baseY), with a yellow core.</summary>
    private static void Flame(Canvas c, float x, float baseY)
    {
        // Inside this method Tongue means this local function and hides the colour field of the
        // same name. w is the half-width, h the height of the tip above baseY, and lean moves the
        // tip sideways. The bottom curve stops just short of baseY, about 3 units for a w of 40.
        static Polygon Tongue(float x, float baseY, float w, float h, float lean) => new PathBuilder()
            .MoveTo(x - w, baseY - (w * 0.6f))
            .CubicTo(x - w, baseY - (h * 0.55f), x + lean - (w * 0.4f), baseY - (h * 0.6f), x + lean, baseY - h)
            .CubicTo(x + lean + (w * 0.6f), baseY - (h * 0.55f), x + w, baseY - (h * 0.5f), x + w, baseY - (w * 0.6f))
            .CubicTo(x + w, baseY + (w * 0.1f), x - w, baseY + (w * 0.1f), x - w, baseY - (w * 0.6f))
            .Close()
            .Build();
        var outer = Tongue(x, baseY, 40, 118, -8).Union(Tongue(x - 22, baseY - 4, 22, 70, -14)).Union(Tongue(x + 22, baseY - 4, 22, 78, 12));
        c.Fill(outer.Expand(4), Rgb(160, 30, 10));
        // The 118 matches the height of the tallest tongue, so the gradient runs from its tip to
        // the base; change the two together. The core pairs its 62 in the same way.
        c.Fill(outer, LinearGradient.Vertical(baseY - 118, baseY, Rgb(255, 200, 60), Rgb(255, 110, 20), Rgb(225, 40, 20)));
        var core = Tongue(x, baseY - 2, 20, 62, 4);
        c.Fill(core, LinearGradient.Vertical(baseY - 62, baseY, Rgb(255, 250, 200), Rgb(255, 210, 60)));
    }

    private static void StarShape(Canvas c, float x, float y, float r, Color col)
    {
        var s = Polygon.Star(x, y, r, r * 0.45f);
        c.Fill(s.Expand(3), Darken(col, 0.45f));
        c.Fill(s, col);
    }

    private static void Crown(Canvas c)
    {
        var top = Cy - 116;
        var bottom = Cy - 58;
        var crown = Polygon.Of(
            new Vector2(Cx - 60, bottom), new Vector2(Cx - 68, top + 16), new Vector2(Cx - 32, top + 38),
            new Vector2(Cx, top), new Vector2(Cx + 32, top + 38), new Vector2(Cx + 68, top + 16), new Vector2(Cx + 60, bottom));
        c.Fill(crown.Expand(5), GoldEdge);
        c.Fill(crown, ArtKit.GoldPaint(top, bottom));
        // The band is 124 wide against 120 for the base of the crown, and the extra 2 units on
        // each side fall on the 5 unit outline.
        c.Fill(new RoundedRect(Cx - 62, bottom - 16, 124, 16, 6), GoldDeep, BlendMode.Atop);
        c.Fill(new Circle(Cx, bottom - 30, 8), ButtonRed);
        c.Fill(new Circle(Cx - 36, bottom - 26, 6), ButtonBlue);
        c.Fill(new Circle(Cx + 36, bottom - 26, 6), ButtonGreen);
        foreach (var x in new[] { Cx - 68, Cx, Cx + 68 })
        {
            // The exact float comparison holds because the array element and Cx are the same
            // constant. It puts the middle ball on the tall point and the outer two 16 units
            // lower.
            c.Fill(new Circle(x, x == Cx ? top : top + 16, 7), GoldLight);
        }
    }

    private static void Rocket(Canvas c)
    {
        var x = Cx + 74f;
        var y = Cy - 90f;
        var body = new PathBuilder()
            .MoveTo(x, y - 44).CubicTo(x + 22, y - 24, x + 20, y + 14, x + 14, y + 28)
            .LineTo(x - 14, y + 28).CubicTo(x - 20, y + 14, x - 22, y - 24, x, y - 44).Close().Build();
        var fins = Polygon.Of(new Vector2(x - 14, y + 6), new Vector2(x - 28, y + 34), new Vector2(x - 12, y + 28))
            .Union(Polygon.Of(new Vector2(x + 14, y + 6), new Vector2(x + 28, y + 34), new Vector2(x + 12, y + 28)));
        var flame = new PathBuilder().MoveTo(x - 10, y + 28).QuadTo(x, y + 70, x + 10, y + 28).Close().Build();
        // The parts are laid out upright around (x, y) and each is turned by the same angle about
        // that point, which keeps them aligned. A part added without Rot would stand apart from
        // the tilted rocket. The gradients are not turned.
        Shape Rot(Shape s) => TransformedShape.Rotate(s, 35, x, y);
        // The flame comes first so that the hull and its outline cover its flat top. Its control
        // point is at y + 70, so the visible tip reaches only y + 49.
        c.Fill(Rot(flame), LinearGradient.Vertical(y + 20, y + 80, Gold, ButtonRed));
        c.Fill(Rot(body.Union(fins)).Expand(4), InkDeep);
        c.Fill(Rot(fins), ButtonRed);
        c.Fill(Rot(body), LinearGradient.Horizontal(x - 20, x + 20, Color.White, Rgb(200, 205, 225)));
        c.Fill(Rot(new Circle(x, y - 10, 8)), ButtonBlue);
        StarShape(c, Cx - 96, Cy - 96, 12, GoldLight);
        StarShape(c, Cx + 104, Cy + 10, 9, GoldLight);
    }

    private static void Hundred(Canvas c, OutlineFont font)
    {
        var text = font.TextCentered("100", 62, Cx + 58, Cy + 70);
        // Skews by -0.2 radians about the text centre, which leans the digits to the right: a
        // point 20 units above the centre moves about 4 units right, and one below moves left.
        var slanted = text.Transform(Matrix3x2.CreateSkew(-0.2f, 0, new Vector2(Cx + 58, Cy + 70)));
        // Three layers from the outside in. The white copy grows by 6 and the dark red by 2, which
        // leaves a 4 unit white border that separates the digits from the face.
        c.Fill(slanted.Expand(6), Color.White);
        c.Fill(slanted.Expand(2), Darken(ButtonRed, 0.3f));
        c.Fill(slanted, ButtonRed);
        c.Fill(new Capsule(Cx + 12, Cy + 106, Cx + 110, Cy + 98, 5).Expand(2), Darken(ButtonRed, 0.3f));
        c.Fill(new Capsule(Cx + 12, Cy + 106, Cx + 110, Cy + 98, 5), ButtonRed);
    }

    private static void Horns(Canvas c)
    {
        // dir is -1 or 1 and sends the tip 26 units left or right of x, while the base stays fixed
        // from x - 24 to x + 24.
        static Polygon Horn(float x, float dir) => new PathBuilder()
            .MoveTo(x - 24, Cy - 70)
            .QuadTo(x + (dir * 6), Cy - 98, x + (dir * 26), Cy - 120)
            .QuadTo(x + (dir * 22), Cy - 94, x + 24, Cy - 70)
            .Close()
            .Build();
        var horns = Horn(Cx - 60, -1).Union(Horn(Cx + 60, 1));
        c.Fill(horns.Expand(4), Rgb(60, 10, 90));
        c.Fill(horns, LinearGradient.Vertical(Cy - 130, Cy - 70, Rgb(255, 120, 120), Rgb(200, 30, 60)));
    }

    private static void Dollar(Canvas c, OutlineFont font, float x, float y, float size)
    {
        var d = font.TextCentered("$", size, x, y);
        c.Fill(d.Expand(4), Rgb(20, 90, 40));
        c.Fill(d, Rgb(70, 200, 100));
    }

    private static void Coin(Canvas c, float x, float y, float r) => ArtKit.Coin(c, x, y, r);
}
