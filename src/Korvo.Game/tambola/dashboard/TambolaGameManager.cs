/*
 * Drives the dashboard from button names and socket events. A mode button stores the mode in GS
 * and requests the ticket options; the "GAT" reply fills the TicketManager entries and, outside
 * party mode, opens the ticket popup. Buying an option then reads the same stored mode, so
 * GS.modename links the three steps. Awake has to come first: it publishes Inst, subscribes the
 * events and finds the nodes that Start and the handlers use. The panel methods pass through to
 * PanelAnim, which lets the settings popup animate itself through Inst.
 */
using System.Text.Json.Nodes;
using Korvo.Game.Social;
using Korvo.Game.Tambola.Match;
using Korvo.Game.Tambola.Rooms;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;

namespace Korvo.Game.Tambola.Dashboard;

/// <summary>
/// The Tambola dashboard: the header, the three play modes, the ticket options "GAT" and the purchase, the
/// settings, leave and not-enough-chips popups, and the panel animations every Tambola screen uses.
/// </summary>
public sealed class TambolaGameManager : Behaviour
{
    /// <summary>
    /// Stored in GS.modename. TicketManager turns only PlayBlitz into "blitz" and sends "normal"
    /// for anything else.
    /// </summary>
    public const string Normal = "normal";
    public const string PlayBlitz = "playBlitz";
    /// <summary>
    /// Marks party mode for OnReceiveGAT. The same text is also the button name that closes the
    /// party screen, matched there as a separate literal.
    /// </summary>
    public const string PartyBack = "PartyBack";

    /// <summary>
    /// Held by the current ClientContext rather than a static field, so it is null until Awake has
    /// run in that context.
    /// </summary>
    public static TambolaGameManager? Inst { get => ClientContext.Current.Get<TambolaGameManager>(); set => ClientContext.Current.Set(value); }

    public Node? TicketScreen;
    /// <summary>
    /// Position matters: entry i receives option i of "GAT", so the child order under "AllTickets"
    /// decides which button sells which option.
    /// </summary>
    public List<TicketManager> ticketManagers = [];
    public Text? mainCoinsText;
    public Text? ticketCoinText;
    public Text? userName;
    public Text? creatjoinCoinText;
    /// <summary>
    /// Price labels, matched to the options by index. A list may be shorter than the reply, since
    /// SetText skips an index it lacks.
    /// </summary>
    public List<Text> ticketsCoins = [];
    public List<Text> createTicketsCoins = [];
    public List<Text> joinTicketsCoins = [];
    public Node? exitPopUp;
    public Node? partyScreen;
    public Node? settingScreen;

    /// <summary>The not-enough-chips popup (set in the screen design); its child "BG" is the animated body.</summary>
    public Node? chipsOver;
    public IMGLoader? Icon;

    /// <summary>
    /// Stays null when no SocketEventReceiver exists at Awake; the screen then gets no events.
    /// </summary>
    private IDisposable? _events;

    protected override void Awake()
    {
        Inst = this;
        Host!.Orientation = Orientation.Landscape;
        // "GAT" and "IC" act on this screen, while "GTIT" and "JTT" go to the static table
        // handlers; all four routes end together when the handle is disposed.
        _events = SocketEventReceiver.Inst?.Routes.On(
            this,
            ("GAT", OnReceiveGAT),
            ("IC", _ => OnReceiveIC_CHIPS()),
            ("GTIT", TambolaTableEvents.GTIT_Data),
            ("JTT", TambolaTableEvents.setJTTData));

        TicketScreen = Find("SelectTickets");
        var ticketBg = TicketScreen?.Find("BG");
        mainCoinsText = Find("RightInfo/Coins/coinText")?.GetComponent<Text>();
        ticketCoinText = ticketBg?.Find("Coins/coinText")?.GetComponent<Text>();
        userName = Find("Profile/UserName")?.GetComponent<Text>();
        exitPopUp = Find("ExitToLobby");
        partyScreen = Find("CreateJoin");
        settingScreen = Find("SettingScreen");
        creatjoinCoinText = partyScreen?.Find("BG/Coins/coinText")?.GetComponent<Text>();
        ticketManagers = [];
        if (ticketBg?.Find("AllTickets") is { } all)
        {
            // A child without a TicketManager takes no index: button, label, button gives the
            // managers 0 and 1.
            foreach (var option in all.Children)
            {
                if (option.GetComponent<TicketManager>() is { } manager)
                {
                    ticketManagers.Add(manager);
                }
            }
        }
    }

