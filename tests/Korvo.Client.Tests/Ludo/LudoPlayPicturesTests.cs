/*
 * Checks, for each own colour, that every sprite path used by a fully seated match screen is
 * registered by the game's art, since a mistyped path would otherwise show up only as a missing
 * picture.
 */
using Korvo.Game.Assets.Art;
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Art;
using Korvo.Platform.Headless;
using Korvo.Platform.Scene;

namespace Korvo.Client.Tests.Ludo;

public class LudoPlayPicturesTests
{
    [Theory]
    [InlineData("blue")]
    [InlineData("red")]
    [InlineData("green")]
    [InlineData("yellow")]
    public void Every_picture_the_match_screen_names_is_drawn_by_the_art(string own)
    {
        var library = new SpriteLibrary();
        KorvoArt.Register(library, KorvoArt.LoadFont());
        var known = library.Paths.ToHashSet();
        using var f = new LudoScreenFixture(own);
        f.Seat(0, 1, 2, 3);
        f.Mc.bc.SetAutoBtn();
        f.Host.StepFrames(1);

        var named = new List<string>();
        f.Host.Root.Walk(n => named.AddRange(n.GetComponents<Image>().Select(i => i.SpritePath).OfType<string>()));
        // Requested adds paths that were looked up in the sprite library but are not on an Image
        // now.
        named.AddRange(((MemorySpriteLibrary)f.Host.Sprites).Requested);

        Assert.NotEmpty(named);
        Assert.All(named.Distinct(), p => Assert.Contains(p, known));
        Assert.Contains(LudoArtPaths.Seat(LudoColors.After(own, 2)).MainBg, named);
    }
}
