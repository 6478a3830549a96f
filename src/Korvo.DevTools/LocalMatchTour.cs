/*
 * Plays a local three-player Ludo match through simulated taps and keys, with no sign-in. The
 * static Start builds the few core objects itself, fills in a guest profile and loads the
 * dashboard; the component's own Start then launches Walk. Walk sets up the match panel and hands
 * over to Play, which taps dice and tokens until a crown appears. Input and Capture must be set
 * before the coroutine needs them. Waits run on real time, while the match runs on the host's
 * scaled time.
 */
using System.Collections;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Ludo.Offline;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Input;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.DevTools;

/// <summary>
/// A developer walk through a pass-and-play match (--local-tour DIR): opens the Ludo dashboard without signing in,
/// sets up a three-player match on the local multiplayer panel and plays it to the first crown, every step by taps
/// on the window (tokens: the most advanced one offered), handing a picture of each step to <see cref="Capture"/>.
/// </summary>
public sealed class LocalMatchTour : Behaviour
{
    /// <summary>The developer option's key.</summary>
    public const string OptionKey = "local-tour";

    private const float Settle = 1.0f;

    /// <summary>Speed of the match while it is played (the walks and waits run on scaled time).</summary>
    private const float PlaySpeed = 3f;

    private const float TimeOut = 30f;
    /// <summary>
    /// Upper bound on dice taps, so a match that never finishes cannot keep the tour running.
    /// </summary>
    private const int MaxTurns = 2000;

    public Action<string> Capture = _ => { };

    public TapInput Input = null!;

    /// <summary>Starts the app on the Ludo dashboard with only the game state and an idle connection.</summary>
    public static void Start(GameHost host, PlatformServices services, TapInput input, Action<string> capture)
    {
        // Stays entered until the method returns, so it covers creating the components, the first
        // frame and the screen load.
        using var scope = new ClientContext(host, services).Enter();
        var holder = host.CreateObject(CoreObjects.HolderName);
        holder.AddComponent<Dont_Destroy_onload>();
        holder.AddComponent<GS>();
        holder.AddComponent<SocketHandler>();
        holder.AddComponent<SocketEventManager>();
        var tour = holder.AddComponent<LocalMatchTour>();
        tour.Input = input;
        tour.Capture = capture;
        // Runs a frame with the new components before GS.Inst is used and the screen is loaded.
        // Input and Capture are set by then, as the tour's own coroutine may begin here.
        host.RunFrame();
        GS.Inst.userinfo.Name = "Guest";
        GS.Inst.userinfo.Chips = 2500;
        host.Screens.LoadScreenImmediate("LudoDashBoard");
    }

    protected override void Start() => StartCoroutine(Walk());

    private string Screen => Host?.Screens.ActiveScreen ?? "";

    private IEnumerator Walk()
    {
        yield return Until(() => Screen == "LudoDashBoard" && LocalScreenController.Inst != null);
        yield return Shot("01_dashboard");

        yield return Tap("Modes/LocalMultiplayer");
        yield return Shot("02_mode_single");
        // Team-up is only pictured: the panel is closed after its names page and opened again for
        // the single mode that is played.
        yield return Tap(Local("SelectGame/CenterIcon/Teamup"));
        yield return Tap(Local("SelectGame/nextOnModeSelection"));
        yield return Shot("03_teamup_names");
        yield return Tap(Local("BackToHome"));
        yield return new WaitForSecondsRealtime(0.6f);

        yield return Tap("Modes/LocalMultiplayer");
        yield return Tap(Local("SelectGame/CenterIcon/Single"));
        yield return Tap(Local("SelectGame/nextOnModeSelection"));
        yield return Shot("04_two_players");
        yield return Tap(Local("SelectPlayerForSingleType/PlayerNameSelection/Twoplayer/SecondSelection/Caption"));
        yield return Shot("05_two_players_red_yellow");

        yield return Tap(Local("SelectPlayerForSingleType/PlayerSelection/Three"));
        yield return Shot("06_three_players");
        const string three = "SelectPlayerForSingleType/PlayerNameSelection/ThreePlayer/";
        string[] names = ["Asha", "Kabir", "Meera"];
        // Rows are numbered from 1 and the array from 0, so Player1 gets names[0], "Asha".
        for (var row = 1; row <= 3; row++)
        {
            yield return TypeName(Local(three + "Player" + row + "/Name"), names[row - 1]);
        }

        // Kabir asks for blue: Asha's row takes Kabir's green, and the match is played from green.
        yield return Tap(Local(three + "Player2/T1Player2"));
        yield return Shot("07_three_players_named");

        // Short waits here and in the next Shot take the picture about 0.25 s after the tap; the
        // defaults would wait 1.7 s and could miss the loading screen.
        yield return Tap(Local("SelectPlayerForSingleType/Play"), settle: 0.1f);
        yield return Shot("08_loading", 0.15f);
        // The tests run left to right, so GameManager.Inst is read only once the play screen and
        // the offline engine exist. Three active players mean the set-up is complete.
        yield return Until(() => Screen == "LudoPlay" && OfflinePlaying.Inst != null && GameManager.Inst.ActivePlayerList.Count == 3);
        yield return Shot("09_match_start");

        yield return Play();
        // Back to normal speed for the last picture, whichever way Play ended.
        Host!.Time.TimeScale = 1f;
        yield return Shot("11_first_crown", 1.5f);
        Host.Quit();
    }

