using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Services;

/// <summary>
/// The machine as the game sees a device: a per-profile id, model, kind and OS description, internet reachability,
/// vibration, and the back key and pause / resume notifications that the host raises.
/// </summary>
public sealed class Device
{
    public const string IdFileName = "device-id";
    public const string DefaultModel = "Desktop";
    public const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    private static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    private readonly Func<bool> _interfaceProbe;
    private readonly ILogger _log;
    private bool _lastProbe;
    private long _lastProbeAt;
    private bool _probed;

    /// <param name="profileFolder">Where the device id is kept (next to the preferences).</param>
    /// <param name="interfaceProbe">Whether an up, non-loopback network interface exists; the system's by default.</param>
    /// <param name="model">The model name; read from the machine when null.</param>
    public Device(string profileFolder, Func<bool>? interfaceProbe = null, string? model = null, ILogger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileFolder);
        _log = log ?? Services.Log.For("Device");
        _interfaceProbe = interfaceProbe ?? HasUpNetworkInterface;
        Id = LoadOrCreateId(Path.Combine(Path.GetFullPath(profileFolder), IdFileName), _log);
        Model = model ?? ReadModel(ProductNamePath);
    }

    /// <summary>Raised by <see cref="Vibrate"/>; the host shakes the screen.</summary>
    public event Action? VibrateRequested;

    /// <summary>The back key (Escape) was pressed.</summary>
    public event Action? BackPressed;

    /// <summary>The app was paused (true: window minimized) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>A GUID made once per profile ("D" format, lower case), kept in an owner-only file.</summary>
    public string Id { get; }

    public string Model { get; }

    public string Kind => "Desktop";

    public string OSDescription => RuntimeInformation.OSDescription;

    /// <summary>Host of the game server in use (set by the client once it knows it); a loopback host is always reachable.</summary>
    public string? ServerHost { get; set; }

    /// <summary>Forces <see cref="IsInternetReachable"/> (tests, diagnostics); null uses the rules.</summary>
    public bool? ForcedInternet { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// True when forced, when the game server's host is a loopback address, or when an up, non-loopback network
    /// interface exists (checked at most once a second; cheap enough to ask every frame).
    /// </summary>
    public bool IsInternetReachable
    {
        get
        {
            if (ForcedInternet is { } forced)
            {
                return forced;
            }

            if (IsLoopbackHost(ServerHost))
            {
                return true;
            }

            var now = Stopwatch.GetTimestamp();
            if (!_probed || Stopwatch.GetElapsedTime(_lastProbeAt, now) >= ProbeInterval)
            {
                _lastProbe = SafeProbe();
                _lastProbeAt = now;
                _probed = true;
            }

            return _lastProbe;
        }
    }

    public void Vibrate() => VibrateRequested?.Invoke();

    public void RaiseBackPressed() => BackPressed?.Invoke();

    /// <summary>Reports a pause or resume; repeated reports of the same state are ignored.</summary>
    public void RaisePause(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        _log.Write(LogLevel.Information, paused ? "app paused" : "app resumed");
        PauseChanged?.Invoke(paused);
    }

    /// <summary>"localhost", a name under ".localhost", or a loopback IP address (127.0.0.0/8, ::1).</summary>
    public static bool IsLoopbackHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            return false;
        }

        var h = host.Trim().TrimEnd('.');
        if (h.StartsWith('[') && h.EndsWith(']'))
        {
            h = h[1..^1];
        }

        if (h.Equals("localhost", StringComparison.OrdinalIgnoreCase) || h.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(h, out var ip) && IPAddress.IsLoopback(ip);
    }

    public static bool HasUpNetworkInterface() =>
        NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);

    /// <summary>The product name in <paramref name="path"/>, or "Desktop" when it is missing or empty.</summary>
    public static string ReadModel(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var name = File.ReadAllText(path).Trim();
                if (name.Length > 0)
                {
                    return name.Length > 100 ? name[..100] : name;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not readable on this machine: fall through to the generic name.
        }

        return DefaultModel;
    }

    private static string LoadOrCreateId(string file, ILogger log)
    {
        try
        {
            if (File.Exists(file) && Guid.TryParse(File.ReadAllText(file).Trim(), out var existing))
            {
                return existing.ToString("D");
            }

            if (File.Exists(file))
            {
                log.Write(LogLevel.Error, $"{IdFileName} is damaged; this profile gets a new device id");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"{IdFileName} cannot be read ({ex.Message}); using a new device id");
        }

        var id = Guid.NewGuid().ToString("D");
        try
        {
            ProtectedStore.CreateFolder(Path.GetDirectoryName(file)!);
            AtomicFile.Write(file, Encoding.ASCII.GetBytes(id + "\n"), ProtectedStore.FileMode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"device id cannot be stored ({ex.Message}); it will change next run");
        }

        return id;
    }

    private bool SafeProbe()
    {
        try
        {
            return _interfaceProbe();
        }
        catch (Exception ex) when (ex is NetworkInformationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            _log.Write(LogLevel.Warning, $"network interfaces cannot be listed: {ex.Message}");
            return false;
        }
    }
}
