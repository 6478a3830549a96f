/*
 * Checks how ArtCache keeps drawn pictures on disk and how SpriteLibrary loads them from there
 * instead of drawing. Counters in the draw callbacks show whether a picture was drawn or loaded,
 * and a different seed tells a new drawing from the stored one. xUnit makes a new instance for
 * each test case and disposes it afterwards, so each case works in its own temporary folder.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Tests.Art;

public sealed class ArtCacheTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-artcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that stores nothing never creates the folder, and deleting a missing folder would
        // throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private static Sprite Picture(string name, byte seed = 7)
    {
        // Five by three pixels at four bytes each give 60 bytes. Steps of 31 modulo 256 make all
        // of them different, so shifted or swapped pixels are noticed, and another seed changes
        // every byte.
        var px = new byte[5 * 3 * 4];
        for (var i = 0; i < px.Length; i++)
        {
            px[i] = (byte)((i * 31) + seed);
        }

        // Four border values that are not all alike, so a border that is lost or read back in the
        // wrong order is likely to differ.
        return new Sprite(name, 5, 3, px) { Border = new SliceBorder(1, 2, 0, 1) };
    }

    [Fact]
    public void StoredPictureComesBackWithItsSizeBorderAndPixels()
    {
        var cache = new ArtCache(Path.Combine(_root, "v1"));
        var original = Picture("UI/panel");

        Assert.True(cache.Store("UI/panel", original));
        var loaded = cache.TryLoad("UI/panel");

        Assert.NotNull(loaded);
        Assert.Equal((5, 3), (loaded.Width, loaded.Height));
        Assert.Equal(original.Border, loaded.Border);
        Assert.Equal(original.Pixels, loaded.Pixels);
        Assert.Null(cache.TryLoad("UI/other"));
        // Another folder is another cache: what was stored under "v1" is not found from "v2".
        Assert.Null(new ArtCache(Path.Combine(_root, "v2")).TryLoad("UI/panel"));
    }

    public static TheoryData<string> Damages => ["truncated", "flipped pixel", "bad header", "empty"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileReadsAsAbsentAndTheLibraryDrawsAgain(string damage)
    {
        var folder = Path.Combine(_root, "v1");
        var cache = new ArtCache(folder);
        cache.Store("UI/panel", Picture("UI/panel"));
        var file = cache.FileFor("UI/panel");
        var bytes = File.ReadAllBytes(file);
        // Each damage is made to the bytes of a valid file, so the cache has to notice it by
        // itself; "empty" is the default case.
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..^5];
                break;
            case "flipped pixel":
                // Flips one bit near the end and leaves the length alone, so a check of the file
                // size would not find it.
                bytes[^3] ^= 0x40;
                break;
            case "bad header":
                bytes[4] = 200;
                break;
            default:
                bytes = [];
                break;
        }

        File.WriteAllBytes(file, bytes);
        var log = new List<string>();
        var calls = 0;
        // The library and its cache write to the same list, so the message about the damaged
        // picture may come from either.
        var lib = new SpriteLibrary(log.Add) { Cache = new ArtCache(folder, log.Add) };
        lib.Register("UI/panel", () =>
        {
            calls++;
            return Picture("UI/panel", seed: 9);
        });

        var sprite = lib.Get("UI/panel");

        Assert.Equal(1, calls);
        // The damaged file held seed 7, so pixels of seed 9 can only come from the new drawing.
        Assert.Equal(Picture("x", seed: 9).Pixels, sprite.Pixels);
        Assert.Contains(log, l => l.Contains("UI/panel", StringComparison.Ordinal));
        Assert.Equal(Picture("x", seed: 9).Pixels, new ArtCache(folder).TryLoad("UI/panel")!.Pixels); // stored again
    }

    [Fact]
    public void SecondLibraryLoadsInsteadOfDrawingAndDroppedPixelsComeBack()
    {
        var folder = Path.Combine(_root, "v1");
        var calls = 0;
        Sprite Draw()
        {
            calls++;
            return Picture("UI/panel");
        }

        // Both libraries share the Draw counter and the folder, so the second one has to load what
        // the first one stored.
        var first = new SpriteLibrary(_ => { }) { Cache = new ArtCache(folder) };
        first.Register("UI/panel", Draw);
        first.Prepare(["UI/panel"]);
        Assert.Equal(1, calls);
        Assert.False(first.Get("UI/panel").HasPixels); // on disk, so not kept in memory
        // Asking for the pixels reads them back from disk; the counter is still 1 further down, so
        // this did not draw.
        Assert.Equal(Picture("x").Pixels, first.Get("UI/panel").Pixels);

        var second = new SpriteLibrary(_ => { }) { Cache = new ArtCache(folder) };
        second.Register("UI/panel", Draw);
        var loaded = second.Get("UI/panel");
        Assert.Equal(1, calls);
        Assert.Equal(new SliceBorder(1, 2, 0, 1), loaded.Border);

        // Pixels dropped after upload are read again; with the file gone, drawn again.
        Assert.True(loaded.ReleasePixels());
        // With the file gone, the registered Draw is the only source left, which takes the counter
        // to 2.
        File.Delete(new ArtCache(folder).FileFor("UI/panel"));
        Assert.Equal(Picture("x").Pixels, loaded.Pixels);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void StoredPictureIsReadOnlyWhenItsPixelsAreAskedFor()
    {
        var folder = Path.Combine(_root, "v1");
        new ArtCache(folder).Store("UI/panel", Picture("UI/panel"));
        new ArtCache(folder).Store("UI/badge", Picture("UI/badge"));
        var calls = 0;
        var lib = new SpriteLibrary(_ => { }) { Cache = new ArtCache(folder) };
        lib.Register("UI/panel", () => Picture("UI/panel"));
        lib.Register("UI/badge", () =>
        {
            calls++;
            return Picture("UI/badge", seed: 9);
        });

        var panel = lib.Get("UI/panel");
        // Size and border are known before the pixels are loaded, so a layout can use the sprite
        // without holding its pixels.
        Assert.False(panel.HasPixels);
        Assert.Equal((5, 3, new SliceBorder(1, 2, 0, 1)), (panel.Width, panel.Height, panel.Border));
        Assert.Equal(Picture("x").Pixels, panel.Pixels);

        // Damaged after the check: drawn again when the pixels are needed, and stored again.
        var badge = lib.Get("UI/badge");
        var file = new ArtCache(folder).FileFor("UI/badge");
        var bytes = File.ReadAllBytes(file);
        // Damaged only after Get has returned the sprite, so the fault can first show when the
        // pixels are read.
        bytes[^1] ^= 0x40;
        File.WriteAllBytes(file, bytes);
        // Still zero: Get accepted the stored file and drew nothing.
        Assert.Equal(0, calls);
        Assert.Equal(Picture("x", seed: 9).Pixels, badge.Pixels);
        Assert.Equal(1, calls);
        Assert.Equal(Picture("x", seed: 9).Pixels, new ArtCache(folder).TryLoad("UI/badge")!.Pixels);
    }

    [Fact]
    public void PicturesWithoutASourceKeepTheirPixels()
    {
        // Made directly and not through a library, so nothing could bring the pixels back;
        // ReleasePixels therefore refuses and returns false.
        var sprite = Picture("download");

        Assert.False(sprite.ReleasePixels());
        Assert.True(sprite.HasPixels);
    }

    [Fact]
    public void OtherVersionsAreRemovedOnceUnused()
    {
        var old = new ArtCache(Path.Combine(_root, "art", "old"));
        old.Store("a", Picture("a"));
        var recent = new ArtCache(Path.Combine(_root, "art", "recent"));
        recent.Store("a", Picture("a"));
        // Set after Store, because writing into the folder would renew its time. At 30 days it is
        // past the limit of 14, while the "recent" folder was written just now and stays.
        Directory.SetLastWriteTimeUtc(old.Folder, DateTime.UtcNow.AddDays(-30));
        var current = new ArtCache(Path.Combine(_root, "art", "new"));
        current.Store("a", Picture("a"));

        // Looks at the folders beside its own under "art" and leaves its own in place.
        current.RemoveOtherVersions(TimeSpan.FromDays(14));

        Assert.False(Directory.Exists(old.Folder));
        Assert.NotNull(recent.TryLoad("a"));
        Assert.NotNull(current.TryLoad("a"));
    }
}
