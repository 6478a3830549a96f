using System.Numerics;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Ludo.Offline;
using Korvo.Game.Screens;
using Korvo.Platform.Input;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Offline;

/// <summary>
/// The real Ludo dashboard and match screens on a headless host with the game's global objects; the local
/// multiplayer panel is opened from the dashboard by clicks.
/// </summary>
internal sealed class LocalPanelFixture : HostFixture
{
    public LocalPanelFixture(Action<GS>? before = null)
    {
        Host.Screens.Register(new LudoDashBoardScreen());
        Host.Screens.Register(new LudoPlayScreen());
        OfflinePlaying.RandomSource = () => new Random(3);
        before?.Invoke(GS.Inst);
        Host.Screens.LoadScreenImmediate(LudoDashBoardScreen.ScreenName);
        Host.StepFrames();
    }

    public LocalScreenController Panel => LocalScreenController.Inst!;

    public Node Node(string path) => Host.FindRequired(Under(path));

    public bool Shown(string path) => Node(path).LocalScale == Vector3.One;

    public string? Sprite(string path) => Node(path).GetComponent<Image>()?.SpritePath;

    /// <summary>Clicks through real pointer events and lets the panel tweens finish.</summary>
    public void Click(string path)
    {
        Host.Click(Under(path));
        Host.Advance(0.6);
    }

    /// <summary>Opens the panel from the dashboard, picks the mode and goes on to the players panel.</summary>
    public void Open(string mode = "Single")
    {
        Host.Click("Modes/LocalMultiplayer");
        Host.Advance(0.6);
        Click("SelectGame/CenterIcon/" + mode);
        Click("SelectGame/nextOnModeSelection");
    }

    /// <summary>Replaces the name in an input by clicking it and typing.</summary>
    public void TypeName(string path, string name)
    {
        var input = Node(path).GetComponent<InputField>()!;
        Host.Click(Node(path));
        Assert.True(input.IsFocused, path + " did not take the focus");
        Host.PressKey([.. Enumerable.Repeat(Key.Backspace, input.Text.Length)]);
        Host.Type(name);
        Host.PressKey(Key.Enter);
    }

    public string Text(string path) => Node(path).GetComponent<InputField>()!.Text;

    /// <summary>Presses "Play" on the open panel and runs until the match screen has set up its table.</summary>
    public void Play(string panel)
    {
        Host.Click(Under(panel + "/Play"));
        Assert.True(Host.RunUntil(() => Host.Screens.ActiveScreen == LudoPlayScreen.ScreenName && OfflinePlaying.Inst != null
            && GameManager.Inst.ActivePlayerList.Count == GS.Inst.offlinedata.maxseat, 5), "the match screen did not open");
    }

    /// <summary>Name and colour of each seat of the match, by seat.</summary>
    public Dictionary<int, (string Name, string Colour)> Seats() =>
        GameManager.Inst.ActivePlayerList.ToDictionary(p => p.SeatIndex, p => (p.UserName!.Content, p.tokenColor));

    private static string Under(string path) => "Dashboard/LocalScreen/" + path;
}
