using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Art;

/// <summary>
/// Drawn pictures on disk, one file per resource path in a folder per art version, so later starts load them instead
/// of drawing them. A file that is missing, damaged or of another size reads as absent (and is removed); writes go
/// through a temporary file, so a crash leaves no half-written picture behind.
/// </summary>
public sealed class ArtCache
{
    private const uint Magic = 0x3141564B; // "KVA1"
    private const int HeaderSize = 4 + (4 * 7) + 8;

    private readonly Action<string> _log;

    /// <param name="folder">The folder of this art version (made when the first picture is stored).</param>
    public ArtCache(string folder, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _log = log ?? (_ => { });
    }

    public string Folder { get; }

    /// <summary>
    /// The user's cache folder for art version <paramref name="version"/>: $XDG_CACHE_HOME (else ~/.cache) on Unix, the
    /// local application-data folder on Windows; each with Korvo/art/&lt;version&gt;.
    /// </summary>
    public static ArtCache ForUser(string version, Action<string>? log = null)
    {
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Korvo", "cache");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = Path.Combine(
                !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"),
                "Korvo");
        }

        return new ArtCache(Path.Combine(root, "art", Safe(version)), log);
    }

    /// <summary>
    /// Removes the folders of other art versions beside this one that were not written for <paramref name="unusedFor"/>
    /// (best effort; builds that run side by side keep each their own).
    /// </summary>
    public void RemoveOtherVersions(TimeSpan unusedFor)
    {
        try
        {
            var parent = Path.GetDirectoryName(Folder);
            if (parent == null || !Directory.Exists(parent))
            {
                return;
            }

            foreach (var dir in Directory.GetDirectories(parent))
            {
                if (!string.Equals(Path.GetFullPath(dir), Folder, StringComparison.Ordinal) &&
                    DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) >= unusedFor)
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"art cache: old versions not removed: {ex.Message}");
        }
    }

    /// <summary>The stored picture of <paramref name="path"/>, or null (absent or damaged).</summary>
    public Sprite? TryLoad(string path)
    {
        Sprite? sprite = null;
        Read(path, (stream, shape, checksum) =>
        {
            var pixels = GC.AllocateUninitializedArray<byte>(shape.Width * shape.Height * 4);
            stream.ReadExactly(pixels);
            if (Checksum(pixels) != checksum)
            {
                throw new InvalidDataException("checksum");
            }

            sprite = new Sprite(path, shape.Width, shape.Height, pixels) { Border = shape.Border };
        });
        return sprite;
    }

    /// <summary>
    /// The size and border of the stored picture of <paramref name="path"/> once its pixels are checked, without
    /// keeping them; null when absent or damaged (as <see cref="TryLoad"/>).
    /// </summary>
    public (int Width, int Height, SliceBorder Border)? TryCheck(string path)
    {
        (int, int, SliceBorder)? result = null;
        Read(path, (stream, shape, checksum) =>
        {
            var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                var sum = new RunningChecksum();
                var left = shape.Width * shape.Height * 4;
                while (left > 0)
                {
                    var chunk = buffer.AsSpan(0, Math.Min(left, buffer.Length & ~7));
                    stream.ReadExactly(chunk);
                    sum.Add(chunk);
                    left -= chunk.Length;
                }

                if (sum.Finish() != checksum)
                {
                    throw new InvalidDataException("checksum");
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }

            result = shape;
        });
        return result;
    }

    /// <summary>Opens the file of a path, checks its header and hands the stream on; a damaged file is logged and removed.</summary>
    private void Read(string path, Action<FileStream, (int Width, int Height, SliceBorder Border), ulong> body)
    {
        var file = FileFor(path);
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            var fields = MemoryMarshal.Cast<byte, int>(header[4..^8]);
            var width = fields[0];
            var height = fields[1];
            var length = fields[6];
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || width < 1 || height < 1 || width > 16384 || height > 16384 ||
                length != width * height * 4 || stream.Length != HeaderSize + length)
            {
                throw new InvalidDataException("bad header");
            }

            body(stream, (width, height, new SliceBorder(fields[2], fields[3], fields[4], fields[5])), BinaryPrimitives.ReadUInt64LittleEndian(header[^8..]));
        }
        catch (FileNotFoundException)
        {
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            _log($"art cache: {path} unreadable ({ex.Message}); drawing it again");
            TryDelete(file);
        }
    }

    /// <summary>Stores the picture of <paramref name="path"/> (best effort: a failure is logged and ignored).</summary>
    public bool Store(string path, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var file = FileFor(path);
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var pixels = sprite.Pixels;
            Span<byte> header = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            var fields = MemoryMarshal.Cast<byte, int>(header[4..^8]);
            fields[0] = sprite.Width;
            fields[1] = sprite.Height;
            fields[2] = sprite.Border.Left;
            fields[3] = sprite.Border.Top;
            fields[4] = sprite.Border.Right;
            fields[5] = sprite.Border.Bottom;
            fields[6] = pixels.Length;
            BinaryPrimitives.WriteUInt64LittleEndian(header[^8..], Checksum(pixels));
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(pixels);
            }

            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"art cache: {path} not stored: {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The file of a resource path (a hash of it: paths may hold any characters).</summary>
    public string FileFor(string path) =>
        Path.Combine(Folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..24] + ".px");

    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var sum = new RunningChecksum();
        sum.Add(data);
        return sum.Finish();
    }

    /// <summary>The pixels' checksum fed in pieces (every piece but the last a multiple of 8 bytes).</summary>
    private struct RunningChecksum
    {
        private ulong _h;
        private long _length;

        public RunningChecksum()
        {
            _h = 0xCBF29CE484222325UL;
        }

        public void Add(ReadOnlySpan<byte> data)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            foreach (var w in words)
            {
                _h = (_h ^ w) * 0x100000001B3UL;
                _h ^= _h >> 29;
            }

            for (var i = words.Length * 8; i < data.Length; i++)
            {
                _h = (_h ^ data[i]) * 0x100000001B3UL;
            }

            _length += data.Length;
        }

        public readonly ulong Finish() => _h ^ (ulong)_length;
    }

    private static string Safe(string version)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var s = new string([.. version.Select(c => invalid.Contains(c) || c == '.' ? '_' : c)]);
        return s.Length == 0 ? "_" : s;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
