/*
 * Draws each path registered with the sprite library and checks its name, visibility and slice
 * border, then samples a letter rendered with the shipped font. The sprite test calls Get from
 * several threads at once, and the log callback handed to the library must have received nothing
 * by the end.
 */
using Korvo.Game.Assets.Art;
using Korvo.Platform.Art;
using Korvo.Platform.Art.Fonts;

namespace Korvo.Client.Tests.Art;

public class KorvoArtTests
{
    [Fact]
    public void EveryRegisteredPathDrawsARealSprite()
    {
        var log = new List<string>();
        var lib = new SpriteLibrary(log.Add);
        KorvoArt.Register(lib, KorvoArt.LoadFont());

        Assert.NotEmpty(lib.Paths);
        Parallel.ForEach(lib.Paths, path =>
        {
            var s = lib.Get(path);
            Assert.Equal(path, s.Name);
            // Alpha is the fourth byte of each pixel, so only indices 3, 7, 11 and so on are
            // counted.
            var opaque = s.Pixels.Where((_, i) => i % 4 == 3 && s.Pixels[i] > 0).Count();
            Assert.True(opaque > 0, $"{path} is empty");
            var b = s.Border;
            // The comparison is strict: at least one column and one row must remain between
            // opposite borders to be stretched.
            Assert.True(b.Left + b.Right < s.Width && b.Top + b.Bottom < s.Height, $"{path} has a slice border larger than itself");
        });
        Assert.Empty(log);
    }

    [Fact]
    public void ShippedFontDrawsText()
    {
        var font = KorvoArt.LoadFont();
        foreach (var ch in "Korvo Ludo Tambola 0123456789 Please wait..")
        {
            Assert.True(font.HasGlyph(ch), $"no glyph for '{ch}'");
        }

        // "o" at 100 px: its counter is empty, its stroke is filled.
        var canvas = new Canvas(120, 120);
        var w = font.Measure("o", 100);
        // Subtracting half the measured width from 60 centres the letter on the 120 pixel wide
        // canvas.
        var o = font.Text("o", 100, 60 - (w / 2), 100);
        canvas.Fill(o, Platform.Rendering.Color.White);
        var b = o.Bounds;
        var cy = (int)(b.Y + (b.Height / 2));
        Assert.Equal(0f, canvas.GetPixel((int)(b.X + (b.Width / 2)), cy).A);
        // Five pixels in from the left edge, at mid height, falls inside the stroke, while the
        // centre sampled above falls in the hole.
        Assert.Equal(1f, canvas.GetPixel((int)b.X + 5, cy).A);
        Assert.InRange(w, 40, 70);
    }
}
