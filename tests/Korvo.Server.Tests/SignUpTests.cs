/*
 * Checks the sign-up request "SP" end to end: a real server on a local port, raw clients, and the
 * accounts behind them. An accepted sign-up is answered with "SP" and the account's fields, a
 * refused one with "WC". The tests cover which account a request leads to, given its device,
 * account id, provider id and token, and what happens to sessions when accounts or connections
 * change. Where an answer alone proves too little, they read the server's own context for chips,
 * account counts and sessions. A separate class covers the cleaning of text values.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tests;

public class SignUpTests
{
    /// <summary>
    /// With an empty id the server has only the device to find the account by; with an id it checks
    /// that the device is the one bound to it. The password is the same in every guest request, and
    /// a later test looks for it in the log.
    /// </summary>
    private static JsonObject Guest(string deviceId, string id = "") => new()
    {
        ["det"] = "android",
        ["DeviceId"] = deviceId,
        ["os"] = "Linux",
        ["av"] = 1,
        ["speed"] = 1,
        ["dc"] = "Desktop",
        ["nwt"] = "",
        ["SerialNumber"] = "",
        ["un"] = "",
        ["_id"] = id,
        ["pp"] = "",
        ["iv"] = "",
        ["fid"] = "",
        ["from_upload"] = false,
        ["gid"] = "",
        ["oft"] = "",
        ["password"] = "1234",
        ["type"] = "signup",
        ["ue"] = "guest@example.com",
        ["mobile_no"] = "+910000000000",
        ["ult"] = "guest",
        ["rfc"] = "",
        ["tb_id"] = "",
    };

    /// <summary>
    /// The token travels in oft and the provider's own id in fid. The _id stays empty, so the
    /// account is found through fid and not by account id.
    /// </summary>
    private static JsonObject Facebook(string deviceId, string fid, string token, string name = "Asha") => new()
    {
        ["DeviceId"] = deviceId,
        ["SerialNumber"] = "",
        ["un"] = name,
        ["_id"] = "",
        ["pp"] = "https://pics/a.png",
        ["fid"] = fid,
        ["gid"] = "",
        ["oft"] = token,
        ["password"] = "",
        ["type"] = "signup",
        ["ue"] = "asha@example.com",
        ["ult"] = "FB",
    };

    /// <summary>
    /// Unlike the Facebook request, this one carries its token in SerialNumber and leaves oft
    /// empty.
    /// </summary>
    private static JsonObject Google(string deviceId, string gid, string token) => new()
    {
        ["DeviceId"] = deviceId,
        ["SerialNumber"] = token,
        ["un"] = "Ravi",
        ["_id"] = "",
        ["pp"] = "",
        ["fid"] = "",
        ["gid"] = gid,
        ["oft"] = "",
        ["ult"] = "google",
    };

    /// <summary>
    /// Opens a new connection for each call and closes it on return, so limits and state kept per
    /// connection do not carry over between calls. It suits only sign-ups that should succeed,
    /// since it waits for an "SP" answer.
    /// </summary>
    private static async Task<JsonObject> SignUpAsync(int port, JsonObject data)
    {
        await using var c = await RawClient.ConnectAsync(port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", data);
        return (await c.ReceiveResAsync("SP"))!.AsObject();
    }

    [Fact]
    public async Task SpReplyCarriesEveryFieldInOrder()
    {
        await using var server = await TestServer.StartAsync();
        var sp = await SignUpAsync(server.Port, Guest("dev-order"));
        // Both the set of keys and their order are compared, so an added or moved field in the
        // reply fails here.
        Assert.Equal(["tbid", "_id", "ult", "chips", "un", "pp"], sp.Select(p => p.Key));
        Assert.Equal(24, ((string)sp["_id"]!).Length);
        Assert.Matches("^Guest[0-9]+$", (string)sp["un"]!);

        // The device is the guest's again, yet the provider's id decides the account type. The
        // provider id is appended as the last field, fid for Facebook and gid for Google, and
        // never both.
        var fb = await SignUpAsync(server.Port, Facebook("dev-order", "fb-1", "tok"));
        Assert.Equal(["tbid", "_id", "ult", "chips", "un", "pp", "fid"], fb.Select(p => p.Key));
        Assert.Equal(("FB", "fb-1", "Asha", "https://pics/a.png"), ((string)fb["ult"]!, (string)fb["fid"]!, (string)fb["un"]!, (string)fb["pp"]!));
        var g = await SignUpAsync(server.Port, Google("dev-order", "g-1", "gtok"));
        Assert.Equal("g-1", (string)g["gid"]!);
        Assert.False(g.ContainsKey("fid"));
    }

    [Fact]
    public async Task GuestSurvivesARestartWithItsChips()
    {
        // Both servers use this folder, so the account can reach the second one only through what
        // the first one stored. The first is disposed at the end of its block, before the second
        // starts.
        var folder = TestServer.NewFolder();
        string id;
        await using (var server = await TestServer.StartAsync(folder: folder))
        {
            var sp = await SignUpAsync(server.Port, Guest("dev-keep"));
            id = (string)sp["_id"]!;
            server.Server.Context.Accounts.Grant(id, 2345, "test");
        }

        await using (var again = await TestServer.StartAsync(folder: folder))
        {
            // By id with the bound device, and (as the automatic sign-in sends it) by device alone.
            var byId = await SignUpAsync(again.Port, Guest("dev-keep", id));
            var byDevice = await SignUpAsync(again.Port, Guest("dev-keep"));
            // A new guest starts with 10000 chips, and the grant of 2345 makes 12345. The count of
            // one below shows that neither sign-in created another account.
            Assert.Equal((id, 12345L), ((string)byId["_id"]!, (long)byId["chips"]!));
            Assert.Equal(id, (string)byDevice["_id"]!);
            Assert.Equal(1, again.Server.Context.Accounts.CountAccounts());
        }

        // Deleted only after the second server has been disposed and has let go of its files.
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task AnotherDeviceCannotTakeOverAGuestById()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(configure: o => o.LoggerFactory = log);
        var victim = await SignUpAsync(server.Port, Guest("victim-device"));
        var victimId = (string)victim["_id"]!;
        server.Server.Context.Accounts.Grant(victimId, 90000, "rich");

        // Knowing the id is not enough: the request is answered with a new account holding the
        // starting 10000 chips, and the refused id appears in a warning.
        var attacker = await SignUpAsync(server.Port, Guest("attacker-device", victimId));
        Assert.NotEqual(victimId, (string)attacker["_id"]!);
        Assert.Equal(10000, (long)attacker["chips"]!);
        Assert.True(log.Has(LogLevel.Warning, victimId));

        // The attacker's own account is what it gets back next time, and the victim keeps theirs.
        var again = await SignUpAsync(server.Port, Guest("attacker-device", victimId));
        Assert.Equal((string)attacker["_id"]!, (string)again["_id"]!);
        // The starting 10000 plus the granted 90000, untouched by both attempts.
        Assert.Equal(100000, server.Server.Context.Accounts.GetChips(victimId));
    }

    [Fact]
    public async Task ProviderIdIsBoundToItsFirstTokenAndSecretsAreNotLogged()
    {
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(configure: o => o.LoggerFactory = log);
        var first = await SignUpAsync(server.Port, Facebook("dev-a", "fb-77", "secret-token-1"));
        // The same provider id and token lead to the same account from another device, and the
        // newer name replaces the stored one.
        var same = await SignUpAsync(server.Port, Facebook("dev-b", "fb-77", "secret-token-1", name: "Asha K"));
        Assert.Equal((string)first["_id"]!, (string)same["_id"]!);
        Assert.Equal("Asha K", (string)same["un"]!);

        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        // Sent by hand because the refusal comes as "WC", which the helper does not wait for. The
        // connection stays open after it and is used again for the Google attempt.
        await c.SendRequestAsync("SP", Facebook("dev-c", "fb-77", "stolen-token-2"));
        var wc = (await c.ReceiveResAsync("WC"))!.AsObject();
        Assert.False(string.IsNullOrEmpty((string?)wc["msg"]));

        var g1 = await SignUpAsync(server.Port, Google("dev-a", "g-5", "google-secret-1"));
        await c.SendRequestAsync("SP", Google("dev-a", "g-5", "google-secret-2"));
        Assert.NotNull(await c.ReceiveResAsync("WC"));
        // The first token still works after the refused one, so a failed attempt does not rebind
        // the account.
        Assert.Equal((string)g1["_id"]!, (string)(await SignUpAsync(server.Port, Google("dev-a", "g-5", "google-secret-1")))["_id"]!);

        // This guest is here for its password: the request has to pass through the server before
        // its absence from the log means anything.
        await using var guest = await RawClient.ConnectAsync(server.Port);
        await guest.HandshakeAsync();
        await guest.SendRequestAsync("SP", Guest("dev-pass"));
        await guest.ReceiveResAsync("SP");

        var all = log.AllText;
        Assert.Contains("token does not match", all);
        // The password is searched with its quotes, as it would stand in logged JSON, so that the
        // digits 1234 inside some other number do not fail the test.
        foreach (var secret in new[] { "secret-token-1", "stolen-token-2", "google-secret-1", "google-secret-2", "\"1234\"" })
        {
            Assert.DoesNotContain(secret, all);
        }
    }

    [Fact]
    public async Task ProviderAccountReturnsByIdWithoutTokenOnlyFromItsDevice()
    {
        await using var server = await TestServer.StartAsync();
        var fb = await SignUpAsync(server.Port, Facebook("dev-fb", "fb-9", "tok-9"));
        var id = (string)fb["_id"]!;
        // Starts from the guest shape, whose oft is empty, so the request names the Facebook
        // account without any token. The device then has to match the one that signed up.
        var resume = Guest("dev-fb", id);
        resume["ult"] = "FB";
        resume["fid"] = "fb-9";
        Assert.Equal(id, (string)(await SignUpAsync(server.Port, resume))["_id"]!);

        resume["DeviceId"] = "other-dev";
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", resume);
        // Sent right behind the refused request on the same connection. If the first were
        // accepted, its "SP" would arrive before the guest's and the type check would fail.
        await c.SendRequestAsync("SP", Guest("fresh-dev"));
        var answer = (await c.ReceiveResAsync("SP"))!;
        Assert.Equal("guest", (string)answer["ult"]!);
        // The Facebook account and the fresh guest; the refused request created nothing.
        Assert.Equal(2, server.Server.Context.Accounts.CountAccounts());
    }

    [Fact]
    public async Task RepeatedSignUpIsIdempotentAndASecondConnectionReplacesTheFirst()
    {
        await using var server = await TestServer.StartAsync();
        await using var first = await RawClient.ConnectAsync(server.Port);
        await first.HandshakeAsync();
        await first.SendRequestAsync("SP", Guest("dev-twice"));
        var a = (string)(await first.ReceiveResAsync("SP"))!["_id"]!;
        await first.SendRequestAsync("SP", Guest("dev-twice", a));
        Assert.Equal(a, (string)(await first.ReceiveResAsync("SP"))!["_id"]!);

        await using var second = await RawClient.ConnectAsync(server.Port);
        await second.HandshakeAsync();
        await second.SendRequestAsync("SP", Guest("dev-twice", a));
        Assert.Equal(a, (string)(await second.ReceiveResAsync("SP"))!["_id"]!);
        // The predicate never matches, so the read cannot end by finding a message. A faulted read
        // is turned into null as well, so a clean close and a broken connection both pass.
        Assert.Null(await first.ReceiveUntilAsync(_ => false).ContinueWith(t => t.IsFaulted ? null : t.Result));

        var ctx = server.Server.Context;
        // Read on the loop thread, where the sessions are changed, so both values belong to the
        // same moment. The account counts as online once, through the second connection.
        var online = await ctx.Loop.InvokeAsync(() => (ctx.Sessions.FindByAccount(a)?.IsConnected, ctx.Sessions.SignedInCount));
        Assert.Equal((true, 1), online);
    }

    [Fact]
    public async Task ASecondAccountOnTheSameConnectionLeavesTheFirstOnesSeatToTheServer()
    {
        // The short bot delay lets the table fill and start without a second player, so the
        // account switch may meet a waiting or a started table.
        await using var server = await TestServer.StartAsync(new() { ["Ludo:BotFillSeconds"] = "0.1" });
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", Guest("dev-a"));
        var a = (string)(await c.ReceiveResAsync("SP"))!["_id"]!;
        await c.SendRequestAsync("FTAJ", new JsonObject { ["ms"] = 2, ["bv"] = 0, ["is_teamup"] = false });
        await c.ReceiveResAsync("JT");

        await c.SendRequestAsync("SP", Guest("dev-b"));
        Assert.NotEqual(a, (string)(await c.ReceiveResAsync("SP"))!["_id"]!);
        var ctx = server.Server.Context;
        var ludo = server.Server.Modules.OfType<Korvo.Server.Ludo.LudoModule>().Single();
        // Both values are taken in one call on the loop, so no change can come between them. The
        // seat lookup gives null when the table or seat is gone, which the check below accepts.
        var (online, connected) = await ctx.Loop.InvokeAsync(() => (ctx.Sessions.IsOnline(a), ludo.Service.TableOf(a)?.SeatOf(a)?.Connected));
        Assert.False(online);
        Assert.NotEqual(true, connected); // freed while waiting, or played for once started: never "connected" without a session
    }

    [Fact]
    public async Task NewAccountsAreLimitedPerConnectionAndPerAddress()
    {
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:NewAccountsPerConnection"] = "3",
            ["GameServer:NewAccountsPerAddressPerHour"] = "5",
        });
        var accounts = server.Server.Context.Accounts;
        // Hides the class's helper of the same name, because this test must keep one connection
        // open over many sign-ups. It returns at the first "SP" or "WC", since either is a valid
        // answer here.
        async Task<JsonNode?> SignUpAsync(RawClient c, string device)
        {
            await c.SendRequestAsync("SP", Guest(device));
            await c.SendRequestAsync("GMDS", []); // answered only once signed in: marks the end of the sign-up's answer
            var f = await c.ReceiveUntilAsync(x => x.Contains("\"SP\"", StringComparison.Ordinal) || x.Contains("\"WC\"", StringComparison.Ordinal));
            // Skips the two-character packet prefix; the rest is a JSON array with the event name
            // first and the payload, which holds en, second.
            return JsonNode.Parse(f[2..])!.AsArray()[1];
        }

        await using var first = await RawClient.ConnectAsync(server.Port);
        await first.HandshakeAsync();
        // Each pass uses a new device and so asks for a new account. The first three succeed and
        // the other 47 are refused, which leaves three accounts.
        for (var i = 0; i < 50; i++)
        {
            var answer = (await SignUpAsync(first, "burst-" + i))!;
            Assert.Equal(i < 3 ? "SP" : "WC", (string)answer["en"]!);
        }

        Assert.Equal(3, accounts.CountAccounts());

        await using var second = await RawClient.ConnectAsync(server.Port);
        await second.HandshakeAsync();
        var answers = new List<string>();
        // A new connection has its own allowance of three, but the same address has used three of
        // its five, so only two more succeed.
        for (var i = 0; i < 5; i++)
        {
            answers.Add((string)(await SignUpAsync(second, "other-" + i))!["en"]!);
        }

        Assert.Equal(["SP", "SP", "WC", "WC", "WC"], answers); // the address's 5 an hour are used up
        Assert.Equal(5, accounts.CountAccounts());
        // The device burst-0 got its account in the first loop, so this creates nothing and
        // neither limit applies.
        Assert.Equal("SP", (string)(await SignUpAsync(second, "burst-0"))!["en"]!); // an existing account still signs in
    }
}

/// <summary>
/// Covers the cleaning of sign-up text: trimming, dropping control characters and cutting to a
/// maximum length without splitting what a reader sees as one character.
/// </summary>
public sealed class CleanTextTests
{
    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("  ab\u0001cd  ", 10, "abcd")]
    [InlineData("abc\U0001F600", 4, "abc")] // an emoji's surrogate pair is not split
    [InlineData("ab\U0001F44D\U0001F3FD", 5, "ab")] // nor an emoji with its skin tone
    [InlineData("abce\u0301", 4, "abc")] // nor a letter with its combining accent
    [InlineData("\U0001F600\U0001F600", 4, "\U0001F600\U0001F600")]
    public void Values_are_cut_between_text_elements(string value, int max, string expected)
    {
        // The limit counts UTF-16 units, and an element that does not fit is left out whole. An
        // emoji takes two units, so "abc" plus one needs five and is cut to "abc" at four, while
        // two emoji fill four exactly. The accented e also takes two units, so it goes entirely
        // instead of losing its accent.
        var clean = Korvo.Server.Accounts.SignUpService.Clean(value, max);
        Assert.Equal(expected, clean);
        Assert.True(clean.Length <= max);
    }

    /// <summary>
    /// The unpaired halves are joined in as single chars. Dropping them leaves text that can be
    /// encoded as UTF-8, which has no form for a lone surrogate.
    /// </summary>
    [Fact]
    public void Lone_surrogates_are_dropped() =>
        Assert.Equal("abc", Korvo.Server.Accounts.SignUpService.Clean("a" + '\uD800' + "b" + '\uDC00' + "c", 10));
}
