namespace Korvo.Platform.Services;

/// <summary>
/// Holds a profile for one running game: an exclusively opened "instance.lock" in the profile's config folder, kept
/// open for the run. The operating system releases it when the process ends, however it ends.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private ProfileLock(FileStream file) => _file = file;

    public string FilePath => _file.Name;

    /// <summary>Takes the lock of <paramref name="configFolder"/>; null when another process (or lock) holds it.</summary>
    public static ProfileLock? TryAcquire(string configFolder)
    {
        Directory.CreateDirectory(configFolder);
        var path = Path.Combine(configFolder, FileName);
        try
        {
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null; // held elsewhere (a sharing violation on Windows, a held flock on Unix)
        }
    }

    public void Dispose() => _file.Dispose();
}
