using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Social;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;

namespace Korvo.DevTools;

/// <summary>
/// A developer walk through an online match against the computer (--match-tour DIR): a new player signs in as a
/// guest, opens the computer panel, plays a two-seat match with automatic play on, chats and sends an emoji on
/// the way, and plays again after a loss until a win (at most <see cref="MaxMatches"/> matches), every step by
/// taps on the window. Pictures of each step (the board, the own turn, a captured token on its way home, the chat
/// and emoji, the result) go to <see cref="Capture"/>.
/// </summary>
public sealed class MatchTour : TapTour
{
    /// <summary>The developer option's key.</summary>
    public const string OptionKey = "match-tour";

    /// <summary>The option naming the colour to play ("blue" unless given).</summary>
    public const string ColourKey = "match-tour-colour";

    private const int MaxMatches = 3;

    /// <summary>Speed of the client's walks and waits during the match, ahead of the embedded server's delays.</summary>
    private const float PlaySpeed = 2f;
    private const float TimeOut = 60f;
    private const float MatchTimeOut = 900f;

    public string Colour = "blue";

    private readonly List<(string En, JsonObject Data)> _events = [];
    private (int Seat, int Number)? _captured;
    private (int Seat, int Number, int From, int Dice)? _mover;

    public static MatchTour Start(GameHost host, TapInput input, Action<string> capture, string? colour = null)
    {
        var holder = host.CreateObject("MatchTour");
        host.DontDestroyOnLoad(holder);
        var tour = holder.AddComponent<MatchTour>();
        tour.Input = input;
        tour.Capture = capture;
        tour.Colour = colour is "red" or "green" or "yellow" ? colour : "blue";
        return tour;
    }

    protected override string TourName => "match tour";

    protected override void Start()
    {
        SocketHandler.AddOnSocketResponse(Keep);
        StartCoroutine(Walk());
    }

    protected override void OnDestroy() => SocketHandler.RemoveOnSocketResponse(Keep);

    private string Screen => Host?.Screens.ActiveScreen ?? "";

    private static bool Shown(Node? node) => node != null && node.LocalScale == Vector3.One;

    private IEnumerator Walk()
    {
        yield return Until(() => Screen is "Login" or "GameSelection" && LudoLoading.Inst is { IsOpen: false }, TimeOut);
        if (Screen == "Login")
        {
            yield return Shot("01_login");
            yield return Tap("Buttons/Guest");
        }

        yield return Until(() => Screen == "GameSelection" && LudoLoading.Inst is { IsOpen: false }, TimeOut);
        yield return Shot("02_game_selection");
        yield return Tap("GameSelection/Ludo");

        for (var match = 1; match <= MaxMatches; match++)
        {
            yield return Until(() => Screen == "LudoDashBoard" && LudoLoading.Inst is { IsOpen: false }, TimeOut);
            yield return Tap("Modes/Computer");
            yield return Tap("ComputerScreen/BG/ColorSelection/" + char.ToUpperInvariant(Colour[0]) + Colour[1..] + "Token", 0.3f);
            if (match == 1)
            {
                yield return Shot("03_computer_panel", 0.3f);
            }

            yield return Tap("ComputerScreen/BG/PlayButton", 0.2f);
            yield return Until(() => Screen == "LudoPlay" && GameManager.Inst is { ActivePlayerList.Count: > 0 } && LudoLoading.Inst is { IsOpen: false }, TimeOut);
            if (match == 1)
            {
                yield return Shot("04_match_start");
            }

            TapNode(GameManager.Inst.GetPlayerSetIndex(GS.Inst.userinfo.Player_Seat).autobutton!);
            Host!.Time.TimeScale = PlaySpeed;
            yield return Play(first: match == 1);
            Host.Time.TimeScale = 1f;

            var won = Shown(GameManager.Inst.Winner);
            yield return Shot(won ? "10_win" : "10_lose_" + match, 1.5f);
            if (won || match == MaxMatches)
            {
                break;
            }

            yield return Tap("LoseScreen/BG/HomeBtn");
        }

        Host!.Quit();
    }

