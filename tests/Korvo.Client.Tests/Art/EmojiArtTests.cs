/*
 * Checks shipped emoji art and chat sounds against the files that go with them. Thirty emoji
 * sprites are compared pairwise through DifferingShare, which works on raw four-byte pixels, and
 * each emoji index must have its own sound file. The phrase test pairs the lines of a text list
 * with numbered voice clips. Clips are looked up under the test output folder, while the phrase
 * list comes from the source tree.
 */
using Korvo.Game.Assets.Art;
using Korvo.Platform.Art;

namespace Korvo.Client.Tests.Art;

public class EmojiArtTests
{
    [Fact]
    public void ThirtyEmojiAreDistinctPicturesEachWithItsSound()
    {
        var lib = new SpriteLibrary();
        KorvoArt.Register(lib, KorvoArt.LoadFont());
        var sprites = Enumerable.Range(0, 30).Select(i => lib.Get("emoji/Emoji_" + i)).ToArray();

        for (var a = 0; a < sprites.Length; a++)
        {
            var sound = Path.Combine(AppContext.BaseDirectory, "assets", "sounds", "EmojiSound", "Emoji_" + a + ".ogg");
            Assert.True(File.Exists(sound), sound + " missing");
            for (var b = a + 1; b < sprites.Length; b++)
            {
                // At least 3 % of the pixels differ clearly between any two emoji.
                Assert.True(DifferingShare(sprites[a].Pixels, sprites[b].Pixels) > 0.03, $"Emoji_{a} and Emoji_{b} look alike");
            }
        }
    }

    [Fact]
    public void EveryQuickChatPhraseHasItsVoiceClip()
    {
        // The list is not in the output folder, so the walk climbs parents until it meets
        // Korvo.sln; the test therefore has to run from somewhere below that folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Korvo.sln")))
        {
            dir = dir.Parent!;
        }

        // Empty lines are dropped before numbering, so a blank line does not shift the clip index
        // of the phrases after it.
        var phrases = File.ReadAllLines(Path.Combine(dir.FullName, "tools", "chat-phrases.txt")).Where(l => l.Length > 0).ToList();
        Assert.NotEmpty(phrases);
        for (var i = 0; i < phrases.Count; i++)
        {
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "sounds", "chat", "chat_" + i + ".ogg")), "no clip for " + phrases[i]);
        }
    }

    private static double DifferingShare(byte[] a, byte[] b)
    {
        var differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            // The four channel differences are summed, giving 0 to 1020 per pixel. Differences of
            // 30, 30, 30 and 0 make 90 and do not count, while 31, 30, 30 and 0 do. Both arrays
            // need the same length, because a's length bounds the index into b.
            var d = Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) + Math.Abs(a[i + 3] - b[i + 3]);
            if (d > 90)
            {
                differing++;
            }
        }

        return differing / (a.Length / 4.0);
    }
}
