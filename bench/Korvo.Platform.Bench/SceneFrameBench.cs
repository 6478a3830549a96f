/*
 * Measures what the platform spends on a frame, a hit test and a row clone, without any real
 * drawing. Setup builds one scene on a headless host with a virtual clock, and the benchmarks
 * reuse it, so each must leave it fit for the next call. Frame keeps the tokens moving and steps
 * the clock and host together, while NullRenderer accepts the draw calls and discards them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvo.Platform.Headless;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Timing;
using Korvo.Platform.Tweens;

namespace Korvo.Platform.Bench;

/// <summary>
/// One frame of a board-sized scene: 15×15 squares with images, 16 tokens with their own draw order and running
/// tweens, a list of 40 rows with texts and buttons in a scroll view. Drawn into a renderer that does nothing, so
/// the numbers are the platform's own cost.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    private GameHost _host = null!;
    private VirtualClock _clock = null!;
    private Node _board = null!;
    private Node _row = null!;
    private Node _list = null!;
    private readonly List<Node> _tokens = [];

    /// <summary>
    /// Builds the scene once, outside the measured time. The fields assigned here are null until it
    /// has run.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _clock = new VirtualClock();
        _host = new GameHost(new NullRenderer(), new ScriptedInput(), new MemorySpriteLibrary(), _clock);
        _board = _host.CreateObject("Board");
        _board.Size = new Vector2(1050, 1050);
        _board.LocalRotation = 90;
        for (var r = 0; r < 15; r++)
        {
            for (var c = 0; c < 15; c++)
            {
                var sq = _board.AddChild($"{r}_{c}");
                sq.Size = new Vector2(70, 70);
                // Centres the grid on the board: row 7, column 7 lands at (0, 0) and row 0, column
                // 0 at (-490, 490). Fifteen squares of 70 fill the board's 1050.
                sq.LocalPosition = new Vector2((c - 7) * 70, (7 - r) * 70);
                sq.AddComponent<Image>().SpritePath = "Play/square";
            }
        }

        for (var i = 0; i < 16; i++)
        {
            var t = _board.AddChild("T" + i);
            t.Size = new Vector2(60, 60);
            // Gives each token a distinct order, 10 to 25.
            t.SortingOrder = 10 + i;
            t.AddComponent<Image>().SpritePath = "Play/token";
            t.AddComponent<Button>();
            _tokens.Add(t);
        }

        _list = _host.CreateObject("List");
        _list.Size = new Vector2(900, 600);
        _list.AddComponent<Image>();
        var scroll = _list.AddComponent<ScrollView>();
        // Content is used straight after the scroll view is added, so this relies on AddComponent
        // having created it.
        scroll.Content!.AddComponent<VerticalLayoutGroup>().FitContent = true;
        var template = new Node("Row");
        template.Size = new Vector2(900, 90);
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        template.AddChild("Name").AddComponent<Text>().Content = "<color=#FFD700>Player</color> 12,500";
        // The template itself is not added to the scene; it stays as the source for CloneRow, and
        // only its clones become list rows.
        _row = template;
        for (var i = 0; i < 40; i++)
        {
            template.Clone(scroll.Content);
        }

        // Two frames run here so that work done only in the first frames stays out of the results.
        Step();
        Step();
    }

    /// <summary>
    /// Time moves before the frame runs, so the frame sees one more frame length on the virtual
    /// clock, however long it really takes.
    /// </summary>
    private void Step()
    {
        _clock.Advance(HeadlessHost.FrameLength);
        _host.RunFrame();
    }

    [Benchmark]
    public void Frame()
    {
        // Only a token whose tween has ended gets a new target, so tokens go on moving however
        // many frames are measured. Targets lie between -400 and 399 on both axes, as the upper
        // bound of Next is exclusive.
        foreach (var t in _tokens)
        {
            if (!Tween.IsTweening(t))
            {
                Tween.MoveLocal(t, new Vector2(Random.Shared.Next(-400, 400), Random.Shared.Next(-400, 400)), 0.5f);
            }
        }

        Step();
    }

    /// <summary>
    /// Returns the node so that BenchmarkDotNet consumes the result and the call cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public Node? HitTest() => _host.HitTest(new Vector2(35, 35));

    /// <summary>
    /// The clone gets no parent and is destroyed within the same call, so the scene does not grow
    /// from one iteration to the next.
    /// </summary>
    [Benchmark]
    public void CloneRow() => _row.Clone(null).DestroyImmediate();
}

internal sealed class NullRenderer : IRenderer
{
    public void BeginFrame(Vector2 canvasSize, Color clearColor)
    {
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, RectangleF localRect, Color tint, FillSpec fill)
    {
    }

    public void DrawRect(in Matrix3x2 world, RectangleF localRect, Color color)
    {
    }

    public void DrawText(IReadOnlyList<TextRun> runs, in Matrix3x2 world, RectangleF localRect, float fontSize, TextAlign align, bool wrap)
    {
    }

    /// <summary>
    /// Text still needs a size for layout, so this gives a fixed estimate without a font: 10
    /// characters at size 20 measure 100 by 20.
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
