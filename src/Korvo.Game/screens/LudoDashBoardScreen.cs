/*
 * Assembles the Ludo lobby as one node tree, with its hidden screens built up front and revealed
 * later. Helpers lay out the visible parts, LobbyScreen gives the lobby screens their common
 * frame, and controllers are attached once the nodes they are given exist. Taps flow through
 * closures to LudoGameManager, LudoSettingController or LudoStatictisController, found through
 * their static Inst at tap time. Several of these calls pass a button's name as the action, so
 * node names and handler strings must stay in step.
 */
using System.Numerics;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The Ludo dashboard: header with name, chips and the sound and vibration toggles; the four ways to play; the dock
/// with settings, statistics and exit; the six lobby screens, the exit prompt, the not-enough-chips popup and the
/// loading overlay; the private tables' panels, waiting rooms and popups (<see cref="FriendsPanels"/>).
/// </summary>
public sealed class LudoDashBoardScreen : IScreenDesign
{
    public const string ScreenName = "LudoDashBoard";

    public string Name => ScreenName;

    /// <summary>
    /// Read when a button is tapped, not while the tree is built, so closures may be created before
    /// Build attaches the manager. A tap with no manager present would throw.
    /// </summary>
    private static LudoGameManager Manager => LudoGameManager.Inst!;

    public void Build(Node root, GameHost host)
    {
        FullScreen(root, "Background").AddComponent<Image>(i => i.SpritePath = "Common/bg");
        var dashboard = FullScreen(root, "Dashboard");
        var header = Header(dashboard);
        Title(dashboard);
        Modes(dashboard);
        Dock(dashboard);

        var local = LobbyScreen(dashboard, "LocalScreen");
        // The three panels share one place and size, so they cover one another if shown together.
        // They are added before LocalScreenDesign.Build, which is handed the screen with its
        // panels in place.
        PanelBody(local, "SelectGame", "Local Multiplayer", 960, 1260, -40);
        PanelBody(local, "SelectPlayerForSingleType", "Select Players", 960, 1260, -40);
        PanelBody(local, "SelectPlayerForTeamUp", "Team Up", 960, 1260, -40);
        LocalScreenDesign.Build(local);
        PanelBody(LobbyScreen(dashboard, "ComputerScreen"), "BG", "Play vs Computer", 960, 1260, -40);
        PanelBody(LobbyScreen(dashboard, "PlayOnlineScreen"), "BG", "Play Online", 960, 1260, -40);
        MatchmakingPanels.Build(dashboard);
        var friends = LobbyScreen(dashboard, "PlayWithFriendsScreen");
        // Passes the LobbyScreen method itself, so screens made there can get the same dim layer,
        // zero scale and back button as the ones made here.
        FriendsPanels.Build(dashboard, friends, LobbyScreen);
        SettingScreen(dashboard);
        StatisticsScreen(dashboard);
        ExitPopUp(dashboard);
        var chips = ChipsPopUp(dashboard);
        FriendsPanels.BuildPopups(dashboard);

        // Added after the header and the chips popup, because the fields below are filled from
        // them at once.
        var manager = dashboard.AddComponent<LudoGameManager>();
        manager.chipsOver = chips;
        // Find goes by node name: this string and the next must match the names given in Header,
        // or Build throws here.
        manager.Soundbtn = header.Find("SoundBtn")!.GetComponent<Image>();
        manager.VibrateBtn = header.Find("VibrateBtn")!.GetComponent<Image>();

        AddShare(root);
        SharedObjects.AddSound(root, music: true);
        SharedObjects.AddLoading(root);
    }

    private static Node Header(Node parent)
    {
        var header = Picture(parent, "Header", "Lobby/header", 0, 845, 1080, 230).Node;
        ProfilePicture(header, "Avatar", -452, 22, 120);

        var name = Picture(header, "UserName", "Lobby/plate", -205, 22, 300, 100).Node;
        // Starts empty, as CoinText does below; this class fills neither of them.
        Label(name, "NameText", "", 40, 0, 4, 260, 70, Color.White);

        var coins = Picture(header, "UserCoins", "Lobby/plate", 115, 22, 270, 100).Node;
        Picture(coins, "CoinIcon", "Common/coin", -100, 4, 92, 92);
        Label(coins, "CoinText", "", 44, 28, 4, 180, 70, Gold);

        Button(header, "SoundBtn", "Dashboard/sound_on", 335, 22, 118, 118, () => Manager.SoundManage());
        Button(header, "VibrateBtn", "Dashboard/vibrate_on", 463, 22, 118, 118, () => Manager.VibrateManage());
        return header;
    }

