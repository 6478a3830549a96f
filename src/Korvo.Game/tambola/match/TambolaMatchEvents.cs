/*
 * Binds the match socket codes to their handlers on Awake and drops the bindings on destroy; table
 * codes go to static handlers, the rest to the current match controller.
 */
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Tambola.Match;

/// <summary>Registers the Tambola table and match codes with the dispatcher while the match screen lives.</summary>
public sealed class TambolaMatchEvents : Behaviour
{
    private IDisposable? _events;

    protected override void Awake()
    {
        // The lambdas look up the controller when a message arrives, so one without a controller
        // is dropped.
        _events = SocketEventReceiver.Inst?.Routes.On(
            this,
            ("GTIT", TambolaTableEvents.GTIT_Data),
            ("JTT", TambolaTableEvents.setJTTData),
            ("TADT", TambolaTableEvents.TADT_DATA_SET),
            ("RJTT", TambolaTableEvents.set_RJTT_GTI_Data),
            ("CN", d => TambolaMatchController.Inst?.OnReceiveCN(d)),
            ("CLAIM", d => TambolaMatchController.Inst?.OnReceiveCLAIM(d)),
            ("WINT", d => TambolaMatchController.Inst?.OnReceiveWINT(d)),
            ("LTT", d => TambolaMatchController.Inst?.OnReceiveLTT(d)));
    }

    protected override void OnDestroy() => _events?.Dispose();
}
