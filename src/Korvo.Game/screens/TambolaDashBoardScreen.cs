/*
 * Builds the dashboard's node tree in code and wires it to its manager. Build makes the header,
 * tiles and popups first, collecting the nodes and texts that the section methods return, and then
 * adds TambolaGameManager and assigns them to its fields. Taps are not handled here: header
 * buttons and tiles send their own node name to onSelectGameButtons, while the ticket cards, the
 * settings and the chips popup call handlers of their own. Node names are therefore commands as
 * well as labels in the tree, and renaming one changes what a tap means.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Social;
using Korvo.Game.Tambola.Dashboard;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The Tambola dashboard (landscape): header with picture, name and chips; the three play modes; the ticket
/// options, settings, leave and not-enough-chips popups; the private-room screen; the loading overlay.
/// </summary>
public sealed partial class TambolaDashBoardScreen : IScreenDesign
{
    public const string ScreenName = "TambolaDashBoard";

    public string Name => ScreenName;

    /// <summary>
    /// Read anew on each access, so the click lambdas find the manager at tap time and can be
    /// created before it exists. Inst must be set by then, since the ! does no check at run time.
    /// </summary>
    private static TambolaGameManager Manager => TambolaGameManager.Inst!;

    public void Build(Node root, GameHost host)
    {
        FullScreen(root, "Background").AddComponent<Image>(i => i.SpritePath = KorvoArt.BackgroundLandscape);
        var dashboard = FullScreen(root, "TambolaDashBoard");
        var icon = Header(dashboard);
        Picture(dashboard, "Title", TambolaDashArt.Title, 0, 300, 620, 158);
        ShadowedLabel(dashboard, "Subtitle", "Mark the numbers, claim the prizes", 40, 0, 206, 1000, 56, Color.White.WithAlpha(0.85f));
        Modes(dashboard);
        ShadowedLabel(dashboard, "Footer", "Buy 1 to 3 tickets  •  Six prizes every match", 34, 0, -470, 1200, 50, Color.White.WithAlpha(0.7f));

        // The popups are built before the manager is added because their results are assigned to
        // its fields below.
        var tickets = TicketPopup(dashboard);
        var party = PartyScreen(dashboard);
        SettingScreen(dashboard);
        ExitPopUp(dashboard);
        var chips = ChipsPopUp(dashboard);

        dashboard.AddComponent<TambolaGameManager>(m =>
        {
            m.chipsOver = chips;
            m.Icon = icon;
            m.ticketsCoins = tickets;
            m.createTicketsCoins = party.Create;
            m.joinTicketsCoins = party.Join;
        });

        // Share, sound and loading hang on root beside the dashboard node, so scaling or hiding
        // that node leaves them alone.
        AddShare(root);
        SharedObjects.AddSound(root, music: true);
        SharedObjects.AddLoading(root);
    }

    /// <summary>
    /// Returns the picture loader because Build gives it to the manager as Icon. The "UserName" and
    /// "coinText" texts start empty and are not returned.
    /// </summary>
    private static IMGLoader Header(Node parent)
    {
        var header = Picture(parent, "Header", TambolaDashArt.Header, 0, 455, 1920, 170).Node;
        var profile = Add(header, "Profile", -620, 14, 640, 130);
        var icon = ProfilePicture(profile, "Icon", -250, 0, 110);
        Picture(profile, "NamePlate", LobbyArt.Plate, 20, 0, 380, 96);
        Label(profile, "UserName", "", 40, 20, 2, 340, 70, Color.White);

        var right = Add(header, "RightInfo", 560, 14, 760, 130);
        var coins = Picture(right, "Coins", LobbyArt.Plate, -180, 0, 300, 96).Node;
        Picture(coins, "CoinIcon", KorvoArt.Coin, -118, 2, 88, 88);
        Label(coins, "coinText", "", 44, 24, 2, 200, 70, Gold);
        HeaderButton(right, "LikeRate", TambolaDashArt.IconRate, 60);
        HeaderButton(right, "Setting", LobbyArt.IconSettings, 190);
        HeaderButton(right, "Back", LobbyArt.IconExit, 320);
        return icon;
    }

    /// <summary>
    /// The name is both the node's name and the command sent to the manager. The callers step x by
    /// 130 (60, 190, 320), which leaves 18 units between buttons 112 wide.
    /// </summary>
    private static void HeaderButton(Node parent, string name, string sprite, float x) =>
        Button(parent, name, sprite, x, 0, 112, 112, () => Manager.onSelectGameButtons(name));

    /// <summary>
    /// Only the second argument of a tile reaches the manager ("Play", "PlayBlitz", "Party"); the
    /// captions can be reworded without changing behaviour.
    /// </summary>
    private static void Modes(Node parent)
    {
        var modes = Add(parent, "Modes", 0, -130, 1700, 580);
        Tile(modes, "Play", TambolaDashArt.TilePlay, "Classic", "Numbers 1 to 90", -540);
        Tile(modes, "PlayBlitz", TambolaDashArt.TileBlitz, "Blitz", "Quick match, 1 to 50", 0);
        Tile(modes, "Party", TambolaDashArt.TileParty, "Party Room", "Play with friends", 540);
    }

    /// <summary>
    /// Both texts are children of the button's node, so they move and scale with the tile.
    /// </summary>
    private static void Tile(Node parent, string name, string sprite, string caption, string line, float x)
    {
        var tile = Button(parent, name, sprite, x, 0, TambolaDashArt.TileWidth, TambolaDashArt.TileHeight,
            () => Manager.onSelectGameButtons(name)).Node;
        ShadowedLabel(tile, "Text", caption, 56, 0, -164, 420, 80, Color.White);
        ShadowedLabel(tile, "Line", line, 32, 0, -222, 420, 50, Color.White.WithAlpha(0.85f));
    }

    /// <summary>"SelectTickets": the chips and one card per ticket option; returns the option price texts.</summary>
    private static List<Text> TicketPopup(Node parent)
    {
        var body = Popup(parent, "SelectTickets", "Buy Tickets", 1440, 820, -20);
        body.LocalScale = Vector3.One; // the whole popup springs open, its body with it
        Label(body, "Hint", "How many tickets will you play?", 40, -160, 280, 800, 60, InkSoft);
        ChipsBadge(body, 480, 280);
        Button(body, "TicketBack", KorvoArt.Close, 660, 350, 110, 110, () => Manager.onSelectGameButtons("TicketBack"));

        var all = Add(body, "AllTickets", 0, -60, 1320, 560);
        // Filled in loop order, so index 0 is the price text for one ticket and index 2 for three.
        // The list carries no ticket counts, so this order must stay.
        var prices = new List<Text>();
        // Indexed by the loop variable, so it needs one picture for each turn of the loop.
        string[] art = [TambolaDashArt.Tickets1, TambolaDashArt.Tickets2, TambolaDashArt.Tickets3];
        for (var i = 0; i < 3; i++)
        {
            // A new local on each turn, so a lambda that captures it keeps its own number; a
            // captured i would be shared by all turns.
            var count = i + 1;
            // (i - 1) * 440 puts the cards at -440, 0 and 440. At 400 wide they leave gaps of 40
            // and span 1280 of the 1320 available.
            var option = Picture(all, "Ticket" + count, LobbyArt.Row, (i - 1) * 440, 0, 400, 540, blocksTaps: true).Node;
            var manager = option.AddComponent<TicketManager>(t => t.ticketNumber = count);
            Picture(option, "Tickets", art[i], 0, 130, 378, 225);
            Label(option, "Count", count == 1 ? "1 Ticket" : count + " Tickets", 48, 0, -30, 360, 70, Ink);
            var price = Picture(option, "Price", LobbyArt.Badge, 0, -110, 260, 80).Node;
            Picture(price, "Coin", KorvoArt.Coin, -96, 2, 64, 64);
            // The dash is shown until a price is written into the text.
            prices.Add(Label(price, "Text", "-", 40, 24, 2, 180, 64, Ink));
            // Calls the TicketManager of this card, captured on this turn, instead of sending a
            // name to the shared manager; its ticketNumber tells the options apart.
            CaptionButton(option, "BuyBtn", KorvoArt.ButtonGreen, "Buy", 0, -205, 300, 110, () => manager.OnclickBuyPlay(), fontSize: 50);
        }

        return prices;
    }

    /// <summary>"Coins" with "coinText": the player's chips on a dark plate.</summary>
    private static void ChipsBadge(Node parent, float x, float y)
    {
        // The names "Coins" and "coinText" also occur in the header, so a search by name alone can
        // meet more than one of them.
        var coins = Picture(parent, "Coins", LobbyArt.Plate, x, y, 280, 90).Node;
        Picture(coins, "CoinIcon", KorvoArt.Coin, -108, 2, 80, 80);
        Label(coins, "coinText", "", 40, 22, 2, 190, 64, Gold);
    }

    /// <summary>
    /// The screen starts at zero scale, which hides it while its nodes stay active. The controller
    /// comes last because it needs the images of the two rows. Buttons reach it through Inst with
    /// ?., so a tap without a controller does nothing.
    /// </summary>
    private static void SettingScreen(Node parent)
    {
        var screen = FullScreen(parent, "SettingScreen");
        screen.AddComponent<Image>(i => i.SpritePath = Backdrop);
        screen.LocalScale = Vector3.Zero;
        var body = PanelBody(screen, "BG", "Settings", 1000, 780, -30);
        var backToHome = Button(screen, "BackToHome", KorvoArt.IconBack, -820, 420, 140, 140,
            () => TambolaSettingController.Inst?.OnClickBtn("Back")).Node;
        // Has a zero scale of its own on top of the screen's, so scaling up the screen alone does
        // not show this button.
        backToHome.LocalScale = Vector3.Zero;
        var sound = SettingRow(body, "SoundRow", "Sound", LobbyArt.SoundOn, "Sound", 190);
        var vibrate = SettingRow(body, "VibrationRow", "Vibration", LobbyArt.VibrateOn, "Vibration", 10);
        CaptionButton(body, "Share", KorvoArt.ButtonBlue, "Share", -210, -220, 380, 140, () => TambolaSettingController.Inst?.OnClickBtn("Share"),
            icon: LobbyArt.IconShare, fontSize: 50);
        CaptionButton(body, "Tutorial", KorvoArt.ButtonViolet, "How to Play", 210, -220, 380, 140,
            () => TambolaSettingController.Inst?.OnClickBtn("Tutorial"), icon: LobbyArt.IconTutorial, fontSize: 44);
        screen.AddComponent<TambolaSettingController>(s =>
        {
            s.sound = sound;
            s.vibrate = vibrate;
        });
    }

    /// <summary>
    /// The button argument is both the node name and the string sent to OnClickBtn. The result is
    /// the image on the button, not the row's, since that one carries the on sprite; the ! relies
    /// on Button putting an Image on its node.
    /// </summary>
    private static Image SettingRow(Node body, string rowName, string caption, string sprite, string button, float y)
    {
        var row = Picture(body, rowName, LobbyArt.Row, 0, y, 800, 160).Node;
        Label(row, "Text", caption, 52, -110, 4, 500, 90, Ink, TextAlign.MiddleLeft);
        return Button(row, button, sprite, 290, 6, 130, 130, () => TambolaSettingController.Inst?.OnClickBtn(button)).GetComponent<Image>()!;
    }

    /// <summary>
    /// Nothing here closes the popup: both answers go to the manager by name, and it decides what
    /// follows.
    /// </summary>
    private static void ExitPopUp(Node parent)
    {
        var body = Popup(parent, "ExitToLobby", "Exit", 900, 560);
        Label(body, "Message", "Do you want to go back to the game selection?", 46, 0, 50, 760, 200, Ink);
        CaptionButton(body, "exitNo", KorvoArt.ButtonRed, "No", -190, -160, 330, 140, () => Manager.onSelectGameButtons("exitNo"));
        CaptionButton(body, "exitYes", KorvoArt.ButtonGreen, "Yes", 190, -160, 330, 140, () => Manager.onSelectGameButtons("exitYes"));
    }

    private static Node ChipsPopUp(Node parent)
    {
        var body = Popup(parent, "NotEnoughChips", "Oops!", 900, 700);
        Picture(body, "Coins", LobbyArt.CoinPile, 0, 130, 260, 190);
        Label(body, "Message", "You don't have enough chips for these tickets.", 44, 0, -60, 760, 150, Ink);
        CaptionButton(body, "OkBtn", KorvoArt.ButtonGreen, "OK", 0, -225, 400, 140, () => Manager.onClickOkChipsButton());
        // Popup returns the inner body, so its parent is the whole popup, which is what the
        // manager gets as chipsOver.
        return body.Parent!;
    }
}
