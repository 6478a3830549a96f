using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Ludo.Match;
using Korvo.Game.Social;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Screens;
using Korvo.Platform.Tweens;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Tambola.Match;

/// <summary>
/// The Tambola match screen's controller: the board of numbers, the ball row of the latest calls with the
/// countdown of the newest, the players page, the counts, the end screens and the tabs. Applies the calls
/// ("CN"), claims ("CLAIM"), the end ("WINT") and leavers ("LTT"); the table data calls in through
/// <see cref="TambolaTableEvents"/>.
/// </summary>
public sealed partial class TambolaMatchController : Behaviour, ITambolaMatchTimer
{
    public const int MaxBalls = 4;
    public const float CountdownSeconds = 10f;
    public const float BallOpenDelay = 0.2f;
    public const float BallOpenSeconds = 0.3f;
    public static readonly Vector2 BallStart = new(-95, 0);

    public static TambolaMatchController? Inst { get => ClientContext.Current.Get<TambolaMatchController>(); set => ClientContext.Current.Set(value); }

    public string Player_ID = "";
    public List<TambolaPlayers> player_list = [];
    public List<TambolaPlayers> ActivePlayerList = [];
    public Node? Ball1;
    public Node? Ball2;
    public Node? Ball3;
    public Node? Ball4;
    public Node? ballParent;
    public Node? numberPrefab;
    public Node? numberParent;
    public Image? userProfile;
    public Image? numberGenerate;
    public Image? backBtn;
    public Node? profileScreen;
    public Node? numberScreen;
    public List<Node> allNumbers = [];
    public Node? Ticket1;
    public Node? Ticket2;
    public Node? Ticket3;
    public Text? ticketText;
    public Text? claimText;
    public Node? exitPopUp;
    public Text? winChips;
    public Text? winClaim;
    public Node? WinnerScreen;
    public Node? LoseScreen;
    public List<NumberController> dealingNumers = [];
    public Text? playerSHow;
    public bool isWinner;
    public Node? playerPrefab;
    public Node? playerParent;
    public Image? sound;
    public int Count;
    public Node? generateObject;
    public List<Ball> balls = [];
    public Coroutine? cancleTimer;

    private Ball? _timerBall;

    protected override void Awake()
    {
        Inst = this;
        LudoReconnection.Inst?.Hooks.SetTambolaTimer(this, this);
        WinningSound.TambolaIsWinner = () => Inst is { IsDestroyed: false, isWinner: true };
        Host!.Orientation = Orientation.Landscape;
        allNumbers = [];
        dealingNumers = [];
        FindObjects();
    }

    protected override void Start()
    {
        if (GS.Inst.isCanRejoin)
        {
            LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        }

        SetTab(userProfile, "user_selected", interactable: false);
        SetTab(numberGenerate, null, interactable: true);
        SetText(claimText, "6 Claims");
        OpenTicketsObject();
        var size = BoardSize(GS.Inst.modeValue);
        if (size > 0)
        {
            generateNumberPrefab(size);
        }

        if (GS.Inst.isCanRejoin)
        {
            StartCoroutine(AskToRejoin());
        }
    }

    /// <summary>
    /// Asks for the resume ("RJT") once the board is built and the held tickets have started: "RJTT" applied
    /// before that would find no board entries and no cells, and lose the calls and the marks.
    /// </summary>
    private IEnumerator AskToRejoin()
    {
        for (var frame = 0; frame < 30 && !HeldTicketsStarted(); frame++)
        {
            yield return null;
        }

        var gs = GS.Inst;
        SocketHandler.Inst?.SendData(SocketEventManager.Inst.SEND_RJT_DATA(gs.userinfo.ID, gs.userinfo.Game_Type));
    }

    private bool HeldTicketsStarted() =>
        new[] { Ticket1, Ticket2, Ticket3 }.Take(Math.Clamp(GS.Inst.ticketNumber, 0, 3))
            .All(node => node?.GetComponent<TicketControllerBase>() is not { Started: false });

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>The board size of a mode: 90 for "normal" and "private", 50 for "blitz", none otherwise.</summary>
    public static int BoardSize(string modeValue) => modeValue switch
    {
        "normal" or "private" => 90,
        "blitz" => 50,
        _ => 0,
    };

