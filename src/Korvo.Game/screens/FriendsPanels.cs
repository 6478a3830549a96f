/*
 * Builds the node trees for private tables under the dashboard and connects them to their
 * controllers. Build lays out the panels and the two waiting rooms; BuildPopups must run after it,
 * because it finds the friends screen, the waiting rooms and the creator's timer by node name and
 * then attaches controllers to them. Button callbacks look up a controller's Inst when tapped, so
 * the trees can be built before the controllers exist. Node names and the string keys passed to
 * the controllers are therefore contracts: renaming one here breaks a lookup or a key match. Parts
 * that start hidden are mostly scaled to zero, while the row template is deactivated.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Social;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>
/// The private tables of the dashboard: the "PlayWithFriendsScreen" panels (player count; colour, fee and the
/// create and join tabs), the creator's and the joiner's waiting rooms, the invite-friends panel, and the alert,
/// time-over and invitation popups.
/// </summary>
public static class FriendsPanels
{
    /// <summary>
    /// Name is the tile's node name, Colour is the key sent to onClickButton, and X is the tile
    /// centre. Centres lie 220 apart and tiles are 200 wide, which leaves a gap of 20 between
    /// neighbours.
    /// </summary>
    private static readonly (string Name, string Colour, string Sprite, float X)[] Colours =
    [
        ("BlueToken", "blue", "Play/token_blue", -330),
        ("RedToken", "red", "Play/token_red", -110),
        ("GreenToken", "green", "Play/token_green", 110),
        ("YellowToken", "yellow", "Play/token_yellow", 330),
    ];

    /// <summary>
    /// Read inside the callbacks at tap time, not while building. The component is added only in
    /// BuildPopups, so reading this property during Build would come too early.
    /// </summary>
    private static PlayWithFriendsController Friends => PlayWithFriendsController.Inst!;

    /// <summary>The panels of the friends screen and the two waiting rooms (lobby screens beside it).</summary>
    public static void Build(Node dashboard, Node friends, Func<Node, string, Node> lobbyScreen)
    {
        PlayerCount(friends);
        Table(PanelBody(friends, "BG", "Private Table", 960, 1260, -40));
        // The delegate makes the screen under the given name. BuildPopups later searches the
        // dashboard for the same two constants, so the screen has to be reachable from there.
        CreateRoom(lobbyScreen(dashboard, LudoGameManager.CreateWaitingRoom));
        JoinRoom(lobbyScreen(dashboard, LudoGameManager.JoinWaitingRoom));
        InvitePanel(dashboard);
    }

    /// <summary>The popups above every panel; the friends screen's controller is added with them.</summary>
    public static void BuildPopups(Node dashboard)
    {
        // Popup returns the inner body, to which the contents are added. The whole popup is the
        // body's parent, and that is what the controllers receive below.
        var alert = Popup(dashboard, "Alert", "Private Table", 860, 640);
        Label(alert, "titleText", "", 48, 0, 40, 740, 260, Ink);
        // The alert has no controller of its own: its OK goes through the friends controller under
        // the key "Ok".
        CaptionButton(alert, "Ok", KorvoArt.ButtonGreen, "OK", 0, -200, 420, 150, () => Friends.onClickButton("Ok"));

        var over = Popup(dashboard, "TimeOverPopUp", "Time Over", 860, 700);
        Picture(over, "Icon", LobbyArt.IconLost, 0, 150, 170, 170);
        Label(over, "Message", "Nobody started the match in time. The room is closed.", 44, 0, -40, 740, 160, Ink);
        // With ?. a tap does nothing while no CreateSearchingPlayer instance exists, unlike the
        // Friends callbacks, which need theirs.
        CaptionButton(over, "BackBtn", KorvoArt.ButtonGreen, "OK", 0, -230, 420, 150,
            () => CreateSearchingPlayer.Inst?.onClickTimerOverBackBtn());

        InvitationPopup(dashboard);

        // The popups come first, so that alert.Parent exists when the controller is given it. The
        // friends screen must already hang under the dashboard with this exact name.
        var friends = dashboard.Find("PlayWithFriendsScreen")!;
        friends.AddComponent<PlayWithFriendsController>(c => c.alertPopUp = alert.Parent);
        var create = dashboard.Find(LudoGameManager.CreateWaitingRoom)!;
        // The path must match the "BG" panel and its "Timer" child made in CreateRoom. The timer
        // is scaled to zero at this point, which does not keep it from being found.
        var timer = create.Find("BG/Timer")!;
        // The creator's controller gets direct references to the timer root, its bar, its text and
        // the time-over popup. "Fill" and "Text" are looked up by the names CreateRoom gave them.
        create.AddComponent<CreateSearchingPlayer>(c =>
        {
            c.timerObject = timer;
            c.timerFill = timer.Find("Fill")!.GetComponent<Image>();
            c.timerText = timer.Find("Text")!.GetComponent<Text>();
            c.timerOverObject = over.Parent;
        });
        // The joiner's room has no timer, so its controller is added without any references set
        // here.
        dashboard.Find(LudoGameManager.JoinWaitingRoom)!.AddComponent<JoinSearchingPlayer>();
    }

    /// <summary>
    /// Builds the player-count step. A row's tap only reports its key to the controller, and
    /// "NextBtn" is reported separately to move on.
    /// </summary>
    private static void PlayerCount(Node friends)
    {
        var panel = PanelBody(friends, "PlayerSelect", "Play With Friends", 960, 1260, -40);
        ShadowedLabel(panel, "Hint", "How many players?", 48, 0, 420, 800, 80, InkSoft);
        var selection = Add(panel, "PlayerSelection", 0, 60, 820, 600);
        (string Name, string Button, string Caption, float Y)[] counts =
        [
            ("TwoPlayer", "twoPlayer", "2 Players", 200), ("ThreePlayer", "threePlayer", "3 Players", 0), ("FourPlayer", "fourPlayer", "4 Players", -200),
        ];
        // The foreach variables are new on each pass, so each row's callback keeps its own key.
        // Name and Button differ in case: the node is "TwoPlayer", but the key sent is
        // "twoPlayer".
        foreach (var (name, button, caption, y) in counts)
        {
            var row = Button(selection, name, LobbyArt.Row, 0, y, 800, 160, () => Friends.onClickButton(button)).Node;
            // Sets the starting picture alone: TwoPlayer shows the filled radio and the other two
            // rows the empty one. A different default count needs this test changed as well.
            Picture(row, "SelectBtn", name == "TwoPlayer" ? LobbyArt.RadioOn : LobbyArt.RadioOff, -300, 4, 90, 90);
            Label(row, "Text", caption, 54, 60, 4, 520, 90, Ink, TextAlign.MiddleLeft);
        }

        CaptionButton(panel, "NextBtn", KorvoArt.ButtonGreen, "Next", 0, -450, 520, 170, () => Friends.onClickButton("NextBtn"));
    }

    /// <summary>
    /// Builds the colour choice and the two tab bodies. The bodies share one position and size, so
    /// only one of them may be visible at a time.
    /// </summary>
    private static void Table(Node bg)
    {
        // The tab keys are "createRoom" and "joinroom", with different capitals. They are compared
        // as strings elsewhere, so keep the spelling as it is.
        CaptionButton(bg, "CreateRoomTab", KorvoArt.ButtonViolet, "Create Room", -220, 450, 400, 130, () => Friends.onClickButton("createRoom"), fontSize: 46);
        CaptionButton(bg, "JoinRoomTab", KorvoArt.ButtonBlue, "Join Room", 220, 450, 400, 130, () => Friends.onClickButton("joinroom"), fontSize: 46);
        ShadowedLabel(bg, "ColourCaption", "Your colour", 42, 0, 330, 800, 60, InkSoft);
        var colours = Add(bg, "ColorSelection", 0, 190, 900, 220);
        foreach (var (name, colour, sprite, x) in Colours)
        {
            var tile = Button(colours, name, LobbyArt.Row, x, 0, 200, 210, () => Friends.onClickButton(colour)).Node;
            Picture(tile, "Token", sprite, 0, 30, 110, 110);
            // Blue starts as the chosen colour. The test uses the colour key, not the node name
            // "BlueToken".
            Picture(tile, "radioOnOff", colour == "blue" ? LobbyArt.RadioOn : LobbyArt.RadioOff, 0, -62, 64, 64);
        }

        var create = Add(bg, "CreateRoomScreen", 0, -230, 900, 600);
        ShadowedLabel(create, "FeeCaption", "Entry fee", 42, 0, 230, 800, 60, InkSoft);
        var main = Picture(create, "MainIcon", LobbyArt.Plate, 0, 60, 540, 250).Node;
        // The dash stands in until a fee is written, and the win text below likewise starts empty.
        // No amount is computed while building.
        Label(main, "EntryText", "Entry : -", 52, 0, 52, 480, 80, Color.White);
        var win = Picture(main, "WinBG", LobbyArt.Badge, 0, -50, 420, 100).Node;
        Label(win, "WinText", "", 50, 30, 4, 300, 80, Ink);
        Picture(win, "Coin", KorvoArt.Coin, -150, 4, 76, 76);
        // Minus and plus call their own controller methods instead of going through onClickButton
        // with a key.
        Button(create, "MinusBtn", MatchMenuArt.Minus, -360, 60, 140, 140, () => Friends.onClickMinusBtn());
        Button(create, "PlusBtn", LobbyArt.IconPlus, 360, 60, 140, 140, () => Friends.onClickPlusBtn());
        CaptionButton(create, "Create", KorvoArt.ButtonGreen, "Create", 0, -200, 520, 170, () => Friends.onClickButton("Create"));

        var join = Add(bg, "JoinRoomScreen", 0, -230, 900, 600);
        // Starts the join body at zero scale, so the create tab is the one first seen. Without
        // this both bodies would be drawn on top of each other.
        join.LocalScale = Vector3.Zero;
        ShadowedLabel(join, "CodeCaption", "Enter the room code", 42, 0, 230, 800, 60, InkSoft);
        var input = CodeInput(join);
        // The text carried by the event is ignored and the field itself is passed, so the handler
        // works on the input rather than on a copied string.
        input.OnEndEdit.AddListener(_ => Friends.OnEnterEndJoinId(input));
        CaptionButton(join, "Join", KorvoArt.ButtonGreen, "Join", 0, -200, 520, 170, () => Friends.onClickButton("Join"));
    }

    /// <summary>
    /// Builds the code field: first the plate, then the two labels, then the InputField, which
    /// needs both labels as references.
    /// </summary>
    private static InputField CodeInput(Node parent)
    {
        var node = Add(parent, "CodeInput", 0, 60, 600, 160);
        node.AddComponent<Image>(i =>
        {
            i.SpritePath = FriendsArt.CodePlate;
            // Lets the plate receive taps, so the whole 600 by 160 area can focus the field and
            // not just its text.
            i.RaycastTarget = true;
        });
        var placeholder = Label(node, "Placeholder", "ABC12", 64, 0, 0, 540, 130, Color.White.WithAlpha(0.35f));
        var text = Label(node, "Text", "", 72, 0, 0, 540, 130, Gold);
        return node.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            // Five characters, letters and digits, in line with the sample "ABC12" in the
            // placeholder. If the room code's length changes, change both.
            f.CharacterLimit = 5;
            f.ContentType = ContentType.Alphanumeric;
            f.CaretColor = Color.White;
        });
    }

    /// <summary>
    /// Builds the creator's room. Buttons report "Share", "Invite" and "Play" to
    /// CreateSearchingPlayer, which BuildPopups attaches to this room later.
    /// </summary>
    private static void CreateRoom(Node room)
    {
        var bg = PanelBody(room, "BG", "Your Room", 960, 1400, -40);
        ShadowedLabel(bg, "CodeCaption", "Room code", 40, 0, 580, 600, 60, InkSoft);
        var code = Picture(bg, "RoomCodeBg", FriendsArt.CodePlate, -40, 470, 520, 150).Node;
        Label(code, "CodeText", "", 84, 0, 4, 480, 130, Gold);
        Button(bg, "Share", LobbyArt.IconShare, 320, 470, 130, 130, () => CreateSearchingPlayer.Inst?.onSelectButton("Share"));
        Label(bg, "EntryAmountText", "Entry Amount : ", 44, 0, 350, 800, 70, Ink);
        Slots(bg);

        var timer = Add(bg, "Timer", 0, -230, 760, 160);
        // Hidden by scale, not deactivated. The controller holds this node as timerObject and can
        // bring it back by restoring the scale.
        timer.LocalScale = Vector3.Zero;
        Label(timer, "Caption", "Start the match within", 38, -100, 45, 500, 60, InkSoft, TextAlign.MiddleLeft);
        Label(timer, "Text", "", 52, 290, 45, 160, 70, Ink, TextAlign.MiddleRight);
        Picture(timer, "Track", FriendsArt.TimerTrack, 0, -30, 740, 50);
        var fill = Picture(timer, "Fill", FriendsArt.TimerFill, 0, -30, 740, 50);
        // The fill has the same place and size as the track, so where a horizontal fill stops
        // short, the track shows through. This image becomes the controller's timerFill.
        fill.FillMethod = FillMethod.Horizontal;

        CaptionButton(bg, "Invite", KorvoArt.ButtonBlue, "Invite", -200, -480, 360, 150, () => CreateSearchingPlayer.Inst?.onSelectButton("Invite"));
        CaptionButton(bg, "PlayBtn", KorvoArt.ButtonGreen, "Play", 200, -480, 360, 150, () => CreateSearchingPlayer.Inst?.onSelectButton("Play"));
    }

    /// <summary>
    /// Mirrors the creator's room without code, timer or Play button, since the joiner can only
    /// wait or invite. The node names shared with it, such as "EntryAmountText" and "AllProfile",
    /// are the same in both rooms.
    /// </summary>
    private static void JoinRoom(Node room)
    {
        var bg = PanelBody(room, "BG", "Private Table", 960, 1400, -40);
        Picture(bg, "Icon", LobbyArt.TileFriends, 0, 500, 220, 220);
        Label(bg, "EntryAmountText", "Entry Amount : ", 44, 0, 350, 800, 70, Ink);
        Slots(bg);
        Label(bg, "Hint", "Waiting for the room's creator to start the match..", 40, 0, -230, 800, 130, InkSoft);
        CaptionButton(bg, "Invite", KorvoArt.ButtonBlue, "Invite", 0, -480, 420, 150, () => JoinSearchingPlayer.Inst?.onSelectButton("Invite"));
    }

    /// <summary>"AllProfile" with the slots "Player1" … "Player4": a picture, then the name.</summary>
    private static void Slots(Node bg)
    {
        var all = Add(bg, "AllProfile", 0, 80, 920, 380);
        for (var i = 0; i < 4; i++)
        {
            // Four slots centred on zero: i = 0 to 3 gives -345, -115, 115 and 345. At 210 wide
            // they stand 20 apart. Names count from 1, so i = 0 is "Player1".
            var slot = Picture(all, "Player" + (i + 1), LobbyArt.Row, -345 + (i * 230), 0, 210, 330).Node;
            ProfilePicture(slot, "Pic", 0, 45, 140);
            // The first slot starts with an empty name in the strong ink; the other three show the
            // waiting text in the soft ink.
            Label(slot, "Name", i == 0 ? "" : WaitingRoomSlots.Waiting, 34, 0, -115, 200, 60, i == 0 ? Ink : InkSoft);
        }
    }

    /// <summary>
    /// Builds the invite list: two tabs, a scroll view for the rows, a sign-in prompt and a row
    /// template. The template must exist before the controller is added, because the controller
    /// takes it as FB_cellPrefab.
    /// </summary>
    private static void InvitePanel(Node dashboard)
    {
        var screen = FullScreen(dashboard, "InviteFriendsScreen");
        screen.AddComponent<Image>(i => i.SpritePath = Backdrop);
        screen.LocalScale = Vector3.Zero;
        var bg = PanelBody(screen, "BG", "Invite Friends", 960, 1460, -30);
        Button(bg, "BackBtn", KorvoArt.Close, 420, 680, 120, 120, () => InviteFriendsController.Inst?.onClickBackBtn());
        var tabs = Add(bg, "AllButtons", 0, 520, 880, 150);
        // Each tab is stacked from a grey base, a violet highlight in the same place and a
        // transparent button. Here the Facebook highlight is scaled to zero, so "Players" looks
        // selected at first.
        Picture(tabs, "FaceBookBase", KorvoArt.ButtonGrey, -220, 0, 420, 140);
        Picture(tabs, "GameBase", KorvoArt.ButtonGrey, 220, 0, 420, 140);
        Picture(tabs, "InviteFaceBook", KorvoArt.ButtonViolet, -220, 0, 420, 140).Node.LocalScale = Vector3.Zero;
        Picture(tabs, "InviteGame", KorvoArt.ButtonViolet, 220, 0, 420, 140);
        TabButton(tabs, "FaceBook", "Facebook", -220);
        TabButton(tabs, "Game", "Players", 220);

        var scroll = Add(bg, "InviteFrndScreenScroll", 0, -110, 880, 1080);
        var viewport = FullScreen(scroll, "Viewport");
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        var content = viewport.AddChild("Content");
        // Anchored along the viewport's top edge with the pivot at the top: the content is as wide
        // as the viewport and grows downwards as rows are added. A centred pivot would make it
        // grow both ways.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        // One fixed column turns the grid into a vertical list, and FitContent lets the height
        // follow the rows. The 12 of padding on each side leaves 880 - 24 = 856, exactly the width
        // given to Row.
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.Spacing = new Vector2(0, 18);
            g.Padding = new Padding(12, 12, 12, 12);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 1;
            g.ChildAlignment = TextAlign.UpperCenter;
            g.FitContent = true;
        });
        var scrollView = scroll.AddComponent<ScrollView>(s => s.Content = content);
        var prompt = Label(scroll, "ConnectFB", "Sign in with Facebook to invite your friends.", 44, 0, 200, 760, 200, InkSoft).Node;
        // The prompt overlaps the list area, so it starts hidden.
        prompt.LocalScale = Vector3.Zero;

        // The template hangs under the screen, not under the content, so the grid does not lay it
        // out. Being inactive, it is not shown itself.
        var template = Row(screen);
        template.SetActive(false);
        screen.AddComponent<InviteFriendsController>(c => c.FB_cellPrefab = template);
        _ = scrollView;
    }

    /// <summary>
    /// The node name doubles as the key for OnClickButtons, so renaming a tab also changes what the
    /// controller receives.
    /// </summary>
    private static void TabButton(Node tabs, string name, string caption, float x)
    {
        var tab = Button(tabs, name, null, x, 0, 420, 140, () => InviteFriendsController.Inst?.OnClickButtons(name)).Node;
        // Only the button's own image is made clear; the caption stays white and the grey or
        // violet picture beneath supplies the look.
        tab.GetComponent<Image>()!.Color = Color.Clear;
        ShadowedLabel(tab, "Text", caption, 50, 0, 4, 380, 90, Color.White);
    }

    /// <summary>The row template "InviteFb&amp;GamePrefab": the name and the invite button.</summary>
    private static Node Row(Node parent)
    {
        var row = Picture(parent, "InviteFb&GamePrefab", LobbyArt.Row, 0, 0, 856, InviteFriendsController.RowHeight).Node;
        Picture(row, "Icon", LobbyArt.ProfileIcon, -360, 4, 96, 96);
        var name = Label(row, "Name", "", 44, -70, 4, 460, 80, Ink, TextAlign.MiddleLeft);
        // The handler does nothing. The button's node is handed to the cell as InviteButton
        // instead, since the template does not yet know which friend a row stands for.
        var invite = CaptionButton(row, "InviteButton", KorvoArt.ButtonGreen, "Invite", 300, 4, 220, 100, () => { }, fontSize: 42).Node;
        row.AddComponent<InviteFriendCell>(c =>
        {
            c.Name = name;
            c.InviteButton = invite;
        });
        return row;
    }

    /// <summary>
    /// Builds the invitation popup with empty texts for sender, mode, amounts and timer.
    /// InviteNotification is added last, once the whole tree is in place.
    /// </summary>
    private static void InvitationPopup(Node dashboard)
    {
        var screen = FullScreen(dashboard, "InviteNotification");
        screen.AddComponent<Image>(i =>
        {
            i.SpritePath = Backdrop;
            // The backdrop starts switched off, so this full-screen node does not cover the
            // dashboard with its picture.
            i.Enabled = false;
        });
        var popup = PanelBody(screen, "popup", "Invitation", 880, 1000);
        Picture(popup, "Avatar", LobbyArt.ProfileIcon, 0, 300, 170, 170);
        var timerBg = Picture(popup, "timerBg", LobbyArt.Badge, 330, 300, 150, 100).Node;
        Label(timerBg, "timer", "", 50, 0, 4, 130, 80, Ink);
        Label(popup, "Name", "", 56, 0, 160, 780, 80, Ink);
        Label(popup, "Message", "invites you to a private table", 38, 0, 95, 780, 60, InkSoft);

        var info = Picture(popup, "inviteInfoBG", LobbyArt.Row, 0, -110, 780, 300).Node;
        var mode = Add(info, "Mode", 0, 90, 740, 80);
        Label(mode, "modeNameText", "", 46, 0, 0, 700, 70, Ink);
        InfoBox(info, "Entry", "EntryText", "Entrytxt", "Entry", -190);
        InfoBox(info, "Win", "WinText", "Wintxt", "Win", 190);

        CaptionButton(popup, "Decline", KorvoArt.ButtonRed, "Decline", -200, -380, 360, 150, () => InviteNotification.Inst?.OnClickDeclineButton());
        CaptionButton(popup, "Accept", KorvoArt.ButtonGreen, "Accept", 200, -380, 360, 150, () => InviteNotification.Inst?.OnClickAcceptButton());
        screen.AddComponent<InviteNotification>();
    }

    /// <summary>
    /// Nests the value one level deeper than the caption: for the entry box the path is
    /// Entry/EntryText/Entrytxt. The last two names differ only in case, so take care when
    /// searching for them.
    /// </summary>
    private static void InfoBox(Node info, string name, string textName, string valueName, string caption, float x)
    {
        var box = Add(info, name, x, -40, 340, 150);
        Label(box, "Caption", caption, 36, 0, 45, 320, 50, InkSoft);
        var text = Add(box, textName, 0, -25, 320, 80);
        Picture(text, "icon", FriendsArt.Coins, -90, 0, 70, 70);
        Label(text, valueName, "", 46, 60, 0, 200, 70, Ink, TextAlign.MiddleLeft);
    }
}
