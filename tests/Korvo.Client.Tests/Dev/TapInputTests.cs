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
}
