using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Social;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Input;
using Korvo.Platform.Scene;

namespace Korvo.DevTools;

/// <summary>
/// One side of a private table between two windows on one server (--private-tour creator:DIR or joiner:DIR),
/// every step by taps. The creator signs in as a guest, creates a two-seat room, writes the room code it shows
/// to DIR/code.txt, invites the player named in DIR/joiner.txt from the invite panel, waits for the joiner's seat
/// to fill (and for DIR/joined.txt, the joiner's room shown) and presses Play. The joiner signs in, writes its name to DIR/joiner.txt, declines the invitation when
/// it pops up, types a wrong code (the refusal shows) and then the code from DIR/code.txt. Both put their match
/// on automatic play and wait for the result; pictures of each step go to DIR/ROLE/ and DIR/ROLE.done marks the
/// end of a side.
/// </summary>
public sealed class PrivateTour : TapTour
{
    /// <summary>The developer option's key.</summary>
    public const string OptionKey = "private-tour";

    public const string CodeFile = "code.txt";
    public const string JoinerFile = "joiner.txt";
    public const string JoinedFile = "joined.txt";

    private const string Friends = "PlayWithFriendsScreen/";
    private const float Wait = 60f;
    private const float MatchTimeOut = 900f;
    private const float PlaySpeed = 2f;

    public bool Creator;
    public string Folder = "";

    private readonly List<string> _events = [];

    protected override string TourName => "private tour (" + Role + ")";

    protected override int HoldFrames => 2;

    private string Role => Creator ? "creator" : "joiner";

    private string Screen => Host?.Screens.ActiveScreen ?? "";

    /// <summary>"creator:DIR" or "joiner:DIR"; null for anything else.</summary>
    public static (bool Creator, string Folder)? Parse(string value)
    {
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == value.Length - 1)
        {
            return null;
        }