    protected override void Start()
    {
        updateCoins();
        var user = GS.Inst.userinfo;
        if (userName != null)
        {
            userName.Content = user.Name;
        }

        if (user.Ult != "guest")
        {
            Icon?.LoadIMG(user.PicUrl, false);
        }
    }

    protected override void OnDestroy()
    {
        _events?.Dispose();
        // Clears the slot only while it still holds this object, so a newer dashboard that has
        // already registered is not lost when the old one is destroyed.
        if (Inst == this)
        {
            Inst = null;
        }
    }

    protected override void Update()
    {
        // The IsShown test keeps a second back press from replaying the opening animation of a
        // popup that is already up.
        if (Host!.BackPressedThisFrame && exitPopUp != null && !PanelAnim.IsShown(exitPopUp))
        {
            PanelAnim.Show(exitPopUp);
            OpenPanelWithAnim(exitPopUp.Find("BG"));
        }
    }

    // ---- buttons

    public void onSelectGameButtons(string btnName)
    {
        SoundManager.PlayClick();
        switch (btnName)
        {
            case "Play":
                // Set before sending, because OnReceiveGAT reads the mode when the reply arrives.
                GS.Inst.modename = Normal;
                Send(SocketEventManager.Inst.SEND_GAT_DATA());
                break;
            case "PlayBlitz":
                GS.Inst.modename = PlayBlitz;
                Send(SocketEventManager.Inst.SEND_GAT_DATA());
                break;
            case "Party":
                GS.Inst.modename = PartyBack;
                Send(SocketEventManager.Inst.SEND_GAT_DATA());
                // Opens without waiting for the reply; the create and join prices are filled in
                // when "GAT" comes.
                OpenPanelWithAnim(partyScreen);
                break;
            case "PartyBack":
                ClosePanelWithAnim(partyScreen);
                break;
            case "TicketBack":
                ClosePanelWithAnim(TicketScreen);
                break;
            case "Setting":
                PanelAnim.Show(settingScreen);
                OpenPanelWithAnim(settingScreen?.Find("BG"));
                OpenButtonsWithAnim(settingScreen?.Find("BackToHome"));
                break;
            case "Back":
                PanelAnim.Show(exitPopUp);
                OpenPanelWithAnim(exitPopUp?.Find("BG"));
                break;
            case "exitNo":
                ClosePanelWithAnim(exitPopUp?.Find("BG"));
                // The popup's root stays up for 0.3 s so that its "BG" can be seen closing; hiding
                // it at once would cut the animation off.
                Invoke(nameof(HideExitPopUp), 0.3f);
                break;
            case "exitYes":
                LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
                Invoke(nameof(LoadGameSelection), 0.3f);
                break;
            case "LikeRate":
                break;
        }
    }

    // ---- server events

    /// <summary>"GAT": the ticket options, in the order of the option buttons.</summary>
    public void OnReceiveGAT(JsonObject data)
    {
        // Taken on arrival, so the mode button pressed last decides which labels are filled.
        var party = GS.Inst.modename == PartyBack;
        var i = 0;
        foreach (var element in data.Arr("tickets"))
        {
            // With three managers, a fourth option arrives at i = 3 and ends the loop. A shorter
            // reply leaves the remaining managers with their earlier values.
            if (i >= ticketManagers.Count)
            {
                GameLog.Error("\"GAT\" offers more ticket options than the dashboard has buttons; the rest are ignored");
                break;
            }

            // A malformed entry aborts the handler before the popup opens; the options before it
            // have already been written.
            var option = element as JsonObject ?? throw new FormatException("\"tickets\" holds a non-object");
            var manager = ticketManagers[i];
            manager.ticketID = option.Str("_id");
            // The fee is read as a number for the purchase message and again below as text for the
            // labels.
            manager.ticketFee = option.Int("fee");
            manager.ticketNumber = option.Int("ticket");
            var fee = option.Str("fee");
            if (!party)
            {
                SetText(ticketsCoins, i, fee);
            }
            else
            {
                SetText(createTicketsCoins, i, fee);
                SetText(joinTicketsCoins, i, fee);
            }

            i++;
        }

        // The party screen was already opened by its button, so only the other modes open a popup
        // here.
        if (!party)
        {
            OpenPanelWithAnim(TicketScreen);
        }
    }

