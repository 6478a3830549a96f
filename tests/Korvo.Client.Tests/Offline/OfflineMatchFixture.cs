using Korvo.Game.Ludo.Match;
using Korvo.Game.Ludo.Offline;
using Korvo.Game.Screens;

namespace Korvo.Client.Tests.Offline;

/// <summary>
/// The real "LudoPlay" screen on a headless host, loaded for a pass-and-play match as the set-up panel leaves the
/// global state: mode, player count, names and the first player's colour, with a seeded dice.
/// </summary>
internal sealed class OfflineMatchFixture : HostFixture
{
    public OfflineMatchFixture(int players, GS.OfflineMode mode = GS.OfflineMode.Single, string firstColour = "blue",
        Func<Random>? random = null, Action<GS>? before = null)
    {
        Host.Screens.Register(new LudoPlayScreen());
        Host.StepFrames(1);

        var gs = GS.Inst;
        gs.gameType = GS.GameType.OFFLINELOCAL;
        gs.offlineMode = mode;
        gs.userinfo.tokenColor = firstColour;
        gs.offlinedata.maxseat = players;
        gs.offlinedata.FirstplayerName = "Ana";
        gs.offlinedata.TwoplayerName = "Ben";
        gs.offlinedata.ThreeplayerName = "Cal";
        gs.offlinedata.FourplayerName = "Dev";
        before?.Invoke(gs);
        OfflinePlaying.RandomSource = random ?? (() => new Random(1));
        Host.Screens.LoadScreenImmediate(LudoPlayScreen.ScreenName);
        Host.StepFrames(1);
    }

    public OfflinePlaying Engine => OfflinePlaying.Inst!;

    public GameManager Gm => GameManager.Inst;

    public LudoMatchController Mc => LudoMatchController.Inst;

    public Players Panel(int seat) => Gm.GetPlayerSetIndex(seat);

    public LudoHomeController Home(int seat) => Panel(seat).PlayerHome!;

    public LudoHomeController HomeOf(string colour) => Mc.bc.home_controller.Single(h => h.tokeColor == colour);

    public LudoPlayer Token(int seat, int number) => Home(seat).All_player[number - 1];

    /// <summary>Whether the seat's dice waits for its tap.</summary>
    public bool WaitsForRoll(int seat) =>
        Mc.ActivePlayer == seat && Mc.gamePlaystep == GamePlay.RollDice && Panel(seat).DiceOf!.myTurn;

    /// <summary>Tokens showing their selection ring: the player must choose one.</summary>
    public List<LudoPlayer> Offered() =>
        [.. Gm.ALLKUKARIS.Where(t => t.Ring != null && t.Ring.Node.ActiveSelf && t.movement_able)];

    /// <summary>Runs frames until the next turn waits for its roll (or the match is decided).</summary>
    public bool RunToNextRoll(double limit = 15) =>
        Host.RunUntil(() => Engine.winnerDeclare || (Mc.gamePlaystep == GamePlay.RollDice && Panel(Mc.ActivePlayer).DiceOf!.myTurn), limit);

    /// <summary>Taps the active seat's dice through a real click and runs until the turn moves on or asks for a token.</summary>
    public void Roll()
    {
        Host.Click(Panel(Mc.ActivePlayer).Dice!.Node);
        Host.StepFrames(1);
    }
}
