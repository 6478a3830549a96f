/*
 * Keeps the game server connection alive and passes its messages on. Create waits for internet,
 * then Init attaches the socket callbacks and starts the heartbeat, the first connect and a
 * repeating check for closes. The callbacks mostly record state and flags: the check sees a close
 * and starts one lasting reconnect loop, and Update sees an open and calls the reopen subscribers.
 * Nearly every decision rests on socketState, so the order in which it is read and written
 * matters. Subscriber lists live in ClientContext, not in this component.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>
/// The one connection to the game server: sends "req", turns "res" into JSON objects for its subscribers, keeps
/// its own "hb" heartbeat, closes after two unanswered heartbeats, reconnects after every close and asks for a
/// new sign-in when a connection comes back.
/// </summary>
public sealed class SocketHandler : Behaviour
{
    /// <summary>
    /// Matched exactly against the keys directly under "data"; a sign-up secret sent under a new
    /// key has to be added here to stay out of the log.
    /// </summary>
    private static readonly string[] MaskedFields = ["password", "oft", "SerialNumber"];

    public static SocketHandler Inst { get => ClientContext.Current.Get<SocketHandler>()!; set => ClientContext.Current.Set(value); }

    /// <summary>Makes the Socket.IO client (the client's <see cref="ClientContext.SocketFactory"/>).</summary>
    public static Func<Action<Action>, IGameSocket> SocketFactory { get => ClientContext.Current.SocketFactory; set => ClientContext.Current.SocketFactory = value; }

    public IGameSocket socket = null!;
    /// <summary>
    /// Marks the next open as a reopen. It is still false on a first open with no close before it,
    /// so the reopen subscribers are not called then.
    /// </summary>
    public bool isCanSendRLR;
    public SocketState socketState = SocketState.None;
    public bool isPongReceived;
    public int pingMissCounter;
    /// <summary>
    /// Set by TestClose and consumed by CloseAndReConnectCheck.
    /// </summary>
    public bool isSocketClosed;
    /// <summary>
    /// Set by TestOpen and consumed by the next Update, which does the work that follows an open.
    /// </summary>
    public bool socketopen;

    /// <summary>
    /// Stays true once set, because the reconnect loop has no end; a second loop would double the
    /// connect attempts.
    /// </summary>
    private bool _watcherRunning;
    /// <summary>
    /// Whether the last drop of a live connection happened in an online match; Update uses it to
    /// decide on a rejoin.
    /// </summary>
    private bool _closedInMatch;
    private bool _initialized;

    /// <summary>
    /// An immutable snapshot: a subscriber may add or remove entries while a message is being
    /// delivered, and the change counts from the next message.
    /// </summary>
    public static ImmutableArray<Action<JsonObject>> OnSocketResponse => ClientContext.Current.SocketResponse;

    public static ImmutableArray<Action> OnSocketOpenCustomCall => ClientContext.Current.SocketOpenCustomCall;

    /// <summary>
    /// The update is retried if another thread changes the list meanwhile, so no entry is lost.
    /// Adding the same delegate twice gets it called twice.
    /// </summary>
    public static void AddOnSocketResponse(Action<JsonObject> subscriber) =>
        ImmutableInterlocked.Update(ref ClientContext.Current.SocketResponse, l => l.Add(subscriber));

    /// <summary>
    /// Removes one equal entry, so each add needs its own remove; an unknown delegate changes
    /// nothing.
    /// </summary>
    public static void RemoveOnSocketResponse(Action<JsonObject> subscriber) =>
        ImmutableInterlocked.Update(ref ClientContext.Current.SocketResponse, l => l.Remove(subscriber));

    public static void AddOnSocketOpenCustomCall(Action subscriber) =>
        ImmutableInterlocked.Update(ref ClientContext.Current.SocketOpenCustomCall, l => l.Add(subscriber));

    public static void RemoveOnSocketOpenCustomCall(Action subscriber) =>
        ImmutableInterlocked.Update(ref ClientContext.Current.SocketOpenCustomCall, l => l.Remove(subscriber));

    protected override void Awake()
    {
        Inst = this;
        // The factory receives a way to post actions to the main thread, where the component's
        // state is used.
        socket = SocketFactory(a => Host!.MainThread.Post(a));
    }

    /// <summary>Starts the connection once the server is chosen; without internet it tries again every second.</summary>
    public void Create()
    {
        GameLog.Log("Create method invok function...>>>>>>>>>>");
        if (NetworkCheck.IsInternetConnection())
        {
            socketState = SocketState.None;
            socket.Url = Config_Server.Inst.ServerUrl;
            // Init schedules Connect another second later, so the first attempt comes about 2 s
            // after internet is found. The URL has to be set before that.
            Invoke(nameof(Init), 1f);
        }
        else
        {
            Invoke(nameof(Create), 1f);
        }
    }

    public void Init()
    {
        // Attaching the handlers a second time would deliver every message twice.
        if (!_initialized)
        {
            _initialized = true;
            socket.Opened += TestOpen;
            socket.Errored += TestError;
            socket.Closed += TestClose;
            socket.On("res", TestResponse);
            socket.On("hb", OnReceivePong);
        }

        StartCoroutine(CheckPingTimeOut());
        Invoke(nameof(Connect), 1f);
        InvokeRepeating(nameof(CloseAndReConnectCheck), 1f, 2f);
    }

    public void Connect()
    {
        if (IsConnected())
        {
            return;
        }

        GameLog.Log("Socket connect >>>>>>>>");
        socket.Connect();
    }

    /// <summary>
    /// Does nothing unless connected. The state changes only when the socket reports the close to
    /// TestClose.
    /// </summary>
    public void Close()
    {
        if (IsConnected())
        {
            socket.Close();
        }
    }

    /// <summary>
    /// Connecting does not count, so the reconnect loop can set that state and still get through
    /// Connect.
    /// </summary>
    public bool IsConnected() =>
        socketState is SocketState.Open or SocketState.Running or SocketState.SignUp;

    public void SendData(JsonObject obj)
    {
        GameLog.Log("Send evt >>>>");
        GameLog.Log("<color=blue>SEND : </color> : " + Masked(obj).ToJsonString() + "Time => "
            + DateTime.Now.ToString(CultureInfo.InvariantCulture));
        socket.Emit("req", obj);
    }

    /// <summary>A copy of an event whose secret sign-up values are starred out, for the log.</summary>
    internal static JsonObject Masked(JsonObject obj)
    {
        // Masking works on a deep copy, because SendData emits the original object with its real
        // values.
        var copy = obj.DeepClone().AsObject();
        if (copy["data"] is JsonObject data)
        {
            foreach (var field in MaskedFields)
            {
                // Empty strings stay visible, which shows in the log that a field was not filled:
                // "" stays "", "abc" becomes "****". A JSON null is left alone too.
                if (data.TryGetPropertyValue(field, out var v) && v is JsonValue value
                    && !(value.GetValueKind() == JsonValueKind.String && value.GetValue<string>().Length == 0))
                {
                    data[field] = "****";
                }
            }
        }

        return copy;
    }

    private void TestOpen()
    {
        GameLog.Log("socket open");
        socketopen = true;
        socketState = SocketState.Open;
    }

    /// <summary>
    /// For a running reconnect loop, Error leads to another attempt just as Close does.
    /// </summary>
    private void TestError(string error)
    {
        GameLog.Log("socket error___________" + error);
        socketState = SocketState.Error;
    }

    private void TestClose(string reason)
    {
        GameLog.Log("socket close");
        // Must come before the state is set to Close. A reconnect attempt that fails closes from
        // Connecting, so it leaves the answer recorded at the real drop untouched.
        if (IsConnected())
        {
            _closedInMatch = InOnlineMatch();
        }

        isSocketClosed = true;
        isCanSendRLR = true;
        socketState = SocketState.Close;
    }

    private static bool InOnlineMatch() =>
        LudoReconnection.IsMatchScreen(ClientServices.ActiveScreen) && GS.Inst.gameType != GS.GameType.OFFLINELOCAL;

    private void TestResponse(JsonNode? arg)
    {
        // Any "res" proves the connection works, even one that cannot be parsed below.
        socketState = SocketState.Running;
        JsonObject obj;
        try
        {
            // Valid JSON that is not an object, such as null or [1], takes the same path as broken
            // JSON: logged and dropped before any subscriber sees it.
            obj = JsonNode.Parse(BasicStuff.Trimmed(arg)) as JsonObject
                ?? throw new JsonException("not an object");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            GameLog.Error("\"res\" is not a JSON object: " + ex.Message);
            return;
        }

        GameLog.Log("<color=blue>RECEIVE : </color>" + obj.ToJsonString());
        foreach (var subscriber in OnSocketResponse)
        {
            subscriber(obj);
        }
    }

    private void OnReceivePong(JsonNode? arg)
    {
        isPongReceived = true;
        socketState = SocketState.Running;
    }

    /// <summary>
    /// Sends a heartbeat every 5 s while connected and judges it at the end of that window. Two
    /// misses in a row, about 10 s of silence, close the connection; one answer sets the count back
    /// to 0.
    /// </summary>
    private IEnumerator CheckPingTimeOut()
    {
        GameLog.Log("<b>HB emit >SECCCC>>></b>");
        yield return new WaitForSecondsRealtime(5f);
        GameLog.Log("<b>HB emit >SECCCC>>>::::::::::::::::::::::::::::::</b>");
        while (true)
        {
            if (IsConnected())
            {
                // Cleared before sending, so that an answer to an earlier heartbeat is not taken
                // for this one.
                isPongReceived = false;
                socket.Emit("hb", new JsonObject());
                yield return new WaitForSecondsRealtime(5f);
                if (isPongReceived)
                {
                    pingMissCounter = 0;
                }
                else
                {
                    pingMissCounter++;
                    GameLog.Log("<Color=red>Ping server call missing>></Color>" + pingMissCounter);
                    if (pingMissCounter > 1)
                    {
                        // Reset before closing, so the next connection again has two misses to
                        // spend.
                        pingMissCounter = 0;
                        Close();
                    }
                }
            }
            else
            {
                yield return new WaitForSecondsRealtime(1f);
            }
        }
    }

    /// <summary>
    /// Runs every 2 s from Init. Clearing the flag first means one close is handled once; later
    /// closes find the loop already running.
    /// </summary>
    public void CloseAndReConnectCheck()
    {
        if (!isSocketClosed)
        {
            return;
        }

        isSocketClosed = false;
        if (!_watcherRunning)
        {
            _watcherRunning = true;
            StartCoroutine(CheckAndReConnectSocket());
        }
    }

    private IEnumerator CheckAndReConnectSocket()
    {
        while (true)
        {
            if (socketState is not (SocketState.Close or SocketState.Error))
            {
                yield return new WaitForSecondsRealtime(1f);
                continue;
            }

            // While m_Mode is set the loop only polls, and resumes connecting within about a
            // second of it being cleared.
            if (Config_Server.Inst._serverConfig.m_Mode)
            {
                yield return new WaitForSecondsRealtime(1f);
                continue;
            }

            yield return new WaitForSecondsRealtime(0.5f);
            if (NetworkCheck.IsInternetConnection())
            {
                isCanSendRLR = true;
                GameLog.Log("Chack and reconnect socket >>>>>>>>>>>");
                // Leaves Close or Error before connecting, so the loop waits for this attempt's
                // outcome instead of starting another after the 2 s pause.
                socketState = SocketState.Connecting;
                Connect();
            }

            // Without internet the state is unchanged, so the next try comes after 2.5 s in all:
            // this pause plus the 0.5 s above.
            yield return new WaitForSecondsRealtime(2f);
        }
    }

    protected override void Update()
    {
        if (!socketopen)
        {
            return;
        }

        // Cleared first, so each open is handled in one frame only.
        socketopen = false;
        if (isCanSendRLR)
        {
            GameLog.Log("IsCanRLR >>>>>>>>" + isCanSendRLR);
            var screen = ClientServices.ActiveScreen;
            // On these screens the pause preference is left as it is.
            if (screen is not ("Splace" or "Login" or "GameSelection"))
            {
                GameLog.Log("<color=yellow>When socket close due to internet or server restart>>____________________________3___________></color>"
                    + GamePrefs.GetString("APP_PAUSE"));
                // SocketEventReceiver.SP returns the player to the match only if this preference
                // is "F" and the reply names a table. It is set before the subscribers run, so a
                // sign-in they start finds it in place.
                if (GamePrefs.GetString("APP_PAUSE") == "T")
                {
                    GamePrefs.SetString("APP_PAUSE", "F");
                }
                else if (_closedInMatch && InOnlineMatch() && GamePrefs.GetString("APP_PAUSE") != "F")
                {
                    // The connection dropped in a running online match without a pause: the sign-up reply takes
                    // the player back into it as after a resume.
                    GameLog.Log("<color=yellow>Reopened in the match it dropped in: rejoining</color>");
                    GamePrefs.SetString("APP_PAUSE", "F");
                }
            }

            // Forgotten on every reopen, so an old drop cannot cause a rejoin later.
            _closedInMatch = false;

            // Cleared before the calls, so a close that happens during them can mark the following
            // open again.
            isCanSendRLR = false;
            foreach (var subscriber in OnSocketOpenCustomCall)
            {
                subscriber();
            }
        }

        if (LudoLoading.Inst != null)
        {
            LudoLoading.Inst.OpenScreenFromDashboard = false;
        }
    }
}