    private void FindObjects()
    {
        var canvas = Node.Parent ?? Node;
        Node? At(string path) => canvas.Find(path);
        ballParent ??= At("Header/Showing number/GenerateNumber");
        numberParent ??= At("AllNumber/AllNumberParent");
        userProfile ??= At("LeftSlider/User")?.GetComponent<Image>();
        numberGenerate ??= At("LeftSlider/Number")?.GetComponent<Image>();
        backBtn ??= At("LeftSlider/BackToLobby")?.GetComponent<Image>();
        profileScreen ??= At("AllUserProfile");
        numberScreen ??= At("AllNumber");
        ticketText ??= At("Header/TicktesNumber/text")?.GetComponent<Text>();
        claimText ??= At("Header/ClaimButton/text")?.GetComponent<Text>();
        exitPopUp ??= At("ExitToLobby");
        Ticket1 ??= canvas.FindDescendant(TicketController.ObjectName);
        Ticket2 ??= canvas.FindDescendant(TicketController1.ObjectName);
        Ticket3 ??= canvas.FindDescendant(TicketController2.ObjectName);
    }

    /// <summary>Makes the board entries 1 … <paramref name="maxNumber"/>, every one uncalled.</summary>
    public void generateNumberPrefab(int maxNumber)
    {
        allNumbers = [];
        if (numberPrefab == null || numberParent == null)
        {
            return;
        }

        for (var i = 1; i <= maxNumber; i++)
        {
            var entry = numberPrefab.Clone(numberParent);
            entry.Name = i.ToString(CultureInfo.InvariantCulture);
            entry.SetActive(true);
            entry.LocalScale = Vector3.One;
            var nc = entry.GetOrAddComponent<NumberController>();
            nc.Find();
            nc.Number = i;
            nc.numberState = NumberState.NotDeal;
            if (nc.Ring != null)
            {
                nc.Ring.Enabled = false;
            }

            if (nc.numberText != null)
            {
                nc.numberText.Content = entry.Name;
            }

            allNumbers.Add(entry);
        }
    }

    /// <summary>Destroys every board entry.</summary>
    public void destroyNumber()
    {
        foreach (var entry in allNumbers)
        {
            entry.Destroy();
        }

        allNumbers = [];
    }

    /// <summary>Shows the held tickets: ticket 1 for one, 2 for two, 2 and 3 for three (ticket 1 is always shown).</summary>
    public void OpenTicketsObject()
    {
        switch (GS.Inst.ticketNumber)
        {
            case 1:
                Ticket1?.SetActive(true);
                break;
            case 2:
                Ticket2?.SetActive(true);
                break;
            case 3:
                Ticket2?.SetActive(true);
                Ticket3?.SetActive(true);
                break;
        }
    }

    /// <summary>Records a call on the board entry of <paramref name="number"/>; a number without one is not recorded.</summary>
    public void addDealingNumbers(int number)
    {
        var name = number.ToString(CultureInfo.InvariantCulture);
        foreach (var entry in allNumbers)
        {
            if (entry.Name == name && entry.GetComponent<NumberController>() is { } nc)
            {
                dealingNumers.Add(nc);
                nc.numberState = NumberState.Deal;
            }
        }
    }

    /// <summary>Shows the ring of the board entry named <paramref name="name"/>.</summary>
    public void EnableRingForNumber(string name)
    {
        foreach (var entry in allNumbers)
        {
            if (entry.Name == name && entry.GetComponent<NumberController>()?.Ring is { } ring)
            {
                ring.Enabled = true;
            }
        }
    }

    /// <summary>"CN": a number is called.</summary>
    public void OnReceiveCN(JsonObject data)
    {
        var no = data.Int("no");
        addDealingNumbers(no);
        Count++;
        if (Count > MaxBalls)
        {
            Count = 1;
        }

        generateObject = Count switch
        {
            1 => Ball1,
            2 => Ball2,
            3 => Ball3,
            _ => Ball4,
        };

        NumberSoundGenerate.Inst?.PlayNumber(no);
        var ball = MakeBall(generateObject, no);
        if (ball != null)
        {
            StopCountdownOnly();
            _timerBall = ball;
            cancleTimer = ball.StartCoroutine(ActiveTimer(ball.GetComponent<Image>()));
            balls.Add(ball);
            Tween.Scale(ball.Node, Vector3.One, BallOpenSeconds).SetDelay(BallOpenDelay).SetEase(Ease.Spring);
            if (balls.Count > MaxBalls)
            {
                balls[0].Node.Destroy();
                balls.RemoveAt(0);
            }
        }

        var seq = data.Arr("open_seq");
        if (seq.Count > 1)
        {
            SlideOlderBalls();
        }

        foreach (var entry in seq)
        {
            EnableRingForNumber(BasicStuff.Trimmed(entry));
        }
    }

    /// <summary>The newest call's countdown: the ring empties over ten seconds, frame by frame.</summary>
    public IEnumerator ActiveTimer(Image? image)
    {
        if (image == null)
        {
            yield break;
        }

        image.Enabled = true;
        image.FillAmount = 1;
        var t = 0f;
        while (true)
        {
            yield return null;
            t += Time.DeltaTime;
            image.FillAmount = Math.Max(0, 1 - (t / CountdownSeconds));
            if (t > CountdownSeconds)
            {
                yield break;
            }
        }
    }

