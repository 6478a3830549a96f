using System.Globalization;

namespace Korvo.Server.Accounts;

/// <summary>The backup files of a database: "korvo-yyyyMMdd-HHmmss.db" in one folder, newest by name.</summary>
public static class DatabaseBackups
{
    private const string Prefix = "korvo-";

    public static string NewName(DateTimeOffset at) =>
        Prefix + at.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".db";

    /// <summary>The backups in <paramref name="folder"/>, oldest first.</summary>
    public static IReadOnlyList<string> List(string folder) =>
        Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, Prefix + "*.db").Order(StringComparer.Ordinal)]
            : [];

    public static string? Latest(string folder) => List(folder).LastOrDefault();

    /// <summary>Deletes all but the newest <paramref name="keep"/> backups.</summary>
    public static void Prune(string folder, int keep)
    {
        var all = List(folder);
        foreach (var old in all.Take(Math.Max(0, all.Count - keep)))
        {
            File.Delete(old);
        }
    }
}