        return value[..colon] switch
        {
            "creator" => (true, value[(colon + 1)..]),
            "joiner" => (false, value[(colon + 1)..]),
            _ => null,
        };
    }

    public static PrivateTour Start(GameHost host, TapInput input, bool creator, string folder, Action<string> capture)
    {
        var holder = host.CreateObject("PrivateTour");
        host.DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<PrivateTour>();
        tour.Input = input;
        tour.Creator = creator;
        tour.Folder = folder;
        tour.Capture = capture;
        return tour;
    }

    protected override void Start()
    {
        SocketHandler.AddOnSocketResponse(Keep);
        StartCoroutine(Walk());
    }

    protected override void OnDestroy() => SocketHandler.RemoveOnSocketResponse(Keep);

    private static bool Shown(Node? node) => node != null && node.LocalScale == Vector3.One;

    private IEnumerator Walk()
    {
        yield return Until(() => Screen is "Login" or "GameSelection" && LudoLoading.Inst is { IsOpen: false }, Wait);
        if (Screen == "Login")
        {
            yield return Shot("01_login");
            yield return Tap("Buttons/Guest");
        }

        yield return Until(() => Screen == "GameSelection" && LudoLoading.Inst is { IsOpen: false }, Wait);
        yield return Tap("GameSelection/Ludo");
        yield return Until(() => Screen == "LudoDashBoard" && LudoLoading.Inst is { IsOpen: false }, Wait);
        yield return Shot("02_dashboard");

        yield return Creator ? CreatorSide() : JoinerSide();
        if (Screen == "LudoPlay")
        {
            yield return PlayToResult();
        }

        File.WriteAllText(Path.Combine(Folder, Role + ".done"), Screen + "\n");
        Host!.Quit();
    }

    private IEnumerator OpenFriendsPanel()
    {
        yield return Tap("Modes/PlayWithFriends");
        yield return Tap(Friends + "PlayerSelect/PlayerSelection/TwoPlayer", 0.3f);
        yield return Tap(Friends + "PlayerSelect/NextBtn");
        yield return Until(() => PlayWithFriendsController.Inst is { Counter: 0 } && Count("GWA") > 0, Wait);
        yield return new WaitForSecondsRealtime(0.6f);
    }

    private IEnumerator CreatorSide()
    {
        yield return OpenFriendsPanel();
        yield return Shot("03_friends_create_tab", 0.3f);
        yield return Tap(Friends + "BG/CreateRoomScreen/Create");
        yield return Until(() => CreateSearchingPlayer.Inst is { Startsec: > 0 } && Count("GTI") > 0, Wait);
        yield return Shot("04_room_created");
        var room = LudoGameManager.CreateWaitingRoom + "/BG/";
        var code = Host!.Find(room + "RoomCodeBg/CodeText")?.GetComponent<Text>()?.Content.Trim() ?? "";
        GameLog.Log(TourName + ": room code on screen " + code);
        Write(CodeFile, code);

        // The invitation: the joiner's name comes from its file, its row from the invite panel.
        string? joiner = null;
        yield return Until(() => (joiner = Read(JoinerFile)) != null, Wait);
        yield return Tap(room + "Invite");
        InviteFriendCell? row = null;
        yield return Until(() => (row = InviteFriendsController.Inst?.Gcells.FirstOrDefault(c => c.Name?.Content == joiner)) != null, Wait);
        yield return Shot("05_invite_panel", 0.5f);
        if (row?.InviteButton is { } invite)
        {
            TapNode(invite);
            yield return Shot("06_invitation_sent", 0.8f);
        }
        else
        {
            GameLog.Error(TourName + ": " + (joiner ?? "the joiner") + " is not in the invite panel");
        }

        yield return Tap("InviteFriendsScreen/BG/BackBtn");

        // The joiner comes in by the code: its name fills the other slot.
        var slots = CreateSearchingPlayer.Inst;
        yield return Until(() => slots != null && new[] { slots.player1, slots.player2, slots.player3, slots.player4 }.Any(t => t?.Content == joiner), Wait * 2);
        yield return Shot("07_room_joined");

        // Play once the joiner's window has shown its room.
        yield return Until(() => Read(JoinedFile) != null, 20f);
        yield return Tap(room + "PlayBtn");
        yield return UntilAtTable();
    }

    private IEnumerator JoinerSide()
    {
        Write(JoinerFile, GS.Inst.userinfo.Name);
        yield return Until(() => Count("IFPT") > 0, Wait);
        if (Count("IFPT") > 0)
        {
            yield return Shot("03_invitation", 1.2f);
            yield return Tap("InviteNotification/popup/Decline");
        }
        else
        {
            GameLog.Error(TourName + ": no invitation came");
        }

        string? code = null;
        yield return Until(() => (code = Read(CodeFile)) != null, Wait);
        yield return OpenFriendsPanel();
        yield return Tap(Friends + "BG/JoinRoomTab");

        // A wrong code first: the server's refusal shows in the alert.
        yield return TypeCode(code == "ZZZZZ" ? "YYYYY" : "ZZZZZ");
        yield return Shot("04_wrong_code_typed", 0.3f);
        yield return Tap(Friends + "BG/JoinRoomScreen/Join");
        yield return Until(() => Count("WC") > 0 && PanelAnim.IsShown(Host!.Find("Alert")), Wait);
        yield return Shot("05_wrong_code_alert");
        yield return Tap("Alert/BG/Ok");

        yield return TypeCode(code ?? "");
        yield return Shot("06_code_typed", 0.3f);
        yield return Tap(Friends + "BG/JoinRoomScreen/Join");
        yield return Until(() => Count("GTI") > 0 && Shown(Host!.Find(LudoGameManager.JoinWaitingRoom)), Wait);
        yield return Shot("07_room_joined");
        Write(JoinedFile, code ?? "");
        yield return UntilAtTable();
    }

    /// <summary>Focuses the code field by a tap, clears it, types the code and ends the edit with Enter.</summary>
    private IEnumerator TypeCode(string code)
    {
        yield return Tap(Friends + "BG/JoinRoomScreen/CodeInput", 0.3f);
        Input.Keys([Key.End, .. Enumerable.Repeat(Key.Backspace, 8)]);
        Input.Type(code);
        Input.Keys(Key.Enter);
        yield return new WaitForSecondsRealtime(0.4f);
    }

    private IEnumerator UntilAtTable()
    {
        yield return Until(() => Screen == "LudoPlay" && GameManager.Inst is { ActivePlayerList.Count: > 0 } && LudoLoading.Inst is { IsOpen: false }, Wait);
        if (Screen != "LudoPlay")
        {
            GameLog.Error(TourName + ": the match did not start");
        }
    }

    private IEnumerator PlayToResult()
    {
        yield return Shot("08_match_start");
        TapNode(GameManager.Inst.GetPlayerSetIndex(GS.Inst.userinfo.Player_Seat).autobutton!);
        Host!.Time.TimeScale = PlaySpeed;
        yield return new WaitForSecondsRealtime(8f);
        Capture("09_match");
        var end = Time.RealtimeSinceStartup + MatchTimeOut;
        while (Time.RealtimeSinceStartup < end && GameManager.Inst is { } gm && !Shown(gm.Winner) && !Shown(gm.Lose))
        {
            yield return null;
        }

        Host.Time.TimeScale = 1f;
        var won = GameManager.Inst is { } g && Shown(g.Winner);
        yield return Shot(won ? "10_result_win" : "10_result_lose", 1.5f);
    }

    private void Write(string file, string text)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, file);
        File.WriteAllText(path + ".part", text + "\n");
        File.Move(path + ".part", path, overwrite: true);
    }

    private string? Read(string file)
    {
        var path = Path.Combine(Folder, file);
        return File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } text ? text : null;
    }

    private int Count(string en)
    {
        lock (_events)
        {
            return _events.Count(e => e == en);
        }
    }

    private void Keep(JsonObject ev)
    {
        if (ev["en"]?.GetValue<string>() is { } en)
        {
            lock (_events)
            {
                _events.Add(en);
            }
        }
    }
}
