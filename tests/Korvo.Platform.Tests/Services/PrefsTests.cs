/*
 * Checks that Prefs keeps typed values on disk and survives damaged files. Each setter is expected
 * to save at once, so opening a second Prefs on the same folder plays the part of a restart.
 * Saving goes through a temp file, the main file and a backup of the previous version, and
 * LoadedFrom tells which of them a start used. Several tests damage these files by hand between
 * two openings. Keys listed as protected go to ProtectedStore instead of the readable file.
 */
using System.Text;
using Korvo.Platform.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Platform.Tests.Services;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share a folder.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Sees only what has reached the disk, since nothing is handed over from earlier instances.
    /// </summary>
    private Prefs Open() => new(_dir.Path, log: NullLogger.Instance);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var prefs = Open();
        prefs.SetInt("MUSIC", 1);
        prefs.SetFloat("volume", 0.65f);
        // A whole-number float is the risky case: if the file kept only the number, it could come
        // back as an int.
        prefs.SetFloat("whole", 2f);
        prefs.SetString("APP_PAUSE", "T");
        prefs.SetString("Timer", "05/06/2025 10:11:12 <\"ü\">");

        var again = Open();
        Assert.Equal(AtomicFileSource.Main, again.LoadedFrom);
        Assert.Equal(1, again.GetInt("MUSIC"));
        Assert.Equal(0.65f, again.GetFloat("volume"));
        Assert.Equal(2f, again.GetFloat("whole"));
        Assert.Equal(0, again.GetInt("whole")); // a float stays a float
        Assert.Equal("T", again.GetString("APP_PAUSE"));
        Assert.Equal("05/06/2025 10:11:12 <\"ü\">", again.GetString("Timer"));

        // Reading as another type gives the default; the key still exists.
        Assert.Equal("none", again.GetString("MUSIC", "none"));
        Assert.Equal(7, again.GetInt("APP_PAUSE", 7));
        Assert.True(again.HasKey("MUSIC"));
        Assert.False(again.HasKey("SOUND"));
        Assert.Equal(-1, again.GetInt("SOUND", -1));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_persisted()
    {
        var prefs = Open();
        prefs.SetInt("SOUND", 1);
        prefs.SetString("ULT", "guest");
        prefs.SetString("SSN", "x");
        prefs.DeleteKey("SSN");
        Assert.False(Open().HasKey("SSN"));
        Assert.True(Open().HasKey("ULT"));

        prefs.DeleteAll();
        // This save follows DeleteAll, so it would bring the old keys back if they were still held
        // in memory.
        prefs.SetString("SIGNOUT", "true");
        var again = Open();
        Assert.False(again.HasKey("SOUND"));
        Assert.False(again.HasKey("ULT"));
        Assert.Equal("true", again.GetString("SIGNOUT"));
    }

    [Fact]
    public void A_half_written_temp_file_from_a_crash_is_ignored()
    {
        var prefs = Open();
        prefs.SetInt("SOUND", 1);
        prefs.SetString("ULT", "FB");

        // The process died while writing the next version: the temp file is torn, the rename never happened.
        var full = File.ReadAllText(prefs.FilePath).Replace("FB", "google", StringComparison.Ordinal);
        // The torn text belongs to a newer version, with "google" in place of "FB", so reading it
        // by mistake would show up in ULT.
        File.WriteAllText(AtomicFile.TempPath(prefs.FilePath), full[..(full.Length / 2)]);

        var again = Open();
        Assert.Equal(AtomicFileSource.Main, again.LoadedFrom);
        Assert.Equal("FB", again.GetString("ULT"));
        Assert.Equal(1, again.GetInt("SOUND"));
        // Opening also clears the leftover away.
        Assert.False(File.Exists(AtomicFile.TempPath(prefs.FilePath)));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("wrong-shape")]
    public void A_damaged_file_falls_back_to_the_last_good_copy(string damage)
    {
        var prefs = Open();
        prefs.SetInt("SOUND", 1);
        prefs.SetString("ULT", "guest");
        // Each save moves the version before it into the backup, so recovery is one save behind:
        // VIBRATE is only in the main file that gets damaged next.
        prefs.SetInt("VIBRATE", 0); // the backup now holds SOUND and ULT

        var text = File.ReadAllText(prefs.FilePath);
        // The last case is valid JSON with an array at the root, so successful parsing alone must
        // not count as a good file. The first loses its closing braces.
        File.WriteAllText(prefs.FilePath, damage switch
        {
            "truncated" => text[..(text.Length - 5)],
            "empty" => string.Empty,
            "garbage" => "\0\0\0\u0001binary",
            _ => "[1, 2, 3]",
        });

        var again = Open();
        Assert.Equal(AtomicFileSource.Backup, again.LoadedFrom);
        Assert.Equal(1, again.GetInt("SOUND"));
        Assert.Equal("guest", again.GetString("ULT"));
        Assert.True(File.Exists(AtomicFile.CorruptPath(prefs.FilePath)), "the damaged file is kept aside");

        // The recovered values were written back: a fresh start loads them from the main file.
        var third = Open();
        Assert.Equal(AtomicFileSource.Main, third.LoadedFrom);
        Assert.Equal("guest", third.GetString("ULT"));
    }

    [Fact]
    public void Writes_after_a_recovery_keep_a_good_backup()
    {
        var prefs = Open();
        prefs.SetString("ULT", "guest");
        prefs.SetInt("SOUND", 1);
        // At this point the backup holds only the first save, with ULT; SOUND was in the file
        // destroyed here.
        File.WriteAllText(prefs.FilePath, "{\"int\":");

        var recovered = Open();
        // This save must put the recovered version into the backup, not the damaged text.
        // Otherwise the second round of damage below would leave no good copy.
        recovered.SetInt("MUSIC", 1);
        File.WriteAllText(recovered.FilePath, "{");

        var again = Open();
        Assert.Equal(AtomicFileSource.Backup, again.LoadedFrom);
        Assert.Equal("guest", again.GetString("ULT"));
    }

    [Fact]
    public void Both_copies_damaged_starts_empty_without_throwing()
    {
        var prefs = Open();
        prefs.SetInt("SOUND", 1);
        // The second save creates the backup, so both files exist before they are overwritten.
        prefs.SetInt("SOUND", 0);
        File.WriteAllText(prefs.FilePath, "{");
        File.WriteAllText(AtomicFile.BackupPath(prefs.FilePath), "{");

        var again = Open();
        // Lost differs from a normal first start, yet the object stays usable: the next set is
        // saved and read back.
        Assert.Equal(AtomicFileSource.Lost, again.LoadedFrom);
        Assert.False(again.HasKey("SOUND"));
        again.SetInt("SOUND", 1);
        Assert.Equal(1, Open().GetInt("SOUND"));
    }

    [Fact]
    public void File_is_readable_json_without_escaped_text()
    {
        var prefs = Open();
        prefs.SetString("Email", "a+b@x.com");
        prefs.SetInt("startSec", 12);
        var text = File.ReadAllText(prefs.FilePath, Encoding.UTF8);
        // The default System.Text.Json encoder would write the plus sign as an escape, so this
        // needs a relaxed one. The space after the colon comes from indented output.
        Assert.Contains("\"Email\": \"a+b@x.com\"", text, StringComparison.Ordinal);
        Assert.Contains("\"startSec\": 12", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Protected_keys_go_to_the_protected_store_and_DeleteAll_clears_them()
    {
        // The store and the prefs share one folder, and only names in the key list, here "AT", are
        // sent to the store.
        var store = new ProtectedStore(_dir.Path, NullLogger.Instance);
        var prefs = new Prefs(_dir.Path, store, ["AT"], NullLogger.Instance);
        prefs.SetString("AT", "secret-token-123");
        prefs.SetString("PER", "email");

        Assert.DoesNotContain("secret-token-123", File.ReadAllText(prefs.FilePath), StringComparison.Ordinal);
        // A new store and a new Prefs read the value back, so it must come from disk and not from
        // memory.
        Assert.Equal("secret-token-123", new Prefs(_dir.Path, new ProtectedStore(_dir.Path, NullLogger.Instance), ["AT"], NullLogger.Instance).GetString("AT"));
        Assert.True(prefs.HasKey("AT"));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("AT"));
        // A fresh store is asked directly, which shows that DeleteAll removed the saved value and
        // did not just hide it in this Prefs.
        Assert.Null(new ProtectedStore(_dir.Path, NullLogger.Instance).Get("AT"));
    }
}
