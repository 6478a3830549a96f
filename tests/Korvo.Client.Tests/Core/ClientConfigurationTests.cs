/*
 * Pins down how ClientConfiguration.Load combines the settings found in the application folder
 * with command-line arguments. The tests go from no arguments, through the --server and --profile
 * options and rejected addresses, to single settings given by their configuration key. Since the
 * first test asserts concrete default values, changing the shipped settings means changing it as
 * well.
 */
namespace Korvo.Client.Tests.Core;

public sealed class ClientConfigurationTests
{
    private static string AppFolder => AppContext.BaseDirectory;

    [Fact]
    public void Defaults_point_at_the_local_server_and_choose_it_through_the_selection_endpoint()
    {
        var c = ClientConfiguration.Load([], AppFolder);

        Assert.Null(c.Server);
        Assert.Equal("default", c.Profile);
        Assert.Equal(ConnectionType.ChooseServer, c.Settings.connType);
        Assert.Equal("http://127.0.0.1:3011/", c.Settings.BaseUrl);
        Assert.Equal(3, c.Settings.allserver.Count);
        Assert.Equal(1f, c.Settings.Version);
        Assert.Equal(13, c.Settings.GuestMobileNo.Length);
        // The guest e-mail is generated or configured elsewhere, so it is passed through the same
        // validity check as a desktop account entry.
        Assert.True(DesktopAccounts.IsValid(new AccountEntry("Guest", c.Settings.GuestEmail)));
        Assert.Equal(4, c.Settings.GuestPassword.Length);
    }

    [Theory]
    [InlineData("http://192.168.1.5:3011", "http://192.168.1.5:3011/")]
    [InlineData("10.0.0.2:4000", "http://10.0.0.2:4000/")]
    [InlineData("http://example.org:3011/some/path", "http://example.org:3011/")]
    public void Server_option_points_every_server_setting_at_that_server(string arg, string baseUrl)
    {
        var c = ClientConfiguration.Load(["--server", arg, "--profile", "second"], AppFolder);

        Assert.Equal(baseUrl, c.Server);
        Assert.Equal("second", c.Profile);
        Assert.Equal(baseUrl, c.Settings.BaseUrl);
        // The socket address has to follow the same server as BaseUrl; otherwise selection and
        // play could go to different machines.
        Assert.Equal(ClientSettings.SocketUrlOf(baseUrl), c.Settings.ServerUrl);
        Assert.StartsWith("ws://", c.Settings.ServerUrl, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://x:1/")]
    [InlineData("http://")]
    public void Unusable_server_option_is_refused_with_a_message(string arg) =>
        Assert.Throws<ArgumentException>(() => ClientConfiguration.Load(["--server", arg], AppFolder));

    [Fact]
    public void Settings_can_be_given_on_the_command_line()
    {
        // A numeric key segment addresses one list element, so allserver:1 replaces the second
        // entry only. With serverType Dev that entry supplies BaseUrl, which is why the last
        // assertion sees it.
        var c = ClientConfiguration.Load(["--Client:connType=Websocket", "--Client:Version=2.5", "--Client:serverType=Dev",
            "--Client:allserver:1=http://10.1.1.1:3011/"], AppFolder);

        Assert.Equal(ConnectionType.Websocket, c.Settings.connType);
        Assert.Equal(2.5f, c.Settings.Version);
        Assert.Equal("http://10.1.1.1:3011/", c.Settings.BaseUrl);
    }
}