    private static void Title(Node parent)
    {
        Picture(parent, "Title", "Lobby/title_ludo", 0, 660, 560, 200);
        ShadowedLabel(parent, "Subtitle", "Choose how you want to play", 40, 0, 555, 900, 60, Color.White.WithAlpha(0.85f));
    }

    private static void Modes(Node parent)
    {
        // Tiles of 480 by 560 centred at 250 and 290 from the middle leave gaps of 20 between
        // them. Together they cover 980 by 1140, a margin of 10 on each side of this 1000 by 1160
        // box.
        var modes = Add(parent, "Modes", 0, -82, 1000, 1160);
        Tile(modes, "LocalMultiplayer", "Lobby/tile_local", "Pass & Play", -250, 290);
        Tile(modes, "Computer", "Lobby/tile_computer", "Vs Computer", 250, 290);
        Tile(modes, "OnlineMultiplayer", "Lobby/tile_online", "Play Online", -250, -290);
        Tile(modes, "PlayWithFriends", "Lobby/tile_friends", "With Friends", 250, -290);
    }

    private static void Tile(Node parent, string name, string sprite, string caption, float x, float y)
    {
        // The name serves twice, as the node's name and as the action sent to onClickButtons, so
        // renaming a tile also changes what its tap asks for.
        var tile = Button(parent, name, sprite, x, y, 480, 560, () => Manager.onClickButtons(name)).Node;
        ShadowedLabel(tile, "Text", caption, 52, 0, -188, 420, 90, Color.White);
    }

    private static void Dock(Node parent)
    {
        var dock = Picture(parent, "Dock", "Lobby/dock", 0, -828, 1020, 250).Node;
        DockButton(dock, "Setting", "Lobby/icon_settings", "Settings", -320);
        DockButton(dock, "Statistics", "Lobby/icon_stats", "Statistics", 0);
        DockButton(dock, "Back", "Lobby/icon_exit", "Exit", 320);
    }

    private static void DockButton(Node dock, string name, string icon, string caption, float x)
    {
        // As in Tile, the node name is also the action. The caption is display text alone: the
        // button captioned Exit sends "Back".
        var button = Button(dock, name, icon, x, 26, 150, 150, () => Manager.onClickButtons(name)).Node;
        ShadowedLabel(button, "Text", caption, 34, 0, -98, 260, 50, Color.White);
    }

    /// <summary>A lobby screen: a full-screen dim layer (hidden) with its back button; panels are added to it.</summary>
    private static Node LobbyScreen(Node parent, string name)
    {
        var screen = FullScreen(parent, name);
        screen.AddComponent<Image>(i => i.SpritePath = Backdrop);
        // Zero scale hides the screen without deactivating its node, so showing it means restoring
        // the scale, not calling SetActive.
        screen.LocalScale = Vector3.Zero;
        BackButton(screen, () => Manager.onClickBackToHome());
        return screen;
    }

    private static void SettingScreen(Node parent)
    {
        var screen = LobbyScreen(parent, "SettingScreen");
        var body = PanelBody(screen, "BG", "Settings", 920, 1080, -20);
        // Rows are 170 tall with centres 190 apart (300 and 110), so a gap of 20 stays between
        // them.
        var sound = SettingRow(body, "SoundRow", "Sound", "Dashboard/sound_on", "Sound", 300);
        var vibrate = SettingRow(body, "VibrationRow", "Vibration", "Dashboard/vibrate_on", "Vibration", 110);
        CaptionButton(body, "Share", "Common/btn_blue", "Share", 0, -110, 700, 160, () => LudoSettingController.Inst?.OnClickBtn("Share"),
            icon: "Lobby/icon_share");
        CaptionButton(body, "Tutorial", "Common/btn_violet", "How to Play", 0, -300, 700, 160,
            () => LudoSettingController.Inst?.OnClickBtn("Tutorial"), icon: "Lobby/icon_tutorial");
        // Attached once both toggle images exist to be handed over. The button closures above
        // reach it through Inst and do nothing while that is null.
        var controller = screen.AddComponent<LudoSettingController>();
        controller.sound = sound;
        controller.vibrate = vibrate;
    }

