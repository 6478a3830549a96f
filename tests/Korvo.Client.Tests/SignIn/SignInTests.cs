/*
 * Drives sign-in from first connection to log-out through a ClientHarness with a fake socket and
 * virtual time. Stored preferences choose the path: with no login type the login screen appears,
 * while a stored one sends the "SP" sign-up request straight away. Tests read the sent requests
 * with Field and play the server's reply with SignedIn, which moves the client on to game
 * selection. The rest cover failed or cancelled provider logins, reconnects, and keeping tokens
 * out of the log.
 */
using System.Text.Json.Nodes;
using Korvo.Client.Tests.Support;

namespace Korvo.Client.Tests.SignIn;

public sealed class SignInTests
{
    private static string Field(JsonObject ev, string name) => BasicStuff.Trimmed(ev["data"]![name]);

    /// <summary>
    /// Plays the server's reply to a sign-up. The arguments are pasted into the JSON unescaped, so
    /// they must not contain quotes or backslashes.
    /// </summary>
    private static void SignedIn(ClientHarness h, string ult = "guest", string id = "u-1") =>
        h.Receive("{\"en\":\"SP\",\"data\":{\"tbid\":\"\",\"_id\":\"" + id + "\",\"ult\":\"" + ult
            + "\",\"chips\":100,\"un\":\"P\",\"pp\":\"\",\"fid\":\"f-1\",\"gid\":\"g-1\"}}");

