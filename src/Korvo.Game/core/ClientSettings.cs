using System.Text.Json.Nodes;

namespace Korvo.Game.Core;

/// <summary>The client's deployment settings (appsettings.json, environment, command line).</summary>
public sealed class ClientSettings
{
    /// <summary>Server base URLs by <see cref="ServerType"/>; filled with the defaults when not configured.</summary>
    public List<string> allserver { get; set; } = [];

    public ServerType serverType { get; set; } = ServerType.Live;

    public ConnectionType connType { get; set; } = ConnectionType.ChooseServer;

    public float Version { get; set; } = 1;

    public string S3URL { get; set; } = "";

    public string ServerUrl { get; set; } = "";

    /// <summary>Placeholder password of the guest sign-up.</summary>
    public string GuestPassword { get; set; } = "1234";

    /// <summary>Placeholder 13-digit mobile number of the guest sign-up.</summary>
    public string GuestMobileNo { get; set; } = "9100000000000";

    /// <summary>Placeholder e-mail address of the guest sign-up.</summary>
    public string GuestEmail { get; set; } = "guest@korvo.invalid";

    /// <summary>The store-page link the share texts carry (a private table's room code).</summary>
    public string StorePageUrl { get; set; } = "https://korvo.invalid/ludo";

    /// <summary>The Facebook app id of the sign-in.</summary>
    public string FacebookAppId { get; set; } = "korvo-desktop";

    /// <summary>The Google sign-in plug-in's configuration values.</summary>
    public GooglePluginSettings GoogleSignIn { get; set; } = new();

    /// <summary>Fills what the configuration left unset (lists are not pre-filled, since binding appends to them).</summary>
    public void ApplyDefaults()
    {
        if (allserver.Count == 0)
        {
            allserver = [DefaultBaseUrl, "", DefaultBaseUrl];
        }

        while (allserver.Count < 3)
        {
            allserver.Add("");
        }

        if (ServerUrl.Length == 0)
        {
            ServerUrl = SocketUrlOf(BaseUrl);
        }
    }

    public const string DefaultBaseUrl = "http://127.0.0.1:3011/";

    /// <summary>The base URL in use: the entry of <see cref="serverType"/>.</summary>
    public string BaseUrl => (int)serverType >= 0 && (int)serverType < allserver.Count ? allserver[(int)serverType] : "";

    /// <summary>Points every server setting at one server (the --server option).</summary>
    public void UseServer(string baseUrl)
    {
        while (allserver.Count <= (int)serverType)
        {
            allserver.Add("");
        }

        allserver[(int)serverType] = baseUrl;
        ServerUrl = SocketUrlOf(baseUrl);
    }

    /// <summary>The game server's WebSocket URL on the host and port of an HTTP base URL.</summary>
    public static string SocketUrlOf(string baseUrl) =>
        Uri.TryCreate(baseUrl, UriKind.Absolute, out var u)
            ? Config_Server.GameServerUrl(u.Host, u.Port.ToString(System.Globalization.CultureInfo.InvariantCulture))
            : "";

    /// <summary>The plug-in configuration object as JSON text.</summary>
    public string GooglePluginConfig() => new JsonObject
    {
        ["appId"] = GoogleSignIn.appId,
        ["api_key"] = GoogleSignIn.api_key,
        ["firebase_url"] = GoogleSignIn.firebase_url,
        ["project_id"] = GoogleSignIn.project_id,
        ["storage_bucket"] = GoogleSignIn.storage_bucket,
        ["googleWebAppId"] = GoogleSignIn.googleWebAppId,
    }.ToJsonString();
}

/// <summary>The six configuration values of the Google sign-in plug-in.</summary>
public sealed class GooglePluginSettings
{
    public string appId { get; set; } = "";

    public string api_key { get; set; } = "";

    public string firebase_url { get; set; } = "";

    public string project_id { get; set; } = "";

    public string storage_bucket { get; set; } = "";

    public string googleWebAppId { get; set; } = "";
}