    /// <summary>Watches the match to its result, stopping for the pictures on the way.</summary>
    private IEnumerator Play(bool first)
    {
        lock (_events)
        {
            _events.Clear();
        }

        _captured = null;
        _mover = null;

        var ownTurnShot = !first;
        var chatDone = !first;
        var captureShot = false;
        var end = Time.RealtimeSinceStartup + MatchTimeOut;
        while (Time.RealtimeSinceStartup < end)
        {
            var gm = GameManager.Inst;
            var mc = LudoMatchController.Inst;
            if (gm == null || mc == null)
            {
                yield break;
            }

            if (Shown(gm.Winner) || Shown(gm.Lose))
            {
                yield break;
            }

            var own = gm.GetPlayerSetIndex(GS.Inst.userinfo.Player_Seat);
            if (!ownTurnShot && own.Arrow is { ActiveSelf: true })
            {
                ownTurnShot = true;
                yield return Shot("05_own_turn", 0.3f);
            }

            if (!captureShot && _mover != null)
            {
                captureShot = true;
                yield return CaptureInProgress();
            }

            if (!chatDone && Count("UTS") >= 24)
            {
                chatDone = true;
                yield return ChatAndEmoji();
            }

            yield return null;
        }

        GameLog.Error("match tour: no result after " + MatchTimeOut + " s");
    }

    private IEnumerator ChatAndEmoji()
    {
        yield return Tap("Header/ChatBtn", 0.2f);
        yield return Until(() => ChatScreenController.Inst is { chatCell.Count: > 2 }, 10);
        yield return Shot("07_chat_panel", 0.5f);
        TapNode(ChatScreenController.Inst!.chatCell[1].Node);
        yield return Shot("08_chat_bubble", 0.9f);

        yield return Tap("Header/EmojiBtn", 0.2f);
        yield return Shot("09_emoji_panel", 0.4f);
        var cells = LudoEmojiController.Inst?.emojiList;
        if (cells is { Count: > 7 })
        {
            TapNode(cells[7]);
            yield return Shot("09_emoji_shown", 0.9f);
        }
    }

    /// <summary>Pictures of a capture: the capturing token half-way to the square, then the captured token leaving for its yard.</summary>
    private IEnumerator CaptureInProgress()
    {
        var end = Time.RealtimeSinceStartup + 5f;
        if (_mover is { } m && GameManager.Inst.GetPlayerSetIndex(m.Seat).PlayerHome is { } home && m.Number >= 1 && m.Number <= home.All_player.Count)
        {
            var mover = home.All_player[m.Number - 1];
            var half = m.From + Math.Max(1, m.Dice / 2);
            while (mover.MovementStep < half && LudoMatchController.Inst.KillingToken && Time.RealtimeSinceStartup < end)
            {
                yield return null;
            }
        }

        Capture("06_capture");
        while (CapturedTokenWalkingHome() == null && Time.RealtimeSinceStartup < end)
        {
            yield return null;
        }

        yield return Shot("06_capture_home", 0.12f);
    }

    /// <summary>The token of the last announced capture once it has left its square for the yard.</summary>
    private LudoPlayer? CapturedTokenWalkingHome()
    {
        if (_captured is not { } c || LudoMatchController.Inst.KillingToken)
        {
            return null;
        }

        var home = GameManager.Inst.GetPlayerSetIndex(c.Seat).PlayerHome;
        if (home == null || c.Number < 1 || c.Number > home.All_player.Count)
        {
            return null;
        }

        var token = home.All_player[c.Number - 1];
        var placed = home.way_Point.Concat(home.home_point).Any(s => s.PlayerAdd.Contains(token));
        return placed ? null : token;
    }

    private int Count(string en)
    {
        lock (_events)
        {
            return _events.Count(e => e.En == en);
        }
    }

    private void Keep(JsonObject ev)
    {
        if (ev["en"]?.GetValue<string>() is not { } en || ev["data"] is not JsonObject data)
        {
            return;
        }

        lock (_events)
        {
            _events.Add((en, data));
        }

        if (en is "KUK" or "MUK" && int.TryParse(BasicStuff.Trimmed(data["si"]), out var si)
            && int.TryParse(BasicStuff.Trimmed(data["kukari"]), out var kukari))
        {
            if (en == "KUK")
            {
                _captured = (si, kukari + 1);
            }
            else if (_captured != null && _mover == null && int.TryParse(BasicStuff.Trimmed(data["dv"]), out var dice))
            {
                var home = GameManager.Inst?.GetPlayerSetIndex(si).PlayerHome;
                var from = home != null && kukari < home.All_player.Count ? home.All_player[kukari].MovementStep : 0;
                _mover = (si, kukari + 1, from, dice);
            }
        }
    }
}
