/*
 * Copies the deployment settings into its own fields in Awake, then has Start run a coroutine that
 * settles the server address and tells SocketHandler to create the connection. With a WebSocket
 * configuration the address stays the configured ServerUrl; otherwise an HTTP reply supplies host
 * and port, and ServerUrl is rebuilt from them first. Awake must run before Start, because the
 * coroutine branches on connectionTYP and builds its request from BaseURL and Version.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvo.Platform.Behaviours;

namespace Korvo.Game.Core;

/// <summary>
/// Chooses the game server while the splash screen is shown: asks the server-selection endpoint for host and
/// port (or uses the configured WebSocket URL) and starts the connection. Publishes the deployment settings.
/// </summary>
public sealed class Config_Server : Behaviour
{
    /// <summary>
    /// Held per client context, so two clients in one process don't share it; the null-forgiving
    /// mark hides that it is null until Awake has run in that context.
    /// </summary>
    public static Config_Server Inst { get => ClientContext.Current.Get<Config_Server>()!; set => ClientContext.Current.Set(value); }

    /// <summary>The deployment settings new instances take (the client's configuration).</summary>
    public static ClientSettings Settings { get => ClientContext.Current.Settings; set => ClientContext.Current.Settings = value; }

    public float Version;
    public ServerType serverType;
    public ConnectionType connType;
    public string deviceTyp = "";
    public List<string> allserver = ["", "", ""];
    public string BaseURL = "";
    public string S3URL = "";
    public ServerConfig _serverConfig = new();
    public string connectionTYP = "";
    public string ServerUrl = "";

    /// <summary>True on an iPhone build; the desktop reports itself like any non-iPhone platform.</summary>
    public static bool IsIPhone => false;

    protected override void Awake()
    {
        Inst = this;
        Version = Settings.Version;
        serverType = Settings.serverType;
        connType = Settings.connType;
        // The spread makes a new list, so later edits to allserver don't reach the shared
        // Settings.
        allserver = [.. Settings.allserver];
        S3URL = Settings.S3URL;
        ServerUrl = Settings.ServerUrl;

        // The enum's number is the index into allserver: with three entries, 2 picks the last,
        // while 3 or a negative number gives "" instead of throwing.
        BaseURL = (int)serverType >= 0 && (int)serverType < allserver.Count ? allserver[(int)serverType] : "";
        deviceTyp = IsIPhone ? "ios" : "android";
        connectionTYP = connType == ConnectionType.Websocket ? "Local" : "Dev";
    }

    protected override void Start()
    {
        _serverConfig = new ServerConfig();
        StartCoroutine(CheckHTTPCall());
    }

    /// <summary>The server-selection request's URL.</summary>
    public string ChooseServerUrl() =>
        BaseURL + (IsIPhone ? "chooseServer?det=ios&v=" : "chooseServer?det=android&v=") + BasicStuff.ShortNumber(Version);

    /// <summary>The game server's WebSocket URL for a host and port.</summary>
    public static string GameServerUrl(string host, string port) =>
        "ws://" + host + ":" + port + "/socket.io/?EIO=4&transport=websocket";

    private IEnumerator CheckHTTPCall()
    {
        while (true)
        {
            while (connectionTYP.Length == 0 && !NetworkCheck.IsInternetConnection())
            {
                yield return new WaitForSecondsRealtime(0.1f);
            }

            if (connectionTYP != "Dev")
            {
                yield return new WaitForSecondsRealtime(0.5f);
                SocketHandler.Inst.Create();
                yield break;
            }

            var url = ChooseServerUrl();
            GameLog.Log("URL >>>>>>>>> " + url);
            var request = ClientServices.Http.GetText(url);
            yield return request;
            if (!request.IsSuccess)
            {
                GameLog.Log("Error >>>>>>>>> " + request.Error);
                // Goes back to the top of the loop and sends the request again, with the URL
                // rebuilt from the current fields.
                continue;
            }

            GameLog.Log("Config..>>>>>>>>" + request.Text);
            string host, port;
            try
            {
                // Valid JSON that isn't an object, such as an array, becomes a JsonException here,
                // so it ends in the same catch as malformed text: logged, with no retry and no
                // connection created.
                var reply = JsonNode.Parse(request.Text) as JsonObject ?? throw new JsonException("not an object");
                GameLog.Log(reply.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                host = reply.Str("host");
                port = reply.Str("port");
            }
            catch (Exception ex) when (ex is JsonException or MissingFieldException)
            {
                GameLog.Error("server selection reply unusable: " + ex.Message);
                yield break;
            }

            ServerUrl = GameServerUrl(host, port);
            GameLog.Log("server url:" + ServerUrl);
            if (ClientServices.Platform != null)
            {
                ClientServices.Platform.Device.ServerHost = host;
            }

            SocketHandler.Inst.Create();
            yield break;
        }
    }
}
