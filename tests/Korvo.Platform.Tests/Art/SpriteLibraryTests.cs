/*
 * Pins how SpriteLibrary turns a path into a sprite. A generator registered under a path runs on
 * first lookup and its result is kept, while a missing path or a throwing generator gives a
 * magenta sprite and one log message. Each test builds its own library, passing a log delegate
 * that either collects messages in a list or drops them.
 */
using Korvo.Platform.Art;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Tests.Art;

public class SpriteLibraryTests
{
    private static Sprite Dot(string name) => new(name, 1, 1, [1, 2, 3, 4]);

    /// <summary>
    /// Reads the pixels as four-byte groups and wants 255, 0, 255, 255 in each; an empty pixel
    /// array would pass too, because All is true for no items.
    /// </summary>
    private static bool IsMagenta(Sprite s) =>
        s.Pixels.Chunk(4).All(p => p[0] == 255 && p[1] == 0 && p[2] == 255 && p[3] == 255);

    [Fact]
    public void MissingPathGivesMagentaAndLogsOnce()
    {
        var log = new List<string>();
        var lib = new SpriteLibrary(log.Add);

        var first = lib.Get("Play/nothing_here");
        var again = lib.Get("Play/nothing_here");
        lib.Get("Play/other");

        Assert.True(IsMagenta(first));
        Assert.Same(first, again);
        Assert.False(lib.Contains("Play/nothing_here"));
        // Three lookups but two messages: the repeated path returns the kept sprite without
        // logging again.
        Assert.Equal(2, log.Count);
        Assert.Contains("Play/nothing_here", log[0], StringComparison.Ordinal);
    }

    [Fact]
    public void GeneratorRunsOnceOnFirstUse()
    {
        var calls = 0;
        var lib = new SpriteLibrary(_ => { });
        lib.Register("UI/dot", () =>
        {
            calls++;
            return Dot("UI/dot");
        });

        Assert.Equal(0, calls);
        Assert.True(lib.Contains("UI/dot"));
        var a = lib.Get("UI/dot");
        var b = lib.Get("UI/dot");
        Assert.Equal(1, calls);
        Assert.Same(a, b);
        Assert.Equal("UI/dot", a.Name);
    }

    [Fact]
    public void ConcurrentFirstUseGeneratesOnce()
    {
        var calls = 0;
        var lib = new SpriteLibrary(_ => { });
        lib.Register("UI/slow", () =>
        {
            Interlocked.Increment(ref calls);
            // Keeps the first generator running while other workers arrive; without the delay the
            // lookups could happen in turn and never overlap.
            Thread.Sleep(20);
            return Dot("UI/slow");
        });

        var sprites = new Sprite[8];
        Parallel.For(0, sprites.Length, i => sprites[i] = lib.Get("UI/slow"));
        Assert.Equal(1, calls);
        Assert.All(sprites, s => Assert.Same(sprites[0], s));
    }

    [Fact]
    public void FailingGeneratorIsLoggedOnceAndDrawsMagenta()
    {
        var log = new List<string>();
        var lib = new SpriteLibrary(log.Add);
        lib.Register("UI/broken", () => throw new InvalidOperationException("boom"));

        Assert.True(IsMagenta(lib.Get("UI/broken")));
        Assert.True(IsMagenta(lib.Get("UI/broken")));
        Assert.Single(log);
        Assert.Contains("boom", log[0], StringComparison.Ordinal);
    }

    [Fact]
    public void RegisteringAPathTwiceIsRefusedButSetReplaces()
    {
        var lib = new SpriteLibrary(_ => { });
        lib.Register("UI/dot", () => Dot("a"));
        Assert.Throws<InvalidOperationException>(() => lib.Register("UI/dot", () => Dot("b")));

        // Forces the registered sprite to be built first, so Set is shown replacing a finished
        // sprite and not just a pending generator.
        lib.Get("UI/dot");
        lib.Set("UI/dot", Dot("c"));
        Assert.Equal("c", lib.Get("UI/dot").Name);
    }

    [Fact]
    public void PathsInOrderPutsTheFirstScreensFirst()
    {
        var lib = new SpriteLibrary(_ => { });
        foreach (var p in new[] { "Play/a", "Login/b", "Common/c", "Splash/d", "Common/a" })
        {
            lib.Register(p, () => Dot(p));
        }

        // Groups follow the given prefixes and are sorted inside: Common/a precedes Common/c
        // though registered later. Play/a matches no prefix and goes last.
        Assert.Equal(["Splash/d", "Common/a", "Common/c", "Login/b", "Play/a"], lib.PathsInOrder("Splash/", "Common/", "Login/"));
    }
}
