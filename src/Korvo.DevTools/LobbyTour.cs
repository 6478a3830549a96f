/*
 * Drives the sign-in, store, Ludo and Tambola screens from one coroutine and has a picture taken
 * at each step. Start attaches the component to an object that outlives screen changes; Walk then
 * runs the steps in order, with Friends and TambolaWalk as nested parts. Press triggers buttons by
 * path, Until waits for a state, and Shot waits and captures. Each step relies on the screen the
 * previous one left open, so the order matters. Events that need other players are fed to
 * SocketEventReceiver as if they had arrived. A missing button or a timeout does not stop the
 * walk.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Social;
using Korvo.Game.Tambola.Rooms;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.DevTools;

/// <summary>
/// A developer walk through the sign-in and lobby screens (--tour DIR): signs in as a guest when the login screen
/// shows, opens the coin store, the Ludo dashboard and each of its panels (the private tables with their rooms,
/// the invite panel and the popups), the Tambola dashboard with its ticket options, private-room screens and a
/// waiting room, hands a picture of each step to
/// <see cref="Capture"/>, then quits.
/// </summary>
public sealed class LobbyTour : Behaviour
{
    /// <summary>The settings key of "--tour DIR".</summary>
    public const string OptionKey = "Client:Tour";

    /// <summary>
    /// Real seconds between a step and its picture, giving panels time to finish opening.
    /// </summary>
    private const float Settle = 1.2f;
    /// <summary>
    /// Default limit, in real seconds, for a wait in Until.
    /// </summary>
    private const float TimeOut = 40f;

    /// <summary>Saves a picture of the last frame under a step name.</summary>
    public Action<string> Capture = _ => { };

    /// <summary>
    /// The holder must survive screen loads, or the walk would end at the first change of screen.
    /// Capture can be set after AddComponent because Shot waits before its first use.
    /// </summary>
    public static LobbyTour Start(Korvo.Platform.GameHost host, Action<string> capture)
    {
        var holder = host.CreateObject("LobbyTour");
        host.DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<LobbyTour>();
        tour.Capture = capture;
        return tour;
    }

    protected override void Start() => StartCoroutine(Walk());

    private IEnumerator Walk()
    {
        // The game may open on either screen; the login steps are skipped when it is already at
        // GameSelection.
        yield return Until(() => Screen is "Login" or "GameSelection");
        if (Screen == "Login")
        {
            yield return Shot("login");
            Press("Buttons/Facebook");
            yield return Shot("login_account_panel");
            Press("AccountPanel/BG/Cancel");
            yield return new WaitForSecondsRealtime(0.5f);
            // Clears any loading overlay left by the account panel before signing in as a guest.
            LudoLoading.Inst?.CloseLoadingScreen();
            Press("Buttons/Guest");
        }

        yield return Until(() => Screen == "GameSelection");
        yield return Shot("game_selection");
        Press("GameSelection/CoinStore");
        // The store counts as ready once it holds at least one cell, so the picture is not of an
        // empty list.
        yield return Until(() => CoinStoreController.Inst is { CoinStoreCell.Count: > 0 });
        yield return Shot("coin_store");
        Press("StoreScreen/BG/Close");
        yield return new WaitForSecondsRealtime(0.5f);

        Press("GameSelection/Ludo");
        yield return Until(() => Screen == "LudoDashBoard");
        yield return Shot("ludo_dashboard");
        // Each row is the button that opens a panel, the panel's node and the picture name. For
        // example, Dock/Setting is pressed, "settings" is captured, and SettingScreen/BackToHome
        // closes the panel before the next row.
        foreach (var (button, screen, name) in new[]
                 {
                     ("Dock/Setting", "SettingScreen", "settings"),
                     ("Dock/Statistics", "StatictisScreen", "statistics"),
                     ("Modes/OnlineMultiplayer", "PlayOnlineScreen", "online_panel"),
                     ("Modes/PlayWithFriends", "PlayWithFriendsScreen", "friends_panel"),
                 })
        {
            Press(button);
            yield return Shot(name);
            Press(screen + "/BackToHome");
            yield return new WaitForSecondsRealtime(0.6f);
        }

        yield return Friends();

        Press("Dock/Back");
        yield return Shot("exit_popup");
        Press("ExitToLobby/BG/exitNo");
        yield return new WaitForSecondsRealtime(0.6f);
        // Calls the event handler directly, so the popup can be pictured whatever the player's
        // balance is.
        LudoGameManager.Inst?.OnReceiveIC_CHIPS();
        yield return Shot("not_enough_chips");
        Press("NotEnoughChips/BG/OkBtn");
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        yield return Shot("loading");
        LudoLoading.Inst?.CloseLoadingScreen();

        yield return TambolaWalk();
        Host!.Quit();
    }

    /// <summary>
    /// The Tambola dashboard, its ticket options, the private-room screens and a waiting room. Where the server
    /// does not answer, the tour feeds its own demo events.
    /// </summary>
    private IEnumerator TambolaWalk()
    {
        // Walk answered this popup with exitNo earlier; here its other button is pressed by path,
        // without opening the popup again, to get back to GameSelection.
        Press("ExitToLobby/BG/exitYes");
        yield return Until(() => Screen == "GameSelection");
        yield return new WaitForSecondsRealtime(0.5f);
        Press("GameSelection/tambola");
        yield return Until(() => Screen == "TambolaDashBoard");
        yield return Shot("tambola_dashboard");

        Press("Modes/Play");
        // Gives the server three seconds to answer instead of the usual limit. Until does not
        // report why it ended, so the panel is checked again below, and demo tickets are fed only
        // if it is still not shown.
        yield return Until(() => TambolaShown("SelectTickets"), 3f);
        if (!TambolaShown("SelectTickets"))
        {
            Feed("GAT", DemoTickets);
        }

        yield return Shot("tambola_tickets");
        Press("SelectTickets/BG/TicketBack");
        yield return new WaitForSecondsRealtime(0.5f);

        Press("RightInfo/Setting");
        yield return Shot("tambola_settings");
        Press("SettingScreen/BackToHome");
        yield return new WaitForSecondsRealtime(0.5f);

        Press("Modes/Party");
        yield return new WaitForSecondsRealtime(1.5f);
        // A price still reading "-" means no ticket data has filled the popup. If the node or its
        // Text is missing the pattern does not match, and nothing is fed.
        if (Host!.Find("CreatePopup/BG/Tickets/createTicket1/Price")?.GetComponent<Text>() is { Content: "-" })
        {
            Feed("GAT", DemoRoomTickets);
        }

        yield return Shot("tambola_party");
        Press("CreateJoin/BG/Create");
        yield return Shot("tambola_create");
        Press("CreatePopup/BG/Close");
        yield return new WaitForSecondsRealtime(0.5f);
        Press("CreateJoin/BG/Join");
        yield return new WaitForSecondsRealtime(0.3f);
        Press("JoinPopup/BG/joinTable");
        yield return Shot("tambola_join");
        Press("JoinPopup/BG/Alert/Ok");
        Press("JoinPopup/BG/Close");
        yield return new WaitForSecondsRealtime(0.5f);

        // A room of the tour's own: this player as admin with one friend seated and another asking to join.
        Press("CreateJoin/BG/Create");
        yield return new WaitForSecondsRealtime(0.5f);
        // Reuses the code the create popup generated, so the waiting room shows the same one; the
        // literal serves only when there is no controller or code.
        var code = TambolaCreateJoinController.Inst?.randomString ?? "K7Q2M";
        var me = GS.Inst.userinfo;
        // With the $$ prefix single braces are plain JSON and double braces insert values. The
        // player's ID is both uid and adminID, which makes this player the room's admin in seat 0.
        Feed("GTIT", $$"""{"si":0,"uid":"{{me.ID}}","mode":"private","_id":"tour-room","pi":[{"si":0,"ui":{"un":"{{me.Name}}","pp":"","ult":"guest"},"ticket":1,"ticketsNo":[]}],"gt":"private","adminID":"{{me.ID}}","code":"{{code}}"}""");
        // Uses the same room id as the event above and takes seat 1, the next one after the
        // admin's.
        Feed("JTT", """{"_id":"tour-room","si":1,"ap":2,"un":"Meera","pp":"","ult":"guest"}""");
        yield return Shot("tambola_waiting_room");
        Feed("IFPT", """{"_id":"req-1","t_id":"tour-room","bv":1000,"msg":"Ravi wants to join your room","s":"u-ravi"}""");
        yield return Shot("tambola_join_request");
        Press("NotificatioPopUp/Deny");
        LudoLoading.Inst?.CloseLoadingScreen();
    }

    /// <summary>
    /// Ticket options for the public game, in the shape the GAT event carries; used when the server
    /// sends none.
    /// </summary>
    private const string DemoTickets = """{"tickets":[{"_id":"t1","fee":100,"ticket":1},{"_id":"t2","fee":180,"ticket":2},{"_id":"t3","fee":250,"ticket":3}]}""";

    /// <summary>
    /// Same shape as DemoTickets, with the higher fees of a private room.
    /// </summary>
    private const string DemoRoomTickets = """{"tickets":[{"_id":"t1","fee":1000,"ticket":1},{"_id":"t2","fee":2000,"ticket":2},{"_id":"t3","fee":3000,"ticket":3}]}""";

    /// <summary>
    /// A panel counts as shown only at exactly full scale, so one still growing or shrinking does
    /// not. A missing host or node also gives false.
    /// </summary>
    private bool TambolaShown(string path) => Host?.Find(path) is { } n && n.LocalScale == System.Numerics.Vector3.One;

    /// <summary>
    /// Wraps the data in the en/data envelope and passes it straight to the receiver, so the client
    /// handles it like a server event without any network traffic.
    /// </summary>
    private static void Feed(string code, string data) =>
        SocketEventReceiver.Inst.ReceiveData(new JsonObject { ["en"] = code, ["data"] = JsonNode.Parse(data) });

    /// <summary>The private tables: the two tabs, a room made on the server, the invite panel, an alert, the joiner's room, an invitation and the time-over popup.</summary>
    private IEnumerator Friends()
    {
        Press("Modes/PlayWithFriends");
        yield return Shot("friends_player_count");
        Press("PlayWithFriendsScreen/PlayerSelect/PlayerSelection/FourPlayer");
        Press("PlayWithFriendsScreen/PlayerSelect/NextBtn");
        yield return Until(() => PlayWithFriendsController.Inst is { Counter: 0 });
        Press("PlayWithFriendsScreen/BG/ColorSelection/RedToken");
        yield return Shot("friends_create_tab");
        Press("PlayWithFriendsScreen/BG/JoinRoomTab");
        yield return Shot("friends_join_tab");
        Press("PlayWithFriendsScreen/BG/JoinRoomScreen/Join");
        yield return Shot("friends_alert_empty_code");
        Press("Alert/BG/Ok");
        Press("PlayWithFriendsScreen/BG/CreateRoomTab");
        yield return new WaitForSecondsRealtime(0.5f);
        Press("PlayWithFriendsScreen/BG/CreateRoomScreen/Create");
        // The room is made on the server, so this waits for its countdown to hold a value before
        // taking the picture.
        yield return Until(() => CreateSearchingPlayer.Inst is { Startsec: > 0 });
        yield return Shot("friends_room_create");

        Press(LudoGameManager.CreateWaitingRoom + "/BG/Invite");
        yield return new WaitForSecondsRealtime(0.5f);
        // Mixes friends with btn_invite true and false, so one picture shows both kinds of row.
        SocketEventReceiver.Inst.ReceiveData(System.Text.Json.Nodes.JsonNode.Parse(
            "{\"en\":\"GAFL\",\"data\":{\"type\":\"GAME\",\"list\":[{\"_id\":\"a\",\"un\":\"Ravi\",\"btn_invite\":false}," +
            "{\"_id\":\"b\",\"un\":\"Mira\",\"btn_invite\":true},{\"_id\":\"c\",\"un\":\"Kabir\",\"btn_invite\":false}]}}")!.AsObject());
        yield return Shot("invite_friends");
        Press("InviteFriendsScreen/BG/BackBtn");
        yield return new WaitForSecondsRealtime(0.5f);

        Press(LudoGameManager.CreateWaitingRoom + "/BG/PlayBtn");
        // The alert follows the press after a delay that is not fixed, so the walk waits for the
        // panel and not for a set time.
        yield return Until(() => PanelAnim.IsShown(Host!.Find("Alert")));
        yield return Shot("friends_alert_server");
        Press("Alert/BG/Ok");
        yield return new WaitForSecondsRealtime(0.5f);

        Press(LudoGameManager.CreateWaitingRoom + "/BackToHome");
        yield return new WaitForSecondsRealtime(0.6f);

        // The joiner's room and an invitation, as the server's events would show them.
        var friends = PlayWithFriendsController.Inst!;
        // The state is set to Join before the popup is opened, and the lines after it fill the
        // joiner's room.
        friends.playerFriendState = PlayWithFriendsController.PlayerFriendState.Join;
        friends.OpenWaitforPlayerPopup();
        JoinSearchingPlayer.Inst?.seBootValue("100");
        // Places the player in seat 1 while the names are filled in, then restores the real seat.
        // There is no yield in between, so no other coroutine step sees the borrowed value. Seat 2
        // gets no name.
        var own = GS.Inst.userinfo.Player_Seat;
        GS.Inst.userinfo.Player_Seat = 1;
        JoinSearchingPlayer.Inst?.setPlayerName(1, GS.Inst.userinfo.Name, "", "guest");
        JoinSearchingPlayer.Inst?.setPlayerName(0, "Ravi", "", "guest");
        JoinSearchingPlayer.Inst?.setPlayerName(3, "Mira", "", "guest");
        GS.Inst.userinfo.Player_Seat = own;
        yield return Shot("friends_room_join");
        Press(LudoGameManager.JoinWaitingRoom + "/BackToHome");
        yield return new WaitForSecondsRealtime(0.6f);

        // The same event code as the Tambola join request, but with the fields of a Ludo
        // invitation, such as the mode name and prize, in place of a message text.
        SocketEventReceiver.Inst.ReceiveData(new System.Text.Json.Nodes.JsonObject
        {
            ["en"] = "IFPT",
            ["data"] = new System.Text.Json.Nodes.JsonObject
            {
                ["remove_time"] = 30,
                ["un"] = "Ravi",
                ["win_prizes"] = "252",
                ["mode_name"] = "Private",
                ["bv"] = 100,
                ["_id"] = "tour",
                ["t_id"] = "tour",
            },
        });
        yield return Shot("invitation");
        InviteNotification.Inst?.OnClickDeclineButton();
        yield return new WaitForSecondsRealtime(0.4f);

        // Raises the time-over popup through its handler, without waiting for a room to expire.
        CreateSearchingPlayer.Inst?.OnReceivePTT_T_R_Event();
        yield return Shot("friends_time_over");
        Press("TimeOverPopUp/BG/BackBtn");
        yield return new WaitForSecondsRealtime(0.6f);
    }

    /// <summary>
    /// Gives an empty string without a host or active screen, so comparisons with a screen name
    /// just fail.
    /// </summary>
    private string Screen => Host?.Screens.ActiveScreen ?? "";

    /// <summary>
    /// The wait comes first because Capture saves the frame already rendered, which must show the
    /// result of the last press.
    /// </summary>
    private IEnumerator Shot(string name)
    {
        yield return new WaitForSecondsRealtime(Settle);
        Capture(name);
    }

    /// <summary>
    /// Polls once per frame against the wall clock, so the game's time scale does not change the
    /// limit. A condition that already holds costs no wait. On timeout it ends silently, and a
    /// caller that cares must test the condition again.
    /// </summary>
    private static IEnumerator Until(Func<bool> condition, float timeOut = TimeOut)
    {
        var end = DateTime.UtcNow.AddSeconds(timeOut);
        while (!condition() && DateTime.UtcNow < end)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Invokes the button itself, with no pointer involved, which is why this tour needs no
    /// TapInput. A missing button is logged and the walk goes on, so later pictures may show the
    /// wrong screen.
    /// </summary>
    private void Press(string path)
    {
        var button = Host?.Find(path)?.GetComponent<Button>();
        if (button == null)
        {
            GameLog.Error("tour: no button " + path);
            return;
        }

        button.Press();
    }
}
