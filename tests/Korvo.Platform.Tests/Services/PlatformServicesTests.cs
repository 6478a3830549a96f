/*
 * Builds the whole service set through PlatformServices.CreateForTests and checks that it works
 * and keeps its data per profile. The first test writes through one set, disposes it and opens a
 * second on the same root and profile, so matching values must have come from disk. The other test
 * checks which profile names are accepted as folder names.
 */
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

public sealed class PlatformServicesTests
{
    [Fact]
    public void One_call_makes_every_service_for_a_profile()
    {
        using var root = new TempFolder();
        string id;
        using (var services = PlatformServices.CreateForTests(root.Path, options: new PlatformServicesOptions { ProtectedPrefKeys = ["AT"], ForcedInternet = false }, profile: "second"))
        {
            services.Prefs.SetString("AT", "token");
            services.Prefs.SetInt("SOUND", 1);
            id = services.Device.Id;
            Assert.False(services.Device.IsInternetReachable);
            Assert.True(services.Audio.IsSilent);
            // In the test setup sharing ends up on the clipboard, and only the text arrives there,
            // not the second argument.
            services.Share.ShareText("x", "T");
            Assert.Equal("x", services.Clipboard.GetText());
            Assert.StartsWith(Path.Combine(root.Path, "config", "second"), services.Prefs.FilePath, StringComparison.Ordinal);
        }

        using var again = PlatformServices.CreateForTests(root.Path, options: new PlatformServicesOptions { ProtectedPrefKeys = ["AT"] }, profile: "second");
        Assert.Equal(id, again.Device.Id);
        Assert.Equal("token", again.Prefs.GetString("AT"));
        Assert.Equal(1, again.Prefs.GetInt("SOUND"));
    }

    /// <summary>
    /// Dots, dashes and underscores are fine inside a name; a leading dot, a separator, a space or
    /// an empty name is refused.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("player-2_b.x", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("a/b", false)]
    [InlineData("../../etc", false)]
    [InlineData("with space", false)]
    public void Profile_names_must_be_plain_folder_names(string profile, bool ok)
    {
        Assert.Equal(ok, PlatformPaths.IsValidProfile(profile));
        if (!ok)
        {
            // Under must check the name itself, because a name like "../../etc" would otherwise
            // lead out of the base folder.
            Assert.Throws<ArgumentException>(() => PlatformPaths.Under(Path.GetTempPath(), profile));
        }
    }
}