    /// <summary>"IC" while this screen is active: the player's chips do not cover the price.</summary>
    public void OnReceiveIC_CHIPS()
    {
        PanelAnim.Show(chipsOver);
        OpenPanelWithAnim(chipsOver?.Find("BG"));
    }

    /// <summary>The not-enough-chips popup's button: every purchase and party popup goes away at once.</summary>
    public void onClickOkChipsButton()
    {
        SoundManager.PlayClick();
        PanelAnim.Hide(chipsOver);
        PanelAnim.Hide(chipsOver?.Find("BG"));
        PanelAnim.Hide(TicketScreen);
        PanelAnim.Hide(partyScreen);
        // The party screen's children are hidden one by one too, so that none of them is still up
        // when that screen opens again.
        foreach (var child in (string[])[TambolaCreateJoinController.WaitingRoom, TambolaCreateJoinController.EndGame,
                     TambolaCreateJoinController.Create, TambolaCreateJoinController.Join])
        {
            PanelAnim.Hide(partyScreen?.Find(child));
        }
    }

    /// <summary>Writes the player's chips into the three coin texts.</summary>
    public void updateCoins()
    {
        // Copies the balance as it is now. Start calls this once, so code that changes
        // userinfo.Chips has to call it again to refresh the texts.
        var chips = BasicStuff.ShortNumber(GS.Inst.userinfo.Chips);
        foreach (var text in new[] { mainCoinsText, ticketCoinText, creatjoinCoinText })
        {
            if (text != null)
            {
                text.Content = chips;
            }
        }
    }

    /// <summary>Gives an input field the focus.</summary>
    public void openKeyBoard(InputField? field) => field?.ActivateInputField();

    // ---- panel animations of the Tambola screens

    public void OpenPanelWithAnim(Node? panel) => PanelAnim.Open(panel);

    public void ClosePanelWithAnim(Node? panel) => PanelAnim.Close(panel);

    public void OpenButtonsWithAnim(Node? button) => PanelAnim.Open(button);

    public void CloseButtonsWithAnim(Node? button) => PanelAnim.Close(button);

    public void OpenPanelWithBlackBgAnim(Node? panel) => PanelAnim.OpenWithBlackBg(panel);

    public void ClosePanelWithBlackBgAnim(Node? panel) => PanelAnim.CloseWithBlackBg(panel);

    /// <summary>Readies a panel for <see cref="OpenPanelWithBlackBgAnim"/>: body at zero, backdrop hidden, panel shown.</summary>
    public void BlackMaskPanelDefaultChange(Node? panel)
    {
        if (panel == null)
        {
            return;
        }

        // The first child is taken to be the panel's body, so the order of the children matters.
        if (panel.ChildCount > 0)
        {
            PanelAnim.Hide(panel.GetChild(0));
        }

        if (panel.GetComponent<Image>() is { } backdrop)
        {
            backdrop.Enabled = false;
        }

        // Shown last, when the body and backdrop are already hidden, so that neither appears
        // before the animation starts.
        PanelAnim.Show(panel);
    }

    public void ChangeScaleBlackMaskPanels()
    {
    }

    // ---- helpers

    private static void SetText(List<Text> texts, int i, string value)
    {
        if (i < texts.Count)
        {
            texts[i].Content = value;
        }
    }

    /// <summary>
    /// Reached by name through Invoke, after the delay set by "exitNo".
    /// </summary>
    private void HideExitPopUp() => PanelAnim.Hide(exitPopUp);

    private void LoadGameSelection() => ClientServices.LoadScreen("GameSelection");

    private Node? Find(string nameOrPath) => Host?.Find(nameOrPath);

    private static void Send(JsonObject evt) => SocketHandler.Inst.SendData(evt);
}
