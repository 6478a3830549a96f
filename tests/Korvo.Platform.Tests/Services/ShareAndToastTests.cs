/*
 * Tests copying a shared text to the clipboard and the toast that reports it. The toast is driven
 * without a window: the tests pass the time as now, and RecordingRenderer keeps the rectangles and
 * texts that Draw sends, so place, colour and shape can be checked as plain numbers. A toast shown
 * without a time counts from its first draw, one shown with a time counts from that time.
 */
using System.Numerics;
using Korvo.Platform.Rendering;
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

public sealed class ShareAndToastTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    [Fact]
    public void Share_copies_the_text_and_names_the_title_in_a_toast()
    {
        var clipboard = new InMemoryClipboard();
        var toast = new Toast();
        new Share(clipboard, toast).ShareText(" Check Ludo setting Share", "Korvo Ludo");
        // The leading space must survive: the text is copied as given, without trimming.
        Assert.Equal(" Check Ludo setting Share", clipboard.GetText());
        Assert.Equal("Korvo Ludo: copied to the clipboard", toast.Message);
    }

    [Fact]
    public void Toast_draws_a_pill_with_white_text_until_it_expires()
    {
        var toast = new Toast();
        var renderer = new RecordingRenderer();
        toast.Show("Room Join Code: copied to the clipboard", duration: 2f);
        toast.Draw(renderer, Canvas, now: 10f); // the first draw starts the clock
        Assert.Equal(12f, toast.ExpiresAt);

        var text = Assert.Single(renderer.Texts);
        Assert.Equal("Room Join Code: copied to the clipboard", text.Runs[0].Text);
        Assert.Equal(Color.White, text.Runs[0].Color);
        Assert.True(renderer.Rects.Count > 2);
        // On the 1080 by 1920 canvas each rectangle must start below y = 960 and end by y = 1920.
        // The recorder drops the world matrix, so local rectangles are compared as if they were
        // canvas coordinates.
        Assert.All(renderer.Rects, r => Assert.True(r.Rect.Bottom <= Canvas.Y && r.Rect.Y > Canvas.Y / 2, "near the bottom"));
        Assert.All(renderer.Rects, r => Assert.True(r.Color.R < 0.3f && r.Color.A > 0.5f, "dark"));

        // Wider in the middle than at the ends: rounded.
        var widths = renderer.Rects.Select(r => r.Rect.Width).ToList();
        // The first rectangle is taken as an end and the one halfway through the list as the
        // middle, so this depends on the toast drawing its strips in order from one edge to the
        // other.
        Assert.True(widths[widths.Count / 2] > widths[0]);

        renderer.Clear();
        // Just past the expiry at 12, Draw sends nothing and also clears the message, so it
        // changes state as well as drawing.
        toast.Draw(renderer, Canvas, now: 12.01f);
        Assert.Empty(renderer.Texts);
        Assert.Empty(renderer.Rects);
        Assert.Null(toast.Message);
    }

    [Fact]
    public void A_new_toast_replaces_the_old_one()
    {
        var toast = new Toast();
        toast.Show("first", now: 0f);
        toast.Show("second", now: 1f, duration: 1f);
        // The second toast runs from 1 to 2, so 1.5 is inside and 2.5 is outside. The time of the
        // first toast must not extend it.
        Assert.True(toast.IsVisible(1.5f));
        Assert.Equal("second", toast.Message);
        Assert.False(toast.IsVisible(2.5f));
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public List<(RectangleF Rect, Color Color)> Rects { get; } = [];

        public List<(IReadOnlyList<TextRun> Runs, RectangleF Rect)> Texts { get; } = [];

        public void Clear()
        {
            Rects.Clear();
            Texts.Clear();
        }

        public void BeginFrame(Vector2 canvasSize, Color clearColor)
        {
        }

        public void DrawSprite(Sprite sprite, in Matrix3x2 world, RectangleF localRect, Color tint, FillSpec fill)
        {
        }

        public void DrawRect(in Matrix3x2 world, RectangleF localRect, Color color) => Rects.Add((localRect, color));

        public void DrawText(IReadOnlyList<TextRun> runs, in Matrix3x2 world, RectangleF localRect, float fontSize, TextAlign align, bool wrap) =>
            Texts.Add((runs, localRect));

        /// <summary>
        /// Half the font size per character: 10 characters at size 20 measure 100 by 20, whatever
        /// fonts are installed.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void PushClip(RectangleF canvasRect)
        {
        }

        public void PopClip()
        {
        }

        public void EndFrame()
        {
        }
    }
}