    /// <summary>Taps the dice and the tokens until the first player has brought all four tokens home.</summary>
    private IEnumerator Play()
    {
        Host!.Time.TimeScale = PlaySpeed;
        var turns = 0;
        var midShot = false;
        // Each pass looks at the current game step, sends at most one tap and then yields a frame.
        // It ends on a crown, when a match object disappears, or after MaxTurns dice taps; only
        // the last is logged.
        while (turns < MaxTurns)
        {
            var mc = LudoMatchController.Inst;
            var gm = GameManager.Inst;
            if (mc == null || gm == null || OfflinePlaying.Inst == null)
            {
                yield break;
            }

            if (gm.ActivePlayerList.Any(p => p.PlayerHome?.WinnerCrown?.ActiveSelf == true))
            {
                yield break;
            }

            var seat = gm.GetPlayerSetIndex(mc.ActivePlayer);
            // Input.Pending must be 0, so that no second tap is queued while an earlier one is
            // still being delivered.
            if (mc.gamePlaystep == GamePlay.RollDice && seat.DiceOf is { myTurn: true } && Input.Pending == 0)
            {
                turns++;
                // Before the 40th dice tap the match drops to normal speed for one picture;
                // midShot keeps this to a single time.
                if (!midShot && turns == 40)
                {
                    midShot = true;
                    Host.Time.TimeScale = 1f;
                    yield return Shot("10_mid_match", 0.4f);
                    Host.Time.TimeScale = PlaySpeed;
                }

                TapNode(seat.Dice!.Node);
            }
            else if (mc.gamePlaystep == GamePlay.PlayerMovement && Input.Pending == 0)
            {
                // Keeps the tokens that may move and whose ring is visible, then takes the highest
                // MovementStep: of tokens at 12 and 30, the one at 30. On a tie the earlier one in
                // the list wins.
                var offered = gm.ALLKUKARIS.Where(t => t.Ring != null && t.Ring.Node.ActiveSelf && t.movement_able)
                    .OrderByDescending(t => t.MovementStep).FirstOrDefault();
                if (offered?.Player_image != null)
                {
                    // A quarter of a real second, which is 0.75 s of match time at PlaySpeed,
                    // passes before the token is tapped.
                    yield return new WaitForSecondsRealtime(0.25f);
                    TapNode(offered.Player_image.Node);
                }
            }

            yield return null;
        }

        GameLog.Error("local tour: no crown after " + turns + " turns");
    }

    private static string Local(string path) => "Dashboard/LocalScreen/" + path;

    private IEnumerator Shot(string name, float settle = Settle)
    {
        yield return new WaitForSecondsRealtime(settle);
        Capture(name);
    }

    /// <summary>
    /// Looks from the root first and falls back to the host's search. A missing object is logged
    /// and skipped without the settle wait, and the walk continues.
    /// </summary>
    private IEnumerator Tap(string path, float settle = 0.7f)
    {
        var node = Host?.Root.Find(path) ?? Host?.Find(path);
        if (node == null)
        {
            GameLog.Error("local tour: no object " + path);
            yield break;
        }

        TapNode(node);
        yield return new WaitForSecondsRealtime(settle);
    }

    private IEnumerator TypeName(string path, string name)
    {
        var field = (Host?.Root.Find(path) ?? Host?.Find(path))?.GetComponent<InputField>();
        if (field == null)
        {
            GameLog.Error("local tour: no name field " + path);
            yield break;
        }

        TapNode(field.Node);
        yield return new WaitForSecondsRealtime(0.2f);
        // Sends one Backspace per character now in the field, so a five-letter default gets five,
        // and the new name replaces the old text instead of being added to it.
        Input.Keys([.. Enumerable.Repeat(Key.Backspace, field.Text.Length)]);
        foreach (var ch in name)
        {
            Input.Type(ch.ToString());
        }

        // Enter finishes the edit before the next field is tapped.
        Input.Keys(Key.Enter);
        yield return new WaitForSecondsRealtime(0.3f);
    }

    /// <summary>
    /// Taps go through the window's input, so the node's centre in the scene has to be converted to
    /// canvas coordinates first.
    /// </summary>
    private void TapNode(Node node) => Input.Tap(Host!.SceneToCanvas(node.WorldCenter));

    /// <summary>
    /// Returns silently after TimeOut real seconds even if the condition still fails, so the next
    /// step runs either way.
    /// </summary>
    private static IEnumerator Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(TimeOut);
        while (!condition() && DateTime.UtcNow < end)
        {
            yield return null;
        }
    }
}
