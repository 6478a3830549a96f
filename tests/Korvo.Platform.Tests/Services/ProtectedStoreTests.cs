/*
 * Checks that the store's file and its backup are open to their owner alone on systems with Unix
 * file modes, and that values reach a second store opened on the same folder.
 */
using Korvo.Platform.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvo.Platform.Tests.Services;

public sealed class ProtectedStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Secrets_are_kept_in_an_owner_only_file()
    {
        var store = new ProtectedStore(_dir.Path, NullLogger.Instance);
        store.Set("AT", "tok1");
        store.Set("AT", "tok2"); // a second write goes through the temp file and leaves a backup
        // A second instance is used so that the value has to come from the folder, not from the
        // first store's memory.
        Assert.Equal("tok2", new ProtectedStore(_dir.Path, NullLogger.Instance).Get("AT"));

        // File.GetUnixFileMode throws on Windows. The backup needs the same mode as the file,
        // since it holds an earlier state of the secrets.
        if (!OperatingSystem.IsWindows())
        {
            var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(store.FilePath));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(AtomicFile.BackupPath(store.FilePath)));
        }

        Assert.True(store.Delete("AT"));
        Assert.False(new ProtectedStore(_dir.Path, NullLogger.Instance).Contains("AT"));
    }

    [Fact]
    public void A_file_opened_up_by_someone_else_is_restricted_again()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = new ProtectedStore(_dir.Path, NullLogger.Instance);
        store.Set("AT", "tok");
        // This loosens mode 0600 to 0644. Opening the store again and reading a value must bring
        // back 0600, without a Set in between.
        File.SetUnixFileMode(store.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var again = new ProtectedStore(_dir.Path, NullLogger.Instance);
        Assert.Equal("tok", again.Get("AT"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }
}
