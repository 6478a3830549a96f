/*
 * Checks that the art and sound the lobby asks for by name exist. Sprite paths go into one sorted
 * set from two sources, string literals in the lobby's source folders and the Image components of
 * three loaded screens, and are then looked up in a library filled by the game's own registration
 * code. Sound clips are looked for as .ogg files on disk. Both tests read the source tree, so they
 * have to run from a folder below the one that holds Korvo.sln.
 */
using System.Text.RegularExpressions;
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Art;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Lobby;

public partial class LobbyAssetTests
{
    private static readonly string[] LobbyFolders = ["ludo/lobby", "social", "screens"];

    [Fact]
    public void EverySpritePathTheLobbyNamesIsDrawn()
    {
        var library = Library();
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in LobbyFolders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ClientSource, folder), "*.cs", SearchOption.AllDirectories))
            {
                foreach (Match m in SpritePathLiteral().Matches(File.ReadAllText(file)))
                {
                    named.Add(m.Groups[1].Value);
                }
            }
        }

        // Walking the built screens also finds paths put together at run time, which a search for
        // whole literals cannot see.
        foreach (var screen in new[] { "Login", "GameSelection", "LudoDashBoard" })
        {
            using var h = new LobbyHarness(screen);
            h.Host.Root.Walk(n =>
            {
                if (n.GetComponent<Image>()?.SpritePath is { } path)
                {
                    named.Add(path);
                }
            });
        }

        // Guards against a search that finds nothing: with an empty set the missing list would be
        // empty too, and the test would pass.
        Assert.Contains("Dashboard/radio_on", named);
        var missing = named.Where(p => !library.Contains(p)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EverySoundClipTheLobbyLoadsHasItsFile()
    {
        var missing = SoundClips.All.Where(n => !File.Exists(Path.Combine(ClientSource, "assets", SoundClips.Folder, n + ".ogg")));
        Assert.Empty(missing);
    }

    private static SpriteLibrary Library()
    {
        var library = new SpriteLibrary();
        var font = KorvoArt.LoadFont();
        KorvoArt.Register(library, font);
        // SoundOn stands for the whole lobby set: LobbyArt registers here only when KorvoArt has
        // not already brought it in.
        if (!library.Contains(LobbyArt.SoundOn))
        {
            LobbyArt.Register(library, font);
        }

        return library;
    }

    private static string ClientSource
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test output folder until a folder holds Korvo.sln. Above the drive
            // root Parent is null, which ends the loop and makes the return line throw.
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvo.sln")))
            {
                dir = dir.Parent;
            }

            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Korvo.sln not found"), "src", "Korvo.Game");
        }
    }

    /// <summary>
    /// Group 1 is the path without its quotes. A literal with a second slash, a dot or an
    /// interpolation hole does not match.
    /// </summary>
    [GeneratedRegex("\"((?:Dashboard|Lobby|Login|Common|Splash)/[A-Za-z0-9_]+)\"")]
    private static partial Regex SpritePathLiteral();
}
