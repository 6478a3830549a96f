namespace Korvo.Platform.Services;

/// <summary>Folders of one profile: preferences and secrets in the config folder, logs in the data folder.</summary>
public sealed record PlatformPaths(string Profile, string ConfigFolder, string DataFolder)
{
    public const string AppFolderName = "Korvo";
    public const string DefaultProfile = "default";

    public string LogFile => Path.Combine(DataFolder, "logs", "korvo.log");

    /// <summary>
    /// The user's folders: $XDG_CONFIG_HOME (else ~/.config) and $XDG_DATA_HOME (else ~/.local/share) on Unix, the
    /// roaming and local application-data folders on Windows; each with Korvo/&lt;profile&gt;.
    /// </summary>
    public static PlatformPaths ForUser(string profile)
    {
        ValidateProfile(profile);
        string config, data;
        if (OperatingSystem.IsWindows())
        {
            config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            config = XdgOr("XDG_CONFIG_HOME", Path.Combine(home, ".config"));
            data = XdgOr("XDG_DATA_HOME", Path.Combine(home, ".local", "share"));
        }

        return new PlatformPaths(profile, Path.Combine(config, AppFolderName, profile), Path.Combine(data, AppFolderName, profile));
    }

    /// <summary>Both folders under one root (tests, portable installs): root/config/profile and root/data/profile.</summary>
    public static PlatformPaths Under(string root, string profile = DefaultProfile)
    {
        ValidateProfile(profile);
        var full = Path.GetFullPath(root);
        return new PlatformPaths(profile, Path.Combine(full, "config", profile), Path.Combine(full, "data", profile));
    }

    /// <summary>Profile names are folder names: 1 to 64 letters, digits, '-', '_' or '.', not starting with '.'.</summary>
    public static bool IsValidProfile(string? profile) =>
        !string.IsNullOrEmpty(profile) && profile.Length <= 64 && profile[0] != '.'
        && profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    public static void ValidateProfile(string? profile)
    {
        if (!IsValidProfile(profile))
        {
            throw new ArgumentException(
                $"profile name '{profile}' is not allowed: use 1 to 64 letters, digits, '-', '_' or '.', not starting with '.'",
                nameof(profile));
        }
    }

    private static string XdgOr(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;
    }
}
