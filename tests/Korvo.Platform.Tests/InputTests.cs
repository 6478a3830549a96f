/*
 * Drives pointer and keyboard input through a HeadlessHost and checks what reaches buttons, scroll
 * views, input fields and host events. The click, drag, typing and key helpers of the host act on
 * nodes or canvas points, while one test queues taps on the ScriptedInput directly and steps
 * frames itself. Listeners record into local counters and lists, which the assertions compare with
 * the expected order.
 */
using System.Numerics;
using Korvo.Platform.Headless;
using Korvo.Platform.Input;
using Korvo.Platform.Scene;

namespace Korvo.Platform.Tests;

public class InputTests
{
    [Fact]
    public void ClickReachesTheButtonUnderALabelAndNotOneHiddenByScaleZero()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = host.CreateObject("Canvas");
        // Both buttons get the same size and place, so Popup, added last, covers Play whenever its
        // scale isn't zero.
        foreach (var name in new[] { "Play", "Popup" })
        {
            var n = canvas.AddChild(name);
            n.Size = new Vector2(300, 120);
            n.AddComponent<Image>();
            n.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
            n.AddChild("Label").AddComponent<Text>().Content = name;
        }

        var popup = canvas.Find("Popup")!;
        popup.LocalScale = Vector3.Zero;
        host.Click("Canvas/Play/Label");
        Assert.Equal(["Play"], clicks);

        popup.LocalScale = Vector3.One;
        // Aims at Play's centre but lands on Popup, which is on top again at full scale.
        host.Click("Canvas/Play");
        Assert.Equal(["Play", "Popup"], clicks);

        popup.GetComponent<Button>()!.Interactable = false;
        // The disabled button raises no click, and the click doesn't fall through to Play beneath
        // it either.
        host.Click(popup);
        Assert.Equal(["Play", "Popup"], clicks);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameIsAClick()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        var button = host.CreateObject("Play");
        button.Size = new Vector2(300, 120);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.StepFrames();

        var input = (ScriptedInput)host.InputSource;
        input.Tap(host.CanvasCenterOf(button));
        host.StepFrames();
        Assert.Equal(1, clicks);
        Assert.False(input.PointerDown);

        // Both taps are queued before any frame runs, and neither may be merged or lost: 1 + 2 = 3
        // clicks after two more frames.
        input.Tap(host.CanvasCenterOf(button));
        input.Tap(host.CanvasCenterOf(button));
        host.StepFrames(2);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void DragInsideAScrollViewScrollsAndCancelsTheClick()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        var sv = host.CreateObject("List");
        sv.Size = new Vector2(400, 400);
        sv.AddComponent<Image>();
        var scroll = sv.AddComponent<ScrollView>();
        var content = scroll.Content!;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        for (var i = 0; i < 10; i++)
        {
            var row = content.AddChild("Row" + i);
            row.Size = new Vector2(400, 100);
            row.AddComponent<Image>();
            row.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }

        host.StepFrames();
        Assert.Equal(1000, content.Height);
        var row5 = content.Find("Row5")!;
        // Row5 spans 500 to 600 units from the top of a 400-unit viewport. The geometric test
        // ignores clipping, unlike the hit test that follows.
        Assert.True(row5.ContainsWorldPoint(row5.WorldCenter));
        Assert.Null(host.HitTest(row5.WorldCenter)); // below the viewport: clipped away
        var start = host.CanvasCenterOf(content.Find("Row1")!);
        // Canvas y grows downwards, so subtracting 150 drags upwards and raises the content's y.
        // The press starts on a row's button, yet the drag must not count as a click.
        host.Drag(start, start - new Vector2(0, 150));
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y >= 150, $"scrolled to {content.AnchoredPosition.Y}");

        host.Drag(start, start + new Vector2(0, 2000));
        // Gives the list frames to settle after a drag far past its top; it must rest at exactly
        // 0.
        host.StepFrames(30);
        Assert.Equal(0, content.AnchoredPosition.Y);

        host.Click(content.Find("Row0")!);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void InputFieldTakesFocusTypingAndEndsTheEditOnEnter()
    {
        var host = new HeadlessHost();
        var node = host.CreateObject("Name");
        node.Size = new Vector2(500, 100);
        node.AddComponent<Image>();
        var field = node.AddComponent<InputField>();
        field.ContentType = ContentType.IntegerNumber;
        field.CharacterLimit = 4;
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // Typed before the field has focus, so the text is dropped.
        host.Type("12");
        Assert.Equal("", field.Text);

        host.Click("Name");
        Assert.True(field.IsFocused);
        // The letter is refused by the integer content type and the 5 by the limit of four
        // characters, leaving 1234.
        host.Type("1a2345");
        Assert.Equal("1234", field.Text);
        // Left puts the caret between 3 and 4, Backspace removes the 3, Home moves to the start
        // and Delete removes the 1: 1234, 124, 24.
        host.PressKey(Key.Left, Key.Backspace, Key.Home, Key.Delete);
        Assert.Equal("24", field.Text);
        host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["24"], ended);
        // One event per accepted edit; refused characters and caret moves raise none.
        Assert.Equal(["1", "12", "123", "1234", "124", "24"], changes);
        Assert.Equal("24", host.ReadText("Name/Text"));

        // Escape while editing ends the edit and is not the back key.
        var backs = 0;
        host.BackPressed += () => backs++;
        host.Click("Name");
        host.Type("7");
        host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(["24", "247"], ended);
        Assert.Equal(0, backs);
        host.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void EscapeRaisesBackAndPauseReachesBehaviours()
    {
        var host = new HeadlessHost();
        var backs = 0;
        host.BackPressed += () => backs++;
        host.PressKey(Key.Escape);
        Assert.Equal(1, backs);
        // The flag is still set when PressKey returns and is cleared by the next frame.
        Assert.True(host.BackPressedThisFrame);
        host.StepFrames();
        Assert.False(host.BackPressedThisFrame);

        var pauses = new List<bool>();
        host.PauseChanged += pauses.Add;
        host.SetPaused(true);
        var frame = host.Time.FrameCount;
        host.StepFrames(5);
        // Stepping while paused must not advance the frame counter.
        Assert.Equal(frame, host.Time.FrameCount);
        host.SetPaused(false);
        Assert.Equal([true, false], pauses);
    }
}
