/*
 * Checks TapInput, which wraps a device input and plays queued taps, text and keys over it. One
 * Poll is one frame: queued steps come out in the order they were added, and once Pending is 0 the
 * device shows through again. ScriptedInput plays the device, so the tests can make it disagree
 * with the queue.
 */
using System.Numerics;
using Korvo.DevTools;
using Korvo.Platform.Headless;
using Korvo.Platform.Input;

namespace Korvo.Client.Tests.Dev;

public class TapInputTests
{
    [Fact]
    public void A_tap_replaces_the_device_for_a_press_frame_and_a_release_frame_then_the_device_passes_through()
    {
        var device = new ScriptedInput();
        var input = new TapInput(device);
        device.Move(new Vector2(5, 5));
        input.Tap(new Vector2(100, 200));
        input.Type("ab");
        input.Keys(Key.Enter);

        // The four polls give press, release, "ab" and Enter in turn; the default tap has no held
        // frame between press and release.
        input.Poll();
        Assert.Equal((new Vector2(100, 200), true, true, false), (input.PointerPosition, input.PointerPressed, input.PointerDown, input.PointerReleased));
        input.Poll();
        Assert.Equal((new Vector2(100, 200), false, false, true), (input.PointerPosition, input.PointerPressed, input.PointerDown, input.PointerReleased));
        input.Poll();
        Assert.Equal("ab", new string([.. input.TypedChars]));
        input.Poll();
        Assert.Equal([Key.Enter], input.KeysPressed);
        Assert.Equal(0, input.Pending);

        device.Press(new Vector2(7, 8));
        input.Poll();
        Assert.Equal((new Vector2(7, 8), true, true), (input.PointerPosition, input.PointerPressed, input.PointerDown));
        Assert.Empty(input.TypedChars);
    }

    [Fact]
    public void A_held_tap_stays_down_between_one_press_and_one_release_whatever_the_device_does()
    {
        var device = new ScriptedInput();
        var input = new TapInput(device);
        // Two hold frames make four polls in all: press, two with the pointer down, release. The
        // device press at (1, 1) must not show in any of them.
        input.Tap(new Vector2(30, 40), holdFrames: 2);
        device.Press(new Vector2(1, 1));

        var frames = new List<(Vector2, bool, bool, bool)>();
        for (var i = 0; i < 4; i++)
        {
            input.Poll();
            frames.Add((input.PointerPosition, input.PointerPressed, input.PointerDown, input.PointerReleased));
        }

        var at = new Vector2(30, 40);
        Assert.Equal([(at, true, true, false), (at, false, true, false), (at, false, true, false), (at, false, false, true)], frames);
        Assert.Equal(0, input.Pending);
    }
}
