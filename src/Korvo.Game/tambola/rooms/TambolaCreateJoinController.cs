/*
 * Runs the private-room screen as a small state machine driven by button names on one side and
 * socket events on the other. A button sends a request, and the answer arrives through the routes
 * registered in Awake or through TambolaTableJoinEvents, which seats players and opens the waiting
 * room. GetCreateJoin remembers which popup the player came from and steers the later steps. The
 * ids from the last server event are kept in fields so that a later click can send them back. The
 * chosen ticket count also goes to GS.Inst, where the ticket controllers read it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Social;
using Korvo.Game.Tambola.Dashboard;
using Korvo.Game.Tambola.Match;
using Korvo.Platform;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Tambola.Rooms;

/// <summary>
/// The private Tambola rooms of the dashboard ("CreateJoin"): the create and join popups with their room code and
/// ticket count, the waiting room both the admin and the joiners sit in, the admin's accept or deny of a join
/// request, the leave confirmation and the server's alerts.
/// </summary>
public sealed class TambolaCreateJoinController : Behaviour, ITambolaRoom
{
    public const string Create = "CreatePopup";
    public const string Join = "JoinPopup";
    public const string WaitingRoom = "WaitingFoPlayers";
    public const string EndGame = "EndGamePoup";
    public const string EntryName = "PlayerUserProfle";
    public const string CodePrefix = "Your room code : ";
    public const string glyphs = "QWERTYUIOPLKJKHGFDSAZXCVBNM0123456789";
    public const int MaxSeats = 4;

    /// <summary>
    /// Held in the current client context rather than in a static field, so the value belongs to
    /// whichever context is current when it is read. It is null before Awake and after OnDestroy,
    /// which is why the table events call it with a null check.
    /// </summary>
    public static TambolaCreateJoinController? Inst { get => ClientContext.Current.Get<TambolaCreateJoinController>(); set => ClientContext.Current.Set(value); }

    public Node? createScreen;
    public Node? joinScreen;
    public Node? waitPlayerScreen;
    public Node? endGameScreen;
    public Node? alertPopUp;
    public string partyName = "";
    public string joinId = "";
    public Text? roomId;
    public Text? waitRoomId;
    public Text? alertText;
    public Text? player1;
    public Text? player2;
    public Text? player3;
    public Text? player4;
    public Image? create1;
    public Image? create2;
    public Image? create3;
    public Image? join1;
    public Image? join2;
    public Image? join3;
    public string randomString = "";
    /// <summary>
    /// Sent with both the create and the join request. It is a multiple of 1000 set by
    /// SelectTickets, and 1000 stands for the default single ticket.
    /// </summary>
    public int ticketValue = 1000;
    public Button? playBtn;
    public Button? joinBtn;
    /// <summary>
    /// Starts as Crate, the zero value, until a popup is opened. It decides whether a join request
    /// prompts this client and which popup the waiting room replaces.
    /// </summary>
    public createJoin GetCreateJoin;
    /// <summary>
    /// Holds the nodes made by GeneratePlayer so that ClearEntries can destroy them before another
    /// room is entered.
    /// </summary>
    public List<Node> waitPlayerList = [];
    public Node? NotificatioPopUp;
    public Text? notifyText;
    public Node? NotificatioPopUpOpponent;
    public Text? notifyOppnentText;
    public Node? playerPrefab;
    public Node? playerParent;
    public string request_Id = "";
    public string s_ID = "";
    /// <summary>
    /// Filled from "_id" by "WFP" and from "t_id" by "IFPT", then sent back unchanged by the
    /// joiner's seat request or the admin's accept.
    /// </summary>
    public string tb_Id = "";
    public int bv;

    /// <summary>Uniform index in [0, n) for the room code (tests replace it).</summary>
    public Func<int, int> NextIndex = Random.Shared.Next;

    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        TambolaRoomLink.Room = this;
        // The routes exist only if the receiver is already present when this runs; otherwise
        // _events stays null and none of these events reach the screen. The handle is kept because
        // OnDestroy must dispose it to end the registrations.
        _events = SocketEventReceiver.Inst?.Routes.On(
            this,
            ("WFP", onReceiveWFPEvent),
            ("IFPT", onReceiveIFPTEvent),
            ("DJB", _ => onReceive_DJB_Event()),
            ("REPT", _ => onReceive_RFPT_Event()),
            (SocketEventReceiver.TambolaRoomAlert, d => openAlertPopup(d.Str("msg"))));

        createScreen = Node.Find(Create);
        joinScreen = Node.Find(Join);
        waitPlayerScreen = Node.Find(WaitingRoom);
        endGameScreen = Node.Find(EndGame);
        // The alert box is a child of the join popup, so it is looked up from there and stays null
        // when that popup is not found.
        alertPopUp = joinScreen?.Find("BG/Alert");
        alertText = alertPopUp?.Find("titleText")?.GetComponent<Text>();
        roomId = FirstText(createScreen?.Find("BG/YourCode"));
        waitRoomId = FirstText(waitPlayerScreen?.Find("BG/YourCode"));
        playBtn = waitPlayerScreen?.Find("BG/PlayBtn")?.GetComponent<Button>();
        joinBtn = waitPlayerScreen?.Find("BG/JoinBtn")?.GetComponent<Button>();
        if (waitRoomId != null)
        {
            waitRoomId.Content = "";
        }

        // Both values describe one ticket and must agree, because the request sends ticketValue
        // while the ticket controllers read ticketNumber.
        ticketValue = 1000;
        GS.Inst.ticketNumber = 1;
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        // Clears the slot only while it still points here, so destroying an old instance after a
        // new one has registered does not wipe out the new one. The room link below follows the
        // same rule.
        if (Inst == this)
        {
            Inst = null;
        }

        if (TambolaRoomLink.Room == this)
        {
            TambolaRoomLink.Room = null;
        }
    }

    // ---- buttons and fields

    public void onSelectGameButtons(string btnName)
    {
        SoundManager.PlayClick();
        switch (btnName)
        {
            case "Create":
                // Drops the entries of an earlier room first; GeneratePlayer only appends, so old
                // players would otherwise stay listed beside the new ones.
                ClearEntries();
                generateRandom();
                PanelAnim.Show(createScreen);
                Anim?.OpenPanelWithAnim(createScreen?.Find("BG"));
                GetCreateJoin = createJoin.Crate;
                break;
            case "Join":
                ClearEntries();
                PanelAnim.Show(joinScreen);
                Anim?.OpenPanelWithAnim(joinScreen?.Find("BG"));
                GetCreateJoin = createJoin.Join;
                break;
            case "createTicket1" or "createTicket2" or "createTicket3":
                // The radio images are switched off first because SelectTickets only switches one
                // on. The count is the last character of the button name: "createTicket3" gives
                // '3' - '0' = 3.
                resetCreateSprite();
                SelectTickets(btnName[^1] - '0', create1, create2, create3);
                break;
            case "joinTicket1" or "joinTicket2" or "joinTicket3":
                resetJoinSprite();
                SelectTickets(btnName[^1] - '0', join1, join2, join3);
                break;
            case "createProceed":
                Send(SocketEventManager.Inst.SEND_CPTT_DATA(ticketValue, MaxSeats, randomString, partyName));
                // The overlay stays until the server answers; OpenWaitforPlayerPopup closes it
                // when the table data arrives.
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                break;
            case "joinTable":
                // An empty id is refused before the loading overlay opens, since no request goes
                // out and no answer would come to close it.
                if (joinId.Length == 0)
                {
                    openAlertPopup("Please enter room name");
                    return;
                }

                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                Send(SocketEventManager.Inst.SEND_JFPTT_DATA(ticketValue, joinId));
                break;
            case "JOINOpponent":
                // Uses the table values stored by "WFP", so that event must have arrived first.
                // The button's image is then switched off until EnableJoinBtn runs again.
                Send(SocketEventManager.Inst.SEND_JPT_DATA(tb_Id, bv));
                SetButton(joinBtn, false);
                break;
            case "Play":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                Send(SocketEventManager.Inst.SEND_PLAY_DATA());
                break;
            case "Ok":
                Anim?.ClosePanelWithAnim(alertPopUp);
                break;
            case "BackOnPlay":
                // Only swaps the waiting room for the confirmation. Nothing is sent, so the player
                // keeps the seat until "endGameYes", and "endGameNo" simply swaps the two back.
                PanelAnim.Show(endGameScreen);
                Anim?.OpenPanelWithAnim(endGameScreen?.Find("BG"));
                PanelAnim.Hide(waitPlayerScreen);
                Anim?.ClosePanelWithAnim(waitPlayerScreen?.Find("BG"));
                break;
            case "endGameNo":
                PanelAnim.Hide(endGameScreen);
                Anim?.ClosePanelWithAnim(endGameScreen?.Find("BG"));
                PanelAnim.Show(waitPlayerScreen);
                Anim?.OpenPanelWithAnim(waitPlayerScreen?.Find("BG"));
                break;
            case "endGameYes":
                // The player may have come by either popup, so all four are put away, whichever
                // are open; a popup that was not found is passed as null.
                foreach (var popup in new[] { createScreen, waitPlayerScreen, endGameScreen, joinScreen })
                {
                    Anim?.ClosePanelWithAnim(popup?.Find("BG"));
                    PanelAnim.Hide(popup);
                }

                ClearEntries();
                Send(SocketEventManager.Inst.SEND_LTT_DATA());
                randomString = "";
                break;
        }
    }

    /// <summary>The admin lets the requester in.</summary>
    public void onClickAcceptButton()
    {
        Send(SocketEventManager.Inst.SEND_ATR_DATA(request_Id, s_ID, tb_Id, bv));
        PanelAnim.Hide(NotificatioPopUp);
    }

    /// <summary>The admin turns the requester away.</summary>
    public void onClickDeniedButton()
    {
        Send(SocketEventManager.Inst.SEND_RFPT_DATA(request_Id));
        PanelAnim.Hide(NotificatioPopUp);
    }

    public void OnEnterEndPartyName(InputField field) => partyName = field.Text;

    public void OnEnterEndJoinId(InputField field) => joinId = field.Text;

    public void resetRoomID()
    {
        SetText(roomId, "");
        SetText(waitRoomId, "");
    }

    /// <summary>The close mark of the create and join popups: the body shrinks away, then the popup hides.</summary>
    public void closePopup(Node? popup)
    {
        SoundManager.PlayClick();
        Anim?.ClosePanelWithAnim(popup?.Find("BG"));
        // The hide waits for the length of the closing animation; hiding at once would cut the
        // shrink short.
        StartCoroutine(HideAfter(popup, PanelAnim.CloseDuration));
    }

    // ---- server events

    /// <summary>"WFP": the join request waits for the admin.</summary>
    public void onReceiveWFPEvent(JsonObject data)
    {
        LudoLoading.Inst?.CloseLoadingScreen();
        tb_Id = "";
        bv = 0;
        tb_Id = data.Str("_id");
        bv = data.Int("bv");
        // Replaces whatever code the waiting room showed with the one the server sent, for a
        // joiner has not generated one.
        setRoomIdForJoinPlayers(data.Str("code"));
        Anim?.ClosePanelWithAnim(joinScreen?.Find("BG"));
        PanelAnim.Hide(joinScreen);
        PanelAnim.Show(waitPlayerScreen);
        Anim?.OpenPanelWithAnim(waitPlayerScreen?.Find("BG"));
        setNotifyToOpponet("Waiting for accepting request by admin");
    }

    /// <summary>"IFPT": someone asks the admin to join the room; only the latest request is held.</summary>
    public void onReceiveIFPTEvent(JsonObject data)
    {
        request_Id = "";
        s_ID = "";
        tb_Id = "";
        bv = 0;
        request_Id = data.Str("_id");
        tb_Id = data.Str("t_id");
        bv = data.Int("bv");
        // A player who came through the join popup gets no accept or deny prompt, and s_ID stays
        // empty. Opening the create popup, or none yet, lets the prompt appear.
        if (GetCreateJoin == createJoin.Join)
        {
            return;
        }

        SetText(notifyText, data.Str("msg"));
        PanelAnim.Show(NotificatioPopUp);
        s_ID = data.Str("s");
    }

    /// <summary>"DJB": the admin accepted; the joiner may take the seat.</summary>
    public void onReceive_DJB_Event()
    {
        setNotifyToOpponet("Admin accept your request");
        EnableJoinBtn();
        // Takes the notice down after two seconds, while the waiting room stays open for the
        // player to press the join button.
        Invoke(nameof(closeNotify), 2f);
    }

    /// <summary>"REPT": the admin denied the request; the screen closes.</summary>
    public void onReceive_RFPT_Event()
    {
        setNotifyToOpponet("Admin denied your request");
        Invoke(nameof(closeNotify), 2f);
        // Returns at once and closes the room after its own two-second wait, so the denial can be
        // read before the screen goes.
        closeThisScreen();
    }

    /// <summary>"WC" while Tambola is selected: the server's refusal in the alert box.</summary>
    public void openAlertPopup(string msg)
    {
        Anim?.OpenPanelWithAnim(alertPopUp);
        SetText(alertText, msg);
    }

    // ---- called by the table events

    /// <summary>Opens the waiting room in place of the popup the player came from.</summary>
    public void OpenWaitforPlayerPopup()
    {
        LudoLoading.Inst?.CloseLoadingScreen();
        // The create popup for the room's creator, the join popup otherwise. For a joiner "WFP"
        // may have hidden it already, and then this just hides it again.
        var popup = GetCreateJoin == createJoin.Crate ? createScreen : joinScreen;
        Anim?.ClosePanelWithAnim(popup?.Find("BG"));
        PanelAnim.Hide(popup);
        PanelAnim.Show(waitPlayerScreen);
        Anim?.OpenPanelWithAnim(waitPlayerScreen?.Find("BG"));
    }

    public void setRoomIdForJoinPlayers(string code) => SetText(waitRoomId, CodePrefix + code);

    /// <summary>Adds a seated player to the waiting room.</summary>
    public void GeneratePlayer(int si, string name, string picURL, string Ult)
    {
        if (playerPrefab == null || playerParent == null)
        {
            GameLog.Error("waiting room has no entry template");
            return;
        }

        // The scroll view is expected two levels above the entry parent. It is disabled while the
        // entry is added and the list is put back to Y 0, then enabled again.
        var scroll = playerParent.Parent?.Parent?.GetComponent<ScrollView>();
        if (scroll != null)
        {
            scroll.Enabled = false;
        }

        var entry = GameHost.Instantiate(playerPrefab, playerParent);
        entry.SetActive(true);
        waitPlayerList.Add(entry);
        entry.Name = EntryName;
        // Guests keep the template's picture; for others it is loaded into the first child of
        // "ProfilePP".
        if (Ult != "guest")
        {
            entry.Find("ProfilePP")?.GetChild(0).GetComponent<IMGLoader>()?.LoadIMG(picURL, false);
        }

        if (entry.ChildCount > 1 && entry.GetChild(1).GetComponent<Text>() is { } label)
        {
            // Compares with the own seat in GS.Inst, so the seat must be stored before this is
            // called; GTIT_Data does so before it walks the players.
            label.Content = si == GS.Inst.userinfo.Player_Seat ? "You" : name;
        }

        playerParent.AnchoredPosition = playerParent.AnchoredPosition with { Y = 0 };
        if (scroll != null)
        {
            scroll.Enabled = true;
        }
    }

    /// <summary>
    /// Called when a join notice reports more than one player and this player is the admin.
    /// </summary>
    public void EnablePlayBtn() => SetButton(playBtn, true);

    public void EnableJoinBtn() => SetButton(joinBtn, true);

    // ---- internal

    /// <summary>A new five-character room code from <see cref="glyphs"/>, shown in the create popup and the waiting room.</summary>
    public void generateRandom()
    {
        var code = "";
        for (var i = 0; i < 5; i++)
        {
            // NextIndex must return a value from 0 to glyphs.Length - 1, or the indexing throws.
            // Indexes 0, 1, 2, 27 and 36 give "QWE09".
            code += glyphs[NextIndex(glyphs.Length)];
        }

        // Kept without the prefix, because "createProceed" sends this bare code while the labels
        // show it after CodePrefix.
        randomString = code;
        SetText(roomId, CodePrefix + code);
        SetText(waitRoomId, CodePrefix + code);
    }

    public void resetCreateSprite()
    {
        foreach (var image in new[] { create1, create2, create3 })
        {
            changeSprite("ticket_radio_off", image);
        }
    }

    public void resetJoinSprite()
    {
        foreach (var image in new[] { join1, join2, join3 })
        {
            changeSprite("ticket_radio_off", image);
        }
    }

    public static void changeSprite(string name, Image? image)
    {
        if (image != null)
        {
            image.SpritePath = "Tambola/" + name;
        }
    }

    public void setNotifyToOpponet(string msg)
    {
        PanelAnim.Show(NotificatioPopUpOpponent);
        SetText(notifyOppnentText, msg);
    }

    public void closeNotify() => PanelAnim.Hide(NotificatioPopUpOpponent);

    public void closeThisScreen() => StartCoroutine(CloseThisScreen());

    private IEnumerator CloseThisScreen()
    {
        // Matches the two seconds after which closeNotify hides the denial notice; the later 0.1
        // seconds let the closing animation begin before the waiting room and then this whole node
        // are hidden.
        yield return new WaitForSeconds(2f);
        Anim?.ClosePanelWithAnim(waitPlayerScreen?.Find("BG"));
        yield return new WaitForSeconds(0.1f);
        PanelAnim.Hide(waitPlayerScreen);
        PanelAnim.Hide(Node);
    }

    private IEnumerator HideAfter(Node? popup, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        PanelAnim.Hide(popup);
    }

    /// <summary>
    /// Expects the group's images to be off already. For a count of 2 it lights the second image,
    /// sets ticketValue to 2000 and ticketNumber to 2.
    /// </summary>
    private void SelectTickets(int count, Image? first, Image? second, Image? third)
    {
        changeSprite("ticket_radio_on", count switch { 1 => first, 2 => second, _ => third });
        ticketValue = count * 1000;
        GS.Inst.ticketNumber = count;
    }

    private void ClearEntries()
    {
        foreach (var entry in waitPlayerList)
        {
            entry.Destroy();
        }

        // A fresh list replaces the old one, so no reference to a destroyed node remains in it.
        waitPlayerList = [];
    }

    /// <summary>
    /// Null when no game manager is present; the animations are then skipped, while the PanelAnim
    /// calls still show and hide the panels.
    /// </summary>
    private static TambolaGameManager? Anim => TambolaGameManager.Inst;

    private static void SetButton(Button? button, bool on)
    {
        // Switches only the image on the button's node, and does nothing when the button or its
        // image is missing.
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Enabled = on;
        }
    }

    /// <summary>
    /// The child count is checked first so that GetChild(0) is not asked of an empty node; a
    /// missing node, child or text gives null.
    /// </summary>
    private static Text? FirstText(Node? node) => node is { ChildCount: > 0 } ? node.GetChild(0).GetComponent<Text>() : null;

    private static void Send(JsonObject evt) => SocketHandler.Inst.SendData(evt);
}
