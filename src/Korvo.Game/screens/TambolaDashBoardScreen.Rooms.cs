/*
 * Lays out the private-room part of the Tambola dashboard and connects it to
 * TambolaCreateJoinController. PartyScreen is the entry point: it builds the main screen, calls
 * one method for each popup or notice, and passes the nodes they return to the controller, which
 * it attaches last. Taps mostly reach the controller as string keys through onSelectGameButtons,
 * so the strings are part of the contract with it. Popups and notices start at scale zero, and
 * nothing here opens them.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Tambola.Dashboard;
using Korvo.Game.Tambola.Rooms;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using static Korvo.Game.Screens.ScreenKit;

namespace Korvo.Game.Screens;

/// <summary>The private-room screen "CreateJoin": create and join popups, the waiting room, the notices.</summary>
public sealed partial class TambolaDashBoardScreen
{
    /// <summary>
    /// Shared by the empty seats and the player entries, so that an entry covers a seat exactly;
    /// changing it moves both.
    /// </summary>
    public const float SeatWidth = 280;
    public const float SeatSpacing = 40;

    /// <summary>
    /// Looked up again at each use. The click handlers rely on this, because they are created
    /// before PartyScreen attaches the controller; reading it during layout would be too early on a
    /// first build.
    /// </summary>
    private static TambolaCreateJoinController Rooms => TambolaCreateJoinController.Inst!;

    /// <summary>
    /// Returns the price labels of the create and join popups, three in each list in ticket order,
    /// so that the caller can fill in the prices, which start as a dash.
    /// </summary>
    private static (List<Text> Create, List<Text> Join) PartyScreen(Node parent)
    {
        var screen = FullScreen(parent, "CreateJoin");
        screen.AddComponent<Image>(i => i.SpritePath = Backdrop);
        screen.LocalScale = Vector3.Zero;
        var bg = PanelBody(screen, "BG", "Private Room", 1300, 780, -30);
        bg.LocalScale = Vector3.One; // the whole screen springs open, its body with it
        Label(bg, "Hint", "Open a room and share its code, or join a friend's.", 38, -150, 250, 860, 60, InkSoft);
        ChipsBadge(bg, 440, 250);
        ChoiceCard(bg, "Create", TambolaDashArt.CardCreate, "Create Room", "Get a code to share", -270);
        ChoiceCard(bg, "Join", TambolaDashArt.CardJoin, "Join Room", "Type a friend's code", 270);
        // This button goes to the game manager and not to Rooms, and a tap does nothing while
        // there is no manager.
        Button(screen, "PartyBack", KorvoArt.IconBack, -820, 420, 140, 140, () => TambolaGameManager.Inst?.onSelectGameButtons("PartyBack"));

        var create = CreatePopup(screen, out var createRadios);
        var join = JoinPopup(screen, out var joinRadios);
        WaitingRoom(screen, out var players, out var notifyOpponent);
        EndGamePopup(screen);
        var notify = RequestNotice(screen);
        var template = Entry(screen);
        // The template serves only as the model for player entries, so it is switched off to keep
        // it from showing in the middle of the screen.
        template.SetActive(false);

        // Attached last because it needs nodes from all the steps above. The radios are handed
        // over by position: index 0 is one ticket, index 2 is three tickets.
        screen.AddComponent<TambolaCreateJoinController>(c =>
        {
            (c.create1, c.create2, c.create3) = (createRadios[0], createRadios[1], createRadios[2]);
            (c.join1, c.join2, c.join3) = (joinRadios[0], joinRadios[1], joinRadios[2]);
            c.NotificatioPopUp = notify;
            // The text is found by the node name Message, which RequestNotice and WaitingRoom must
            // both keep using.
            c.notifyText = notify.Find("Message")!.GetComponent<Text>();
            c.NotificatioPopUpOpponent = notifyOpponent;
            c.notifyOppnentText = notifyOpponent.Find("Message")!.GetComponent<Text>();
            c.playerPrefab = template;
            c.playerParent = players;
        });
        return (create, join);
    }

    /// <summary>
    /// The name is both the node name and the key sent on a tap, so renaming a card also changes
    /// what the controller receives.
    /// </summary>
    private static void ChoiceCard(Node bg, string name, string sprite, string caption, string line, float x)
    {
        var card = Button(bg, name, sprite, x, -70, 460, 440, () => Rooms.onSelectGameButtons(name)).Node;
        ShadowedLabel(card, "Text", caption, 52, 0, -110, 420, 76, Color.White);
        ShadowedLabel(card, "Line", line, 32, 0, -164, 420, 50, Color.White.WithAlpha(0.85f));
    }

    private static List<Text> CreatePopup(Node screen, out Image[] radios)
    {
        var body = Popup(screen, "CreatePopup", "Create Room", 1400, 860, -20);
        // Popup returns the inner body, but closing concerns the full-screen node with the
        // backdrop, which is the body's parent.
        var popup = body.Parent!;
        Button(body, "Close", KorvoArt.Close, 640, 370, 110, 110, () => Rooms.closePopup(popup));
        var code = Picture(body, "YourCode", LobbyArt.Plate, 0, 270, 760, 100).Node;
        Label(code, "Code", "", 44, 0, 2, 700, 70, Gold);
        Label(body, "NameCaption", "Party name", 44, -470, 140, 300, 70, Ink, TextAlign.MiddleLeft);
        var field = Field(body, "PartyName", "Name your party (optional)", 130, 140, 780, 24);
        // The listener ignores the text it is given and passes the field itself, so the controller
        // reads the value from there.
        field.OnEndEdit.AddListener(_ => Rooms.OnEnterEndPartyName(field));
        var prices = TicketRadios(body, "createTicket", out radios);
        CaptionButton(body, "createProceed", KorvoArt.ButtonGreen, "Create", 0, -300, 440, 140, () => Rooms.onSelectGameButtons("createProceed"));
        return prices;
    }

    private static List<Text> JoinPopup(Node screen, out Image[] radios)
    {
        var body = Popup(screen, "JoinPopup", "Join Room", 1400, 860, -20);
        var popup = body.Parent!;
        Button(body, "Close", KorvoArt.Close, 640, 370, 110, 110, () => Rooms.closePopup(popup));
        Label(body, "CodeCaption", "Room code", 44, -470, 230, 300, 70, Ink, TextAlign.MiddleLeft);
        var field = Field(body, "RoomCode", "Type the 5-character code", 130, 230, 780, 12);
        field.OnEndEdit.AddListener(_ => Rooms.OnEnterEndJoinId(field));
        Label(body, "Hint", "Choose as many tickets as the room plays", 36, 0, 120, 1000, 56, InkSoft);
        var prices = TicketRadios(body, "joinTicket", out radios);
        CaptionButton(body, "joinTable", KorvoArt.ButtonBlue, "Join", 0, -300, 440, 140, () => Rooms.onSelectGameButtons("joinTable"));

        // Built as the last child of the join popup, so it lies over the ticket rows, and it takes
        // the taps that land on it. It stays at scale zero until something opens it, and its
        // message starts empty.
        var alert = Picture(body, "Alert", KorvoArt.Panel, 0, -10, 940, 480, blocksTaps: true).Node;
        alert.LocalScale = Vector3.Zero;
        var ribbon = Picture(alert, "Title", Ribbon, 0, 232, 640, 160).Node;
        ShadowedLabel(ribbon, "Text", "Notice", 56, 0, 20, 500, 90, Color.White);
        Label(alert, "titleText", "", 44, 0, 40, 820, 200, Ink);
        CaptionButton(alert, "Ok", KorvoArt.ButtonGreen, "OK", 0, -150, 340, 130, () => Rooms.onSelectGameButtons("Ok"));
        return prices;
    }

    /// <summary>"Tickets": three rows "prefix1" … "prefix3", each with its radio mark "Radio" and a price text.</summary>
    private static List<Text> TicketRadios(Node body, string prefix, out Image[] radios)
    {
        var tickets = Add(body, "Tickets", 0, -80, 1200, 170);
        var prices = new List<Text>();
        radios = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each click handler captures its own string, such as
            // createTicket1. Capturing i instead would give all three handlers the final value 3.
            var name = prefix + (i + 1);
            // The offsets are -400, 0 and 400; rows 370 wide leave gaps of 30 and span -585 to 585
            // inside the parent of 1200.
            var row = Button(tickets, name, LobbyArt.Row, (i - 1) * 400, 0, 370, 160, () => Rooms.onSelectGameButtons(name)).Node;
            radios[i] = Picture(row, "Radio", i == 0 ? TambolaDashArt.RadioOn : TambolaDashArt.RadioOff, -120, 4, 88, 88);
            Label(row, "Count", i == 0 ? "1 Ticket" : (i + 1) + " Tickets", 40, 50, 30, 230, 60, Ink);
            Picture(row, "Coin", KorvoArt.Coin, 0, -30, 44, 44);
            prices.Add(Label(row, "Price", "-", 34, 100, -30, 120, 50, InkSoft, TextAlign.MiddleLeft));
        }

        return prices;
    }

    /// <summary>
    /// The typed text and the placeholder use the same rectangle, 30 in from each side, so both
    /// start at the same spot: a field 780 wide has 720 for text. The limit is the largest number
    /// of characters accepted.
    /// </summary>
    private static InputField Field(Node parent, string name, string placeholder, float x, float y, float w, int limit)
    {
        var node = Picture(parent, name, KorvoArt.InputField, x, y, w, 110, blocksTaps: true).Node;
        var text = Label(node, "Text", "", 44, 0, 0, w - 60, 90, Ink, TextAlign.MiddleLeft);
        var hint = Label(node, "Placeholder", placeholder, 40, 0, 0, w - 60, 90, InkSoft.WithAlpha(0.7f), TextAlign.MiddleLeft);
        return node.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.CharacterLimit = limit;
        });
    }

    /// <summary>"WaitingFoPlayers": the code, the seats (entries go into the scroll view's content), the notice and the buttons.</summary>
    private static void WaitingRoom(Node screen, out Node players, out Node notifyOpponent)
    {
        var body = Popup(screen, "WaitingFoPlayers", "Waiting Room", 1500, 880, -20);
        var code = Picture(body, "YourCode", LobbyArt.Plate, 0, 280, 760, 100).Node;
        Label(code, "Code", "", 44, 0, 2, 700, 70, Gold);
        Label(body, "Hint", "Share the code with your friends: up to 4 players", 36, 0, 195, 1100, 56, InkSoft);

        var slots = Add(body, "Seats", 0, 0, 1240, 330);
        // Four seats and three gaps: 4 × 280 + 3 × 40 = 1240, the same width as the Seats node
        // above.
        var rowWidth = (4 * SeatWidth) + (3 * SeatSpacing);
        for (var i = 0; i < 4; i++)
        {
            // Starts at the left edge plus half a seat, then steps by a seat and a gap: the
            // centres are -480, -160, 160 and 480.
            var slot = Picture(slots, "Seat" + (i + 1), TambolaDashArt.SeatEmpty, (-rowWidth / 2) + (SeatWidth / 2) + (i * (SeatWidth + SeatSpacing)), 0, SeatWidth, 320).Node;
            Label(slot, "Text", "Waiting...", 34, 0, -100, 240, 50, InkSoft.WithAlpha(0.8f));
        }

        // Lies exactly over the empty seats. Entries have the same width and spacing and line up
        // from the left, so each one covers the next Waiting seat.
        var scroll = Add(body, "Players", 0, 0, rowWidth, 330);
        var viewport = FullScreen(scroll, "Viewport");
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        players = viewport.AddChild("Content");
        // Anchored to the top edge across the full width: a SizeDelta of 0 in x keeps it as wide
        // as the viewport, while the height is fixed at 330.
        players.AnchorMin = new Vector2(0, 1);
        players.AnchorMax = new Vector2(1, 1);
        players.Pivot = new Vector2(0.5f, 1);
        players.SizeDelta = new Vector2(0, 330);
        players.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = SeatSpacing;
            g.ChildAlignment = TextAlign.MiddleLeft;
        });
        // C# does not let a lambda capture an out parameter, so the node is copied to a local
        // first.
        var content = players;
        scroll.AddComponent<ScrollView>(s => s.Content = content);

        notifyOpponent = Picture(body, "NotificatioPopUpOpponent", TambolaDashArt.Notice, 0, -205, 1000, 90).Node;
        notifyOpponent.LocalScale = Vector3.Zero;
        Label(notifyOpponent, "Message", "", 38, 0, 2, 940, 70, Color.White);

        CaptionButton(body, "BackOnPlay", KorvoArt.ButtonRed, "Leave", -300, -330, 400, 140, () => Rooms.onSelectGameButtons("BackOnPlay"));
        // The wait plate, PlayBtn and JoinBtn share one position and size. Both button images
        // start disabled, so the plate is what shows at first.
        Picture(body, "WaitPlate", TambolaDashArt.ButtonWait, 300, -330, 400, 140);
        var play = Button(body, "PlayBtn", TambolaDashArt.ButtonStart, 300, -330, 400, 140, () => Rooms.onSelectGameButtons("Play"));
        play.GetComponent<Image>()!.Enabled = false;
        var join = Button(body, "JoinBtn", TambolaDashArt.ButtonJoin, 300, -330, 400, 140, () => Rooms.onSelectGameButtons("JOINOpponent"));
        join.GetComponent<Image>()!.Enabled = false;
    }

    /// <summary>
    /// Both answers go to the controller as keys; neither button closes the popup here.
    /// </summary>
    private static void EndGamePopup(Node screen)
    {
        var body = Popup(screen, "EndGamePoup", "Leave Room", 900, 560);
        Label(body, "Message", "Do you want to leave this room?", 46, 0, 50, 760, 200, Ink);
        CaptionButton(body, "endGameNo", KorvoArt.ButtonRed, "No", -190, -160, 330, 140, () => Rooms.onSelectGameButtons("endGameNo"));
        CaptionButton(body, "endGameYes", KorvoArt.ButtonGreen, "Yes", 190, -160, 330, 140, () => Rooms.onSelectGameButtons("endGameYes"));
    }

    /// <summary>"NotificatioPopUp": the admin's notice of a join request, with accept and deny.</summary>
    private static Node RequestNotice(Node screen)
    {
        // Sits directly on the screen and not inside a popup, so it can appear whichever popup is
        // open. It is built after them and takes the taps that land on it.
        var notice = Picture(screen, "NotificatioPopUp", TambolaDashArt.Notice, 0, 40, 1000, 320, blocksTaps: true).Node;
        notice.LocalScale = Vector3.Zero;
        ProfilePicture(notice, "Icon", -400, 50, 110);
        Label(notice, "Message", "", 44, 60, 50, 760, 110, Color.White);
        CaptionButton(notice, "Deny", KorvoArt.ButtonRed, "Deny", -200, -80, 320, 120, () => Rooms.onClickDeniedButton(), fontSize: 48);
        CaptionButton(notice, "Accept", KorvoArt.ButtonGreen, "Accept", 200, -80, 320, 120, () => Rooms.onClickAcceptButton(), fontSize: 48);
        return notice;
    }

    /// <summary>The waiting-room entry template: "ProfilePP" (its first child the picture) and the name text second.</summary>
    private static Node Entry(Node parent)
    {
        // The name comes from the controller's constant, so the two cannot drift apart. The size
        // equals that of an empty seat.
        var entry = Picture(parent, TambolaCreateJoinController.EntryName, TambolaDashArt.Seat, 0, 0, SeatWidth, 320).Node;
        // This wrapper must be added before the name label, and the picture must be its first
        // child, since the entry is described by child position.
        var pp = Add(entry, "ProfilePP", 0, 50, 170, 170);
        ProfilePicture(pp, "Pic", 0, 0, 150);
        Label(entry, "Name", "", 40, 0, -100, 250, 60, Ink);
        return entry;
    }
}