    [Fact]
    public void A_new_player_gets_the_login_screen_and_the_guest_button_sends_the_guest_sign_up()
    {
        using var h = new ClientHarness();
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Screen == "Login", 3));
        Assert.Contains("FIRSTT LOGIN::::>>>>>>.", h.Logged);
        Assert.Empty(h.Socket.Sent("SP"));
        Assert.False(h.LoadingShown);

        Login.Inst!.LoginAction("GUEST");

        var sp = Assert.Single(h.Socket.Sent("SP"));
        Assert.Equal(("", "1234", "signup", "9100000000000", "guest@korvo.invalid", "guest"),
            (Field(sp, "_id"), Field(sp, "password"), Field(sp, "type"), Field(sp, "mobile_no"), Field(sp, "ue"), Field(sp, "ult")));
        Assert.True(h.LoadingShown);
        // Waits on to show that the request is not repeated while no reply comes.
        h.Host.Advance(3);
        Assert.Single(h.Socket.Sent("SP"));
    }

    /// <summary>
    /// The login type is matched with its case: "GOOGLE" lands here and is sent as stored, while
    /// "google" takes the silent sign-in path. An unknown type is treated the same way as "guest".
    /// </summary>
    [Theory]
    [InlineData("guest")]
    [InlineData("GOOGLE")]
    [InlineData("something")]
    public void A_returning_player_of_another_login_type_signs_in_guest_style_without_the_login_screen(string ult)
    {
        using var h = new ClientHarness(prefs: p => p.Set("ULT", ult));
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 3));
        h.Host.Advance(3);

        var sp = Assert.Single(h.Socket.Sent("SP"));
        Assert.Equal((ult, "", "", ""), (Field(sp, "ult"), Field(sp, "type"), Field(sp, "password"), Field(sp, "_id")));
        // No reply has been played, so the client is still on the splash screen.
        Assert.Equal("Splace", h.Screen);
        Assert.Contains(h.Logged, l => l.StartsWith("ALREDY LOGIN::::>>>>>>.", StringComparison.Ordinal));
    }

    [Fact]
    public void Google_silent_sign_in_sends_the_google_sign_up_and_marks_the_login_type_until_the_reply()
    {
        using var h = new ClientHarness(prefs: p => p.Set("ULT", "google"));
        // The account has to be in the protected store before connecting, since silent sign-in
        // looks it up without asking the player.
        var account = new DesktopAccounts(h.Services.ProtectedStore).SignIn(LoginHelper.Provider, new AccountEntry("Gita", "gita@example.com"));
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 3));

        var sp = Assert.Single(h.Socket.Sent("SP"));
        Assert.Equal(("google", account.Token, account.Id, "Gita", "gita@example.com"),
            (Field(sp, "ult"), Field(sp, "SerialNumber"), Field(sp, "gid"), Field(sp, "un"), Field(sp, "ue")));
        // The upper-case value marks a sign-in under way; the reply played below puts back the
        // lower-case type.
        Assert.Equal("GOOGLE", LoginProccess.Ult);
        Assert.DoesNotContain(h.Logged, l => l.Contains(account.Token, StringComparison.Ordinal));
        SignedIn(h, "google");
        Assert.Equal("google", LoginProccess.Ult);
    }

    [Fact]
    public void Google_results_without_a_field_or_with_an_error_send_nothing()
    {
        using var h = new ClientHarness();
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Screen == "Login", 3));
        // Opened by hand so that the check at the end proves the error path closes it.
        LudoLoading.Inst!.OpenLoadingScreen("Please wait..");

        // The result holds name, ue, gid and image but no token. The failure is logged instead of
        // reaching the caller, and no request goes out.
        GoogleLoginListener.Inst!.Login_success("{\"name\":\"A\",\"ue\":\"a@b.c\",\"gid\":\"1\",\"image\":\"\"}");
        Assert.Contains(h.Logged, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Empty(h.Socket.Sent("SP"));

        // No account was stored in this test, so the silent sign-in ends in the error callback.
        LoginHelper.Inst.loginWithGoogleSilently(null, GoogleLoginListener.ObjectName, "{}", "Login_success", "Login_error");
        Assert.Empty(h.Socket.Sent("SP"));
        Assert.False(h.LoadingShown);
        Assert.Contains(h.Logged, l => l.StartsWith("Login Error STR :", StringComparison.Ordinal));
    }

    [Fact]
    public void Facebook_sign_in_through_the_account_panel_keeps_the_token_protected_and_out_of_the_log()
    {
        using var h = new ClientHarness();
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Screen == "Login", 3));

        Login.Inst!.LoginAction("FB");
        var panel = h.Host.FindRequired(AccountPanel.ObjectName).GetComponent<AccountPanel>()!;
        Assert.True(panel.IsOpen);
        // Typing goes to the focused field, so each field is clicked first.
        h.Host.Click(AccountPanel.ObjectName + "/BG/NameField");
        h.Host.Type("Farah Ali");
        h.Host.Click(AccountPanel.ObjectName + "/BG/EmailField");
        h.Host.Type("farah@example.com");
        h.Host.Click(AccountPanel.ObjectName + "/BG/OK");
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 2));

        var token = FacebookSdk.Inst.CurrentAccessToken!.TokenString;
        var sp = Assert.Single(h.Socket.Sent("SP"));
        Assert.Equal(("FB", "Farah Ali", "farah@example.com", token, FacebookSdk.Inst.CurrentAccessToken.UserId),
            (Field(sp, "ult"), Field(sp, "un"), Field(sp, "ue"), Field(sp, "oft"), Field(sp, "fid")));
        Assert.Equal("farah@example.com", GamePrefs.GetString("Email"));
        Assert.Equal("public_profile,email", GamePrefs.GetString("PER"));
        // The preference reads back as the plain token, yet the file on disk must not contain it.
        Assert.Equal(token, GamePrefs.GetString("AT"));
        Assert.DoesNotContain(token, File.ReadAllText(h.Services.Prefs.FilePath), StringComparison.Ordinal);
        Assert.DoesNotContain(h.Logged, l => l.Contains(token, StringComparison.Ordinal));
        Assert.Contains(h.Logged, l => l.Contains("farah\\u0040example.com", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelled_facebook_sign_in_loads_the_login_screen_again()
    {
        using var h = new ClientHarness();
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Screen == "Login", 3));
        var before = Login.Inst;
        Login.Inst!.LoginAction("FB");
        h.Host.Click(AccountPanel.ObjectName + "/BG/Cancel");
        // The screen name is "Login" before and after, so a reload shows only as a new instance.
        // The null check covers the gap between the old one and the new one.
        Assert.True(h.Host.RunUntil(() => Login.Inst != before && Login.Inst != null, 2));
        Assert.Contains("Login Cancelled You have cancelled Facebook login.", h.Logged);
        Assert.Empty(h.Socket.Sent("SP"));
    }

    /// <summary>
    /// Both rows store an account, but only the "google" type makes use of it and sends a second
    /// request.
    /// </summary>
    [Theory]
    [InlineData("guest", 1)]
    [InlineData("google", 2)]
    public void A_reopened_connection_outside_sign_in_sends_the_sign_up_again_after_two_seconds(string ult, int requests)
    {
        using var h = new ClientHarness(prefs: p => p.Set("ULT", ult));
        new DesktopAccounts(h.Services.ProtectedStore).SignIn(LoginHelper.Provider, new AccountEntry("Gita", "gita@example.com"));
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 3));
        // The reply supplies the id "u-1", which the repeated sign-up must carry. Reaching game
        // selection matters too, because a reopen on the login screen clears the sign-in instead.
        SignedIn(h, ult);
        Assert.True(h.Host.RunUntil(() => h.Screen == "GameSelection", 2));
        // Drops the first sign-up from the record so that only requests after the reconnect are
        // counted.
        h.Socket.Emitted.Clear();

        h.Socket.Drop();
        Assert.True(h.Host.RunUntil(() => SocketHandler.Inst.IsConnected(), 5));
        // 1.9 seconds is just short of the delay and the further 0.2 makes 2.1, which brackets the
        // two seconds from both sides.
        h.Host.Advance(1.9);
        Assert.Empty(h.Socket.Sent("SP"));
        h.Host.Advance(0.2);
        var sent = h.Socket.Sent("SP").ToList();
        Assert.Equal(requests, sent.Count);
        Assert.Equal(("u-1", "signup", ult), (Field(sent[0], "_id"), Field(sent[0], "type"), Field(sent[0], "ult")));
        h.Host.Advance(5);
        Assert.Equal(requests, h.Socket.Sent("SP").Count());
    }

    [Fact]
    public void Log_out_clears_the_sign_in_and_the_reconnect_shows_the_login_screen()
    {
        using var h = new ClientHarness(prefs: p => p.Set("ULT", "guest"));
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Socket.Sent("SP").Any(), 3));
        SignedIn(h);
        Assert.True(h.Host.RunUntil(() => h.Screen == "GameSelection", 2));
        // An unrelated preference, set so that its absence later shows that log-out clears more
        // than the sign-in keys.
        GamePrefs.SetInt("SOUND", 1);

        LoginProccess.Inst.LogOut();

        Assert.Equal(1, h.Socket.CloseCalls);
        Assert.Equal(("", ""), (GS.Inst.userinfo.ID, LoginProccess.Ult));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(("true", "", "", 0, false), (GamePrefs.GetString("SIGNOUT"), GamePrefs.GetString("SSN"),
            GamePrefs.GetString("ULT"), GamePrefs.GetInt("NewLogin", -1), GamePrefs.HasKey("SOUND")));
        Assert.True(h.Host.RunUntil(() => h.Screen == "Login", 6));
        // The one request is the sign-up from before the log-out, so the reconnect has sent none.
        Assert.Single(h.Socket.Sent("SP"));
    }

    [Fact]
    public void A_reopen_on_the_login_screen_clears_the_stored_sign_in()
    {
        using var h = new ClientHarness();
        h.Connect();
        Assert.True(h.Host.RunUntil(() => h.Screen == "Login", 3));
        // Sets the login type both in memory and in the preferences, as if a sign-in had been
        // started but not completed.
        LoginProccess.Ult = "guest";
        GamePrefs.SetString("ULT", "guest");
        var before = Login.Inst;

        h.Socket.Drop();
        Assert.True(h.Host.RunUntil(() => Login.Inst != before && Login.Inst != null, 6));
        // With the stored type gone and SIGNOUT set, the reopened connection leads back to a fresh
        // login screen and sends no sign-up.
        Assert.Equal(("", "true"), (GamePrefs.GetString("ULT"), GamePrefs.GetString("SIGNOUT")));
        Assert.Empty(h.Socket.Sent("SP"));
    }
}