    /// <summary>Stops the countdown of the newest ball (the app is paused).</summary>
    public void stopTimer()
    {
        if (cancleTimer != null && _timerBall is { IsDestroyed: false })
        {
            _timerBall.StopCoroutine(cancleTimer);
        }

        cancleTimer = null;
        _timerBall = null;
    }

    // A new call starts its own countdown; the previous one runs on to its end on its own ball.
    private void StopCountdownOnly()
    {
        cancleTimer = null;
        _timerBall = null;
    }

    private Ball? MakeBall(Node? template, int number)
    {
        if (template == null || ballParent == null)
        {
            return null;
        }

        var node = template.Clone(ballParent);
        node.Name = template.Name;
        node.LocalScale = Vector3.Zero;
        node.SetActive(true);
        node.LocalPosition = BallStart;
        var ball = node.GetOrAddComponent<Ball>();
        ball.transformPos = node.AnchoredPosition;
        if (node.ChildCount > 0 && node.GetChild(0).ChildCount > 0 &&
            node.GetChild(0).GetChild(0).GetComponent<Text>() is { } text)
        {
            text.Content = number.ToString(CultureInfo.InvariantCulture);
        }

        return ball;
    }

    private void SlideOlderBalls()
    {
        for (var i = 0; i < balls.Count - 1; i++)
        {
            balls[i].BallMovement();
        }
    }

    /// <summary>"CLAIM": someone won a pattern; every held ticket's claim panel is told.</summary>
    public void OnReceiveCLAIM(JsonObject data)
    {
        SetText(claimText, data.Str("totalc") + " Claims");
        var claim = data.Str("claim");
        var si = data.Obj("user").Int("si");
        foreach (var panel in HeldPanels())
        {
            panel.OnReceiveClaimEvent(claim, si);
        }
    }

    /// <summary>The claim panels of the held tickets, ticket 1 first; none outside one to three tickets.</summary>
    public static IEnumerable<WinningController> HeldPanels()
    {
        var count = GS.Inst.ticketNumber;
        if (count is < 1 or > 3)
        {
            yield break;
        }

        TicketControllerBase?[] tickets = [TicketController.Inst, TicketController1.Inst, TicketController2.Inst];
        for (var i = 0; i < count; i++)
        {
            if (tickets[i]?.ticketWinPrefab?.GetComponent<WinningController>() is { } panel)
            {
                yield return panel;
            }
        }
    }

    /// <summary>"WINT": the match is over for this player.</summary>
    public void OnReceiveWINT(JsonObject data)
    {
        isWinner = true;
        var chipsText = data.Str("chips");
        SetText(winChips, chipsText);
        SetText(winClaim, data.Str("claim"));
        var won = int.TryParse(chipsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var chips) && chips >= 1;
        var screen = won ? WinnerScreen : LoseScreen;
        if (screen != null)
        {
            screen.LocalScale = Vector3.One;
            TambolaRoomLink.OpenPanel(screen.Find("BG"));
        }

        var result = WinningSound.Inst;
        result?.PlaySound(won ? result.winTambola : result.LoseTambola);
    }

    /// <summary>"LTT": a player left; that seat's profile entry is hidden.</summary>
    public void OnReceiveLTT(JsonObject data) => GetPlayerSetIndex(data.Int("si"))?.Node.SetActive(false);

    /// <summary>"Tickets" and the player count of the header.</summary>
    public void setTicketValue()
    {
        var gs = GS.Inst;
        SetText(ticketText, gs.allTicketsValue.ToString(CultureInfo.InvariantCulture) + " Tickets");
        SetText(playerSHow, gs.MaxPlayer.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Loads <paramref name="sceneName"/> after 0.3 s.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        yield return new WaitForSeconds(0.3f);
        ClientServices.LoadScreen(sceneName);
    }

    /// <summary>Loads the sprite "Tambola/" + <paramref name="name"/>.</summary>
    public static string getSpriteFromResources(string name) => "Tambola/" + name;

    private static void SetTab(Image? tab, string? sprite, bool interactable)
    {
        if (tab == null)
        {
            return;
        }

        if (sprite != null)
        {
            tab.SpritePath = getSpriteFromResources(sprite);
        }

        if (tab.GetComponent<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }

    internal static IMGLoader? PictureOf(Node entry) =>
        entry.Find("ProfilePP") is { ChildCount: > 0 } pp ? pp.GetChild(0).GetComponent<IMGLoader>() : null;
}
