using System.Numerics;
using Korvo.Platform.Input;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Timing;

namespace Korvo.Platform.Headless;

/// <summary>
/// A game host without a window: virtual clock, recording renderer, scripted input. Tests drive it synchronously:
/// <see cref="StepFrames"/>, <see cref="Advance(double)"/>, <see cref="RunUntil"/>, and interact through real
/// pointer and key events (<see cref="Click(string)"/>, <see cref="Type"/>, <see cref="PressKey"/>).
/// </summary>
public class HeadlessHost : GameHost
{
    /// <summary>Length of one frame: 1/60 s, rounded up to whole ticks so that 60 frames make at least a second.</summary>
    public static readonly TimeSpan FrameLength = TimeSpan.FromTicks((TimeSpan.TicksPerSecond + 59) / 60);

    public HeadlessHost(ISpriteLibrary? sprites = null)
        : this(new RecordingRenderer(), new ScriptedInput(), new VirtualClock(), sprites ?? new MemorySpriteLibrary())
    {
    }

    private HeadlessHost(RecordingRenderer renderer, ScriptedInput input, VirtualClock clock, ISpriteLibrary sprites)
        : base(renderer, input, sprites, clock)
    {
        Recorder = renderer;
        Input = input;
        VirtualClock = clock;
    }

    public RecordingRenderer Recorder { get; }

    public ScriptedInput Input { get; }

    public VirtualClock VirtualClock { get; }

    /// <summary>Runs <paramref name="n"/> frames of 1/60 s each.</summary>
    public void StepFrames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            VirtualClock.Advance(FrameLength);
            RunFrame();
        }
    }

    /// <summary>Runs frames of 1/60 s until at least <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    public void Advance(TimeSpan span)
    {
        var end = VirtualClock.Elapsed + span;
        while (VirtualClock.Elapsed < end)
        {
            StepFrames();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when <paramref name="timeoutSeconds"/> of virtual time ran out.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = VirtualClock.Elapsed + TimeSpan.FromSeconds(timeoutSeconds);
        while (!condition())
        {
            if (VirtualClock.Elapsed >= end)
            {
                return false;
            }

            StepFrames();
        }

        return true;
    }

    /// <summary>A node by path from the scene root ("Canvas/BG/Play"), or the first active one of that name.</summary>
    public Node? FindNode(string pathOrName) => Root.Find(pathOrName) ?? Find(pathOrName);

    public Node FindRequired(string pathOrName) =>
        FindNode(pathOrName) ?? throw new InvalidOperationException($"no node '{pathOrName}' in the scene");

    /// <summary>Canvas position of the node's rect centre (where a click on it lands).</summary>
    public Vector2 CanvasCenterOf(Node node) => SceneToCanvas(node.WorldCenter);

    /// <summary>Clicks a node by path through real pointer events at its centre (press frame, release frame).</summary>
    public void Click(string pathOrName) => Click(FindRequired(pathOrName));

    public void Click(Node node) => ClickAt(CanvasCenterOf(node));

    /// <summary>Presses and releases the pointer at a canvas position over two frames.</summary>
    public void ClickAt(Vector2 canvasPosition)
    {
        Input.Press(canvasPosition);
        StepFrames();
        Input.Release(canvasPosition);
        StepFrames();
    }

    /// <summary>Drags from one canvas point to another in <paramref name="steps"/> moves, one frame each.</summary>
    public void Drag(Vector2 fromCanvas, Vector2 toCanvas, int steps = 10)
    {
        Input.Press(fromCanvas);
        StepFrames();
        for (var i = 1; i <= steps; i++)
        {
            Input.Move(Vector2.Lerp(fromCanvas, toCanvas, i / (float)steps));
            StepFrames();
        }

        Input.Release(toCanvas);
        StepFrames();
    }

    /// <summary>Types text into the focused field in one frame.</summary>
    public void Type(string text)
    {
        Input.TypeChars(text);
        StepFrames();
    }

    public void PressKey(params Key[] keys)
    {
        Input.Keys(keys);
        StepFrames();
    }

    /// <summary>The content of the node's Text (or its input field's value).</summary>
    public string? ReadText(string pathOrName)
    {
        var n = FindRequired(pathOrName);
        return n.GetComponent<InputField>()?.Text ?? n.GetComponent<Text>()?.Content;
    }

    /// <summary>Texts drawn in the last frame, in draw order.</summary>
    public IEnumerable<string> DrawnTexts() =>
        Recorder.LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);
}
