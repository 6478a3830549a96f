using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Match;

/// <summary>
/// What the match side reaches on the Tambola dashboard side: the private room, the dashboard screen and the
/// Tambola screens' panel animations.
/// </summary>
public static class TambolaRoomLink
{
    public const string DashboardScreen = "TambolaDashBoard";

    /// <summary>The dashboard's private-room value of <see cref="GS.modename"/>.</summary>
    public const string PrivateModeName = Dashboard.TambolaGameManager.PartyBack;

    private static readonly ContextValue<ITambolaRoom?> RoomValue = new(() => null);

    /// <summary>The private room's waiting screen while it lives.</summary>
    public static ITambolaRoom? Room { get => RoomValue.Value; set => RoomValue.Value = value; }

    public static bool IsPrivateRoom => GS.Inst.modename == PrivateModeName;

    /// <summary>The panel-open animation: scale to one in 0.3 s after 0.2 s, spring.</summary>
    public static void OpenPanel(Node? panel) => PanelAnim.Open(panel);

    /// <summary>The panel-close animation: scale to zero in 0.1 s, ease-in-back.</summary>
    public static void ClosePanel(Node? panel) => PanelAnim.Close(panel);
}