    private static Image SettingRow(Node body, string rowName, string caption, string sprite, string button, float y)
    {
        var row = Picture(body, rowName, "Lobby/row", 0, y, 780, 170).Node;
        Label(row, "Text", caption, 54, -90, 4, 520, 90, Ink, TextAlign.MiddleLeft);
        // Returns the image of the toggle button, not of the row, since that is what the
        // controller stores. The button string is both the node name and the argument of
        // OnClickBtn.
        return Button(row, button, sprite, 285, 6, 140, 140, () => LudoSettingController.Inst?.OnClickBtn(button)).GetComponent<Image>()!;
    }

    private static void StatisticsScreen(Node parent)
    {
        var screen = LobbyScreen(parent, "StatictisScreen");
        var body = PanelBody(screen, "BG", "Statistics", 920, 1320, -20);
        ProfilePicture(body, "Avatar", 0, 420, 170);
        var controller = screen.AddComponent<LudoStatictisController>();
        // Read once, while the screen is built, so a later change of name or chips does not reach
        // the rows by itself. Country, wins and losses are not taken from here and begin as a
        // dash.
        var user = GS.Inst.userinfo;
        // Rows are 136 tall and step down by 150, from 230 to -370, leaving gaps of 14. The next
        // step would be -520, where the Share button already stands at -530, so a sixth row needs
        // a new layout.
        controller.userName = StatRow(body, "UserName", "Name", "Dashboard/profile_ic", 230, user.Name);
        controller.chips = StatRow(body, "Chips", "Chips", "Common/coin", 80, BasicStuff.ShortNumber(user.Chips));
        controller.nationality = StatRow(body, "Nationality", "Country", "Lobby/icon_flag", -70, "-");
        controller.win = StatRow(body, "Win", "Games Won", "Lobby/icon_trophy", -220, "-");
        controller.lose = StatRow(body, "Lose", "Games Lost", "Lobby/icon_lost", -370, "-");
        CaptionButton(body, "Share", "Common/btn_blue", "Share", 0, -530, 600, 150, () => LudoStatictisController.Inst?.OnShareClick(),
            icon: "Lobby/icon_share");
    }

    /// <summary>A statistics row; the value shows <paramref name="value"/> until the server's answer fills it.</summary>
    private static Text StatRow(Node body, string name, string caption, string icon, float y, string value)
    {
        var row = Picture(body, name, "Lobby/row", 0, y, 800, 136).Node;
        Picture(row, "Icon", icon, -325, 4, 88, 88);
        Label(row, "Caption", caption, 42, -110, 4, 300, 70, InkSoft, TextAlign.MiddleLeft);
        // Handing back the value text lets the controller overwrite it directly, without searching
        // the tree for it.
        return Label(row, "Value", value, 46, 170, 4, 380, 70, Ink, TextAlign.MiddleRight);
    }

    private static void ExitPopUp(Node parent)
    {
        var body = Popup(parent, "ExitToLobby", "Exit", 860, 640);
        Label(body, "Message", "Do you want to go back to the lobby?", 50, 0, 60, 720, 220, Ink);
        // Both answers go to the same handler, which can tell them apart just by the string
        // passed.
        CaptionButton(body, "exitNo", "Common/btn_red", "No", -190, -190, 340, 150, () => Manager.onClickButtons("exitNo"));
        CaptionButton(body, "exitYes", "Common/btn_green", "Yes", 190, -190, 340, 150, () => Manager.onClickButtons("exitYes"));
    }

    private static Node ChipsPopUp(Node parent)
    {
        var body = Popup(parent, "NotEnoughChips", "Oops!", 860, 860);
        Picture(body, "Coins", "Lobby/coin_pile", 0, 200, 300, 220);
        Label(body, "Message", "You don't have enough chips to join this table.", 48, 0, -40, 740, 200, Ink);
        CaptionButton(body, "OkBtn", "Common/btn_green", "OK", 0, -290, 420, 150, () => Manager.onClickOkChipsButton());
        // Popup returns the inner body, so the parent is handed back: the manager's chipsOver must
        // refer to the whole popup, not to its contents alone.
        return body.Parent!;
    }
}
