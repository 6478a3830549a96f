/*
 * Checks the timing of PanelAnim on a bare node, moving a headless clock by fixed steps instead of
 * waiting. Scale zero means closed and scale one means open, so each test starts from zero, calls
 * PanelAnim and reads the scale as time passes.
 */
using System.Numerics;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Lobby;

public class PanelAnimTests
{
    [Fact]
    public void PanelsOpenAfterTheDelayAndCloseQuickly()
    {
        var (host, panel) = Panel();
        PanelAnim.Open(panel);
        // The steps add up: at 0.18 seconds the panel is still waiting, at 0.38 it is growing, and
        // at 0.53 it has settled at exactly one.
        host.Advance(0.18);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        host.Advance(0.2);
        Assert.NotEqual(Vector3.Zero, panel.LocalScale);
        host.Advance(0.15);
        Assert.Equal(Vector3.One, panel.LocalScale);

        PanelAnim.Close(panel);
        host.Advance(0.12);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }

    [Fact]
    public void BlackBackdropPanelsShowTheBackdropAndSpringTheirFirstChild()
    {
        var (host, panel) = Panel();
        var backdrop = panel.AddComponent<Image>();
        // Switched off first, so the check after OpenWithBlackBg proves that the call turns it on.
        backdrop.Enabled = false;
        // Has to be the first child, since that is the node the tween scales.
        var body = panel.AddChild("BG");
        body.LocalScale = Vector3.Zero;

        PanelAnim.OpenWithBlackBg(panel);
        Assert.True(backdrop.Enabled);
        host.Advance(0.35);
        Assert.Equal(Vector3.One, body.LocalScale);

        PanelAnim.CloseWithBlackBg(panel);
        Assert.False(backdrop.Enabled, "the backdrop goes at once");
        host.Advance(0.12);
        Assert.Equal(Vector3.Zero, body.LocalScale);
    }

    [Fact]
    public void HidingAtOnceStopsARunningOpenTween()
    {
        var (host, panel) = Panel();
        PanelAnim.Open(panel);
        host.Advance(0.3);
        PanelAnim.Hide(panel);
        // Long enough for an open tween left running to reach scale one, as 0.8 seconds have
        // passed since Open and it needs no more than 0.53.
        host.Advance(0.5);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
    }

    private static (HeadlessHost Host, Node Panel) Panel()
    {
        var host = new HeadlessHost();
        var panel = host.CreateObject("Panel");
        panel.LocalScale = Vector3.Zero;
        host.StepFrames();
        return (host, panel);
    }
}
