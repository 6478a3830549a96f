/*
 * Fills two existing dashboard panels with the controls for starting a match: an online one with
 * an entry fee and a free one against the computer. Build finds each panel, lays out its BG node
 * and then attaches the panel's controller. Both panels share Seats and ColourChoice, which report
 * a tap by passing a string key to the select callback and so to the controller's onSelectButton.
 * Nothing here changes a choice or starts a match itself; the buttons only call the controller.
 */
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The contents of the dashboard's "PlayOnlineScreen" (seats, colour, entry fee with the quoted prize, Play) and
/// "ComputerScreen" (seats, colour, Play) panels.
/// </summary>
public static class MatchmakingPanels
{
    /// <summary>
    /// Name is the node name and Colour the key sent on a tap. The X steps of 220 leave gaps of 20
    /// between tiles 200 wide, so the row spans -430 to 430 inside its parent of 900.
    /// </summary>
    private static readonly (string Name, string Colour, string Sprite, float X)[] Colours =
    [
        ("BlueToken", "blue", "Play/token_blue", -330),
        ("RedToken", "red", "Play/token_red", -110),
        ("GreenToken", "green", "Play/token_green", 110),
        ("YellowToken", "yellow", "Play/token_yellow", 330),
    ];

    public static void Build(Node dashboard)
    {
        // Both panels and their BG nodes must already be in the dashboard, since the lookups are
        // not checked.
        var online = dashboard.Find("PlayOnlineScreen")!;
        Online(online.Find("BG")!);
        online.AddComponent<OnlineController>();

        var computer = dashboard.Find("ComputerScreen")!;
        Computer(computer.Find("BG")!);
        computer.AddComponent<ComputerScreenController>();
    }

    private static void Online(Node bg)
    {
        // Inst is read at each tap and not during layout, because Build attaches the controller
        // only after this method returns.
        static OnlineController Panel() => OnlineController.Inst!;
        Seats(bg, 420, name => Panel().onSelectButton(name));
        ColourChoice(bg, 170, name => Panel().onSelectButton(name));

        ShadowedLabel(bg, "FeeCaption", "Entry fee", 44, 0, -20, 800, 70, InkSoft);
        var game = Add(bg, "GameSelection", 0, -190, 900, 260);
        var main = ScreenKit.Picture(game, "MainIcon", LobbyArt.Plate, 0, 0, 540, 250).Node;
        Label(main, "EntryText", "Entry : -", 52, 0, 52, 480, 80, Color.White);
        var win = ScreenKit.Picture(main, "WinBG", LobbyArt.Badge, 0, -50, 420, 100).Node;
        Label(win, "WinText", "", 50, 30, 4, 300, 80, Ink);
        ScreenKit.Picture(win, "Coin", KorvoArt.Coin, -150, 4, 76, 76);
        Button(game, "MinusBtn", MatchMenuArt.Minus, -360, 0, 140, 140, () => Panel().onClickMinusBtn());
        Button(game, "PlusBtn", LobbyArt.IconPlus, 360, 0, 140, 140, () => Panel().onClickPlusBtn());

        CaptionButton(bg, "PlayButton", KorvoArt.ButtonGreen, "Play", 0, -450, 520, 170, () => Panel().onclickPlayNowBtn());
    }

    private static void Computer(Node bg)
    {
        static ComputerScreenController Panel() => ComputerScreenController.Inst!;
        ScreenKit.Picture(bg, "Icon", LobbyArt.TileComputer, 0, 390, 300, 300);
        Seats(bg, 140, name => Panel().onSelectButton(name));
        ColourChoice(bg, -100, name => Panel().onSelectButton(name));
        Label(bg, "Hint", "Free to play: no entry fee", 40, 0, -300, 800, 70, InkSoft);
        CaptionButton(bg, "PlayButton", KorvoArt.ButtonGreen, "Play", 0, -450, 520, 170, () => Panel().onclickPlayNowBtn());
    }

    /// <summary>"PlayerSelection" with the rows "TwoPlayer" and "FourPlayer", each with its radio mark "SelectBtn".</summary>
    private static void Seats(Node bg, float y, Action<string> select)
    {
        var seats = Add(bg, "PlayerSelection", 0, y, 900, 150);
        foreach (var (name, button, caption, x) in new[] { ("TwoPlayer", "twoPlayer", "2 Players", -220f), ("FourPlayer", "fourPlayer", "4 Players", 220f) })
        {
            // The key (twoPlayer) and the node name (TwoPlayer) differ only in case, so they are
            // easy to mix up. Each pass has its own loop variables, so each row sends its own key.
            var row = Button(seats, name, LobbyArt.Row, x, 0, 400, 140, () => select(button)).Node;
            ScreenKit.Picture(row, "SelectBtn", name == "TwoPlayer" ? OnlineController.RadioOn : OnlineController.RadioOff, -130, 4, 80, 80);
            Label(row, "Text", caption, 48, 50, 4, 260, 80, Ink);
        }
    }

    /// <summary>"ColorSelection" with a tile per colour ("BlueToken" …), each with its radio mark "radioOnOff".</summary>
    private static void ColourChoice(Node bg, float y, Action<string> select)
    {
        var colours = Add(bg, "ColorSelection", 0, y, 900, 220);
        foreach (var (name, colour, sprite, x) in Colours)
        {
            var tile = Button(colours, name, LobbyArt.Row, x, 0, 200, 210, () => select(colour)).Node;
            ScreenKit.Picture(tile, "Token", sprite, 0, 30, 110, 110);
            // Blue starts marked on both panels. This sets only the first picture; the tap
            // callback passes on the key and leaves the mark alone.
            ScreenKit.Picture(tile, "radioOnOff", colour == "blue" ? OnlineController.RadioOn : OnlineController.RadioOff, 0, -62, 64, 64);
        }
    }
}
