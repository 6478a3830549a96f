using Korvo.Game.Core;
using Microsoft.Extensions.Configuration;

namespace Korvo.Client;

/// <summary>
/// The client's configuration: appsettings.json beside the program, environment variables prefixed "KORVO_",
/// and the command line (--server URL, --profile NAME, or any --Client:Key=value).
/// </summary>
public sealed class ClientConfiguration
{
    public const string SectionName = "Client";

    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--server"] = "Client:Server",
        ["--profile"] = "Client:Profile",
        ["--screenshot"] = "Client:Screenshot",
        ["--exit-after"] = "Client:ExitAfter",
        ["--tour"] = "Client:Tour",
    };

    private ClientConfiguration(IConfiguration configuration, ClientSettings settings, string profile, string? server)
    {
        Configuration = configuration;
        Settings = settings;
        Profile = profile;
        Server = server;
    }

    /// <summary>Everything read (the embedded server takes its "GameServer" section from here).</summary>
    public IConfiguration Configuration { get; }

    public ClientSettings Settings { get; }

    /// <summary>The preferences profile ("default" unless --profile names one).</summary>
    public string Profile { get; }

    /// <summary>The server given with --server (an HTTP base URL with a trailing "/"), or null for the default.</summary>
    public string? Server { get; }

    public static ClientConfiguration Load(string[] args, string? baseDirectory = null)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("KORVO_")
            .AddCommandLine(args, Switches)
            .Build();
        return From(configuration);
    }

    public static ClientConfiguration From(IConfiguration configuration)
    {
        var section = configuration.GetSection(SectionName);
        var settings = new ClientSettings();
        section.Bind(settings);
        settings.ApplyDefaults();

        var profile = section["Profile"] is { Length: > 0 } p ? p : "default";
        string? server = null;
        if (section["Server"] is { Length: > 0 } s)
        {
            server = NormalizeBaseUrl(s);
            settings.UseServer(server);
        }

        return new ClientConfiguration(configuration, settings, profile, server);
    }

    /// <summary>An HTTP base URL with a trailing "/" ("host:port" and "http://host:port" are accepted).</summary>
    public static string NormalizeBaseUrl(string url)
    {
        var text = url.Trim();
        if (!text.Contains("://", StringComparison.Ordinal))
        {
            text = "http://" + text;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("--server needs an http:// address such as http://192.168.1.5:3011/, not '" + url + "'");
        }

        return uri.GetLeftPart(UriPartial.Authority) + "/";
    }
}
