/*
 * Checks the lobby requests over a real socket: fees, quoted winnings, profile, settings, friends
 * list, room codes and what happens before sign-in. A test starts a server, signs clients in by
 * device name, then sends named requests and compares the JSON replies, often as whole text so
 * that field order and types count. Replies are read from the connection in order, which lets a
 * test show that an earlier request got no answer.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests;

public class LobbyTests
{
    /// <summary>
    /// Connects, shakes hands and signs in as a guest, then takes the account id from the SP reply.
    /// The device name decides the account: signing in again with the same name on the same
    /// database gives the same player. The caller owns the returned client and has to dispose it.
    /// </summary>
    private static async Task<(RawClient Client, string Id)> SignedInAsync(int port, string device)
    {
        var c = await RawClient.ConnectAsync(port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = device, ["ult"] = "guest", ["_id"] = "" });
        var id = (string)(await c.ReceiveResAsync("SP"))!["_id"]!;
        return (c, id);
    }

    /// <summary>
    /// Climbs from the test output folder to the one holding Korvo.sln, so it works from whatever
    /// build folder the tests run in, but needs a source checkout above it. Empty lines are dropped
    /// and the file's order is kept, because the caller compares the order as well.
    /// </summary>
    private static IEnumerable<string> ShippedChatPhrases()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Korvo.sln")))
        {
            dir = dir.Parent!;
        }

        return File.ReadAllLines(Path.Combine(dir.FullName, "tools", "chat-phrases.txt")).Where(l => l.Length > 0);
    }

    /// <summary>
    /// Fits requests whose reply carries the request's own name. JFPT, for example, is answered
    /// with GTI or WC, so tests send and receive it in two steps.
    /// </summary>
    private static async Task<JsonNode> AskAsync(RawClient c, string en, JsonObject? data = null)
    {
        await c.SendRequestAsync(en, data ?? []);
        return (await c.ReceiveResAsync(en))!;
    }

    /// <summary>
    /// The quoted amount is the first prize, as text. Two seats at 10 make 20, less 10 percent
    /// commission 18, all for the winner. Four seats at 100 make 400, less commission 360, of which
    /// 70 percent is 252. Three seats at 50 leave 135, and 70 percent of that is 94.5, cut down to
    /// 94.
    /// </summary>
    [Theory]
    [InlineData(2, 10, "18")]
    [InlineData(2, 100, "180")]
    [InlineData(4, 100, "252")]
    [InlineData(4, 5000, "12600")]
    [InlineData(2, 0, "0")]
    [InlineData(3, 50, "94")]
    public async Task WinAmountQuotesSeatsTimesFeeLessCommissionSplitByTable(int seats, int fee, string expected)
    {
        await using var server = await TestServer.StartAsync();
        var (c, _) = await SignedInAsync(server.Port, "dev-gwa");
        // A deconstructed variable cannot be declared with await using, so this second name is
        // what disposes the client at the end of the test.
        await using var _c = c;
        var gwa = await AskAsync(c, "GWA", new JsonObject
        {
            ["game_id"] = "",
            ["mode_id"] = "",
            ["ms"] = seats,
            ["bv"] = fee,
            ["from_plus"] = false,
            ["is_teamup"] = false,
        });
        Assert.Equal("""{"win_amount":"EXPECTED"}""".Replace("EXPECTED", expected, StringComparison.Ordinal), gwa.ToJsonString());
    }

    [Fact]
    public async Task PrizeTableAndFeesComeFromSettings()
    {
        // The fees are given out of order on purpose: the reply below must list 5 before 25.
        await using var server = await TestServer.StartAsync(new()
        {
            ["GameServer:Fees:0"] = "25",
            ["GameServer:Fees:1"] = "5",
            ["GameServer:CommissionPercent"] = "20",
            ["GameServer:Prizes:4:0"] = "50",
            ["GameServer:Prizes:4:1"] = "30",
            ["GameServer:Prizes:4:2"] = "20",
        });
        var (c, _) = await SignedInAsync(server.Port, "dev-set");
        await using var _c = c;
        Assert.Equal("""{"tables_category":[{"_id":"fee_5","fee":5},{"_id":"fee_25","fee":25}]}""", (await AskAsync(c, "GMDS")).ToJsonString());
        // Four fees of 100 make 400. The commission of 20 percent takes 80, and the first share,
        // 50 percent of the remaining 320, is 160. The other shares give 96 and 64, so prizes and
        // commission add up to 400 again.
        Assert.Equal("\"160\"", (await AskAsync(c, "GWA", new JsonObject { ["ms"] = 4, ["bv"] = 100 }))["win_amount"]!.ToJsonString());
        var prizes = server.Server.Context.Prizes;
        Assert.Equal([160L, 96, 64], prizes.Prizes(4, 100));
        Assert.Equal(80, prizes.Commission(4, 100));
    }

    [Fact]
    public async Task LobbyRepliesHaveTheirFieldsAndTypes()
    {
        await using var server = await TestServer.StartAsync();
        var (c, id) = await SignedInAsync(server.Port, "dev-lobby");
        await using var _c = c;

        Assert.Equal("""{"tables_category":[{"_id":"fee_10","fee":10},{"_id":"fee_50","fee":50},{"_id":"fee_100","fee":100},{"_id":"fee_500","fee":500},{"_id":"fee_1000","fee":1000},{"_id":"fee_5000","fee":5000}]}""",
            (await AskAsync(c, "GMDS")).ToJsonString());

        var mp = (await AskAsync(c, "MP", new JsonObject { ["uid"] = id })).AsObject();
        Assert.Equal(["un", "Chips", "country", "counters"], mp.Select(p => p.Key));
        // Chips travels as text, not as a number; the cast to string would throw on a JSON number.
        Assert.Equal(("10000", "India"), ((string)mp["Chips"]!, (string)mp["country"]!));
        Assert.Equal("""{"hw":"0","hl":"0"}""", mp["counters"]!.ToJsonString());

        var plans = (await AskAsync(c, "PD", new JsonObject { ["uid"] = id }))["plan_details"]!.AsArray();
        Assert.Equal(5, plans.Count);
        Assert.All(plans, p => Assert.Equal(["_id", "chips", "amount"], p!.AsObject().Select(x => x.Key)));
        Assert.Equal(99, (int)plans[1]!["amount"]!);

        var phrases = (await AskAsync(c, "GACM")).AsArray();
        // The default phrases are the ones the client has voice clips for, in the same order.
        Assert.Equal(ShippedChatPhrases(), phrases.Select(p => (string)p!));

        Assert.Equal("""{"type":"FB","list":[],"fb_btn":false}""", (await AskAsync(c, "GAFL", new JsonObject { ["from_game"] = true, ["type"] = "FB" })).ToJsonString());
    }

    [Fact]
    public async Task SettingIsStoredAndEchoed()
    {
        await using var server = await TestServer.StartAsync();
        var (c, id) = await SignedInAsync(server.Port, "dev-setting");
        await using var _c = c;
        Assert.Equal("""{"su":0}""", (await AskAsync(c, "SETTING", new JsonObject { ["su"] = 0 })).ToJsonString());
        // With two settings in one request, the reply names mu alone. The su value of 1 is
        // dropped, which the stored values at the end confirm.
        Assert.Equal("""{"mu":0}""", (await AskAsync(c, "SETTING", new JsonObject { ["mu"] = 0, ["su"] = 1 })).ToJsonString());
        // An out-of-range value gets no reply: if it did, the next AskAsync would read that reply
        // first and fail. The next request also shows that a number sent as text is accepted and
        // echoed as a number.
        await c.SendRequestAsync("SETTING", new JsonObject { ["vibrate"] = 7 });
        Assert.Equal("""{"vibrate":0}""", (await AskAsync(c, "SETTING", new JsonObject { ["vibrate"] = "0" })).ToJsonString());
        var a = server.Server.Context.Accounts.Get(id)!;
        // Sound is still 0 from the first request, and Notifications keeps its starting 1 because
        // no request touched it.
        Assert.Equal((0, 0, 0, 1), (a.Music, a.Sound, a.Vibrate, a.Notifications));
    }

    [Fact]
    public async Task GameFriendsListShowsPlayersPlayedWithFirstThenOthersOnlineWithInviteStateByPresence()
    {
        await using var server = await TestServer.StartAsync();
        var (me, myId) = await SignedInAsync(server.Port, "dev-me");
        var (online, onlineId) = await SignedInAsync(server.Port, "dev-online");
        var (gone, goneId) = await SignedInAsync(server.Port, "dev-gone");
        var (stranger, strangerId) = await SignedInAsync(server.Port, "dev-stranger");
        // The stranger has an account but goes offline without having played, which is the case
        // that must stay out of the list.
        await stranger.DisposeAsync();
        await using var _me = me;
        await using var _online = online;

        // "gone" and "me" play a match at a private table; then "gone" leaves and goes offline.
        await gone.SendRequestAsync("CPT", new JsonObject { ["bv"] = 10, ["ms"] = 2, ["rn"] = "GAFL1", ["token"] = "red" });
        Assert.NotNull(await gone.ReceiveResAsync("GTI"));
        await me.SendRequestAsync("JFPT", new JsonObject { ["code"] = "GAFL1", ["token"] = "blue" });
        Assert.NotNull(await me.ReceiveResAsync("GTI"));
        // Waiting for PSCO at the other player proves that the server has handled PLAYL before
        // "gone" leaves. Without the wait, LT could come before there is a match to remember.
        await gone.SendRequestAsync("PLAYL", []);
        Assert.NotNull(await me.ReceiveResAsync("PSCO"));
        await gone.SendRequestAsync("LT", []);
        await gone.DisposeAsync();

        JsonArray list;
        var deadline = DateTime.UtcNow + Timeouts.Default;
        // The server may notice the closed connection a little later, so the list is asked for
        // again until btn_invite turns true for the player who left. If the deadline passes first,
        // the loop ends and the assertions below report the stale state.
        do
        {
            var gafl = await AskAsync(me, "GAFL", new JsonObject { ["from_game"] = true, ["type"] = "GAME" });
            Assert.Equal("GAME", (string)gafl["type"]!);
            list = gafl["list"]!.AsArray();
        }
        while (list.Any(u => (string)u!["_id"]! == goneId && !(bool)u!["btn_invite"]!) && DateTime.UtcNow < deadline);

        // Offline accounts never played with (the stranger) are not listed.
        Assert.Equal([goneId, onlineId], list.Select(u => (string)u!["_id"]!));
        Assert.DoesNotContain(strangerId, list.Select(u => (string)u!["_id"]!));
        var byId = list.ToDictionary(u => (string)u!["_id"]!, u => u!.AsObject());
        // The flag reads the other way round from its name: false means the player can be invited,
        // true means offline or already seated.
        Assert.False((bool)byId[onlineId]["btn_invite"]!);
        Assert.True((bool)byId[goneId]["btn_invite"]!);
        Assert.Equal(["_id", "un", "btn_invite"], byId[onlineId].Select(p => p.Key));

        // Seated players cannot be invited either: "online" sits down at a waiting table.
        await online.SendRequestAsync("CPT", new JsonObject { ["bv"] = 10, ["ms"] = 2, ["rn"] = "GAFL2", ["token"] = "red" });
        Assert.NotNull(await online.ReceiveResAsync("GTI"));
        var after = (await AskAsync(me, "GAFL", new JsonObject { ["from_game"] = true, ["type"] = "GAME" }))["list"]!.AsArray();
        Assert.True((bool)after.Single(u => (string)u!["_id"]! == onlineId)!["btn_invite"]!);
    }

    [Fact]
    public async Task PlayedWithOutlivesARestartOnTheSameDatabase()
    {
        var folder = TestServer.NewFolder();
        try
        {
            string partnerId;
            // The inner block disposes the clients and then the server. This must happen before
            // the second start, since a folder in use by a running server is refused.
            await using (var first = await TestServer.StartAsync(folder: folder))
            {
                var (me, _) = await SignedInAsync(first.Port, "dev-me");
                var (partner, id) = await SignedInAsync(first.Port, "dev-partner");
                partnerId = id;
                await using var _me = me;
                await using var _partner = partner;
                await partner.SendRequestAsync("CPT", new JsonObject { ["bv"] = 10, ["ms"] = 2, ["rn"] = "KEEP1", ["token"] = "red" });
                Assert.NotNull(await partner.ReceiveResAsync("GTI"));
                await me.SendRequestAsync("JFPT", new JsonObject { ["code"] = "KEEP1", ["token"] = "blue" });
                Assert.NotNull(await me.ReceiveResAsync("GTI"));
                await partner.SendRequestAsync("PLAYL", []);
                Assert.NotNull(await me.ReceiveResAsync("PSCO"));
            }

            // After the restart the partner is offline, and someone else is online: the partner still comes first.
            await using var second = await TestServer.StartAsync(folder: folder);
            var (other, otherId) = await SignedInAsync(second.Port, "dev-other");
            // The same device name brings back the account from before the restart, and with it
            // the stored list of past opponents.
            var (again, _) = await SignedInAsync(second.Port, "dev-me");
            await using var _other = other;
            await using var _again = again;
            var list = (await AskAsync(again, "GAFL", new JsonObject { ["from_game"] = true, ["type"] = "GAME" }))["list"]!.AsArray();
            Assert.Equal([partnerId, otherId], list.Select(u => (string)u!["_id"]!));
            Assert.True((bool)list[0]!["btn_invite"]!);
        }
        finally
        {
            // Runs after the second server is disposed, because that server is declared inside the
            // try block; its database is closed by the time the folder goes.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task RoomCodeJoinsAreLimitedPerConnection()
    {
        await using var server = await TestServer.StartAsync();
        var (c, _) = await SignedInAsync(server.Port, "dev-guesser");
        await using var _c = c;
        var messages = new List<string>();
        // Eleven different codes, AAAAA to AAAAK, from one connection. As no code repeats, the
        // limit must count attempts and not repeated guesses of one code.
        for (var i = 0; i < 11; i++)
        {
            await c.SendRequestAsync("JFPT", new JsonObject { ["code"] = "AAAA" + (char)('A' + i), ["token"] = "red" });
            messages.Add((string)(await c.ReceiveResAsync("WC"))!["msg"]!);
        }

        // The first ten attempts get the ordinary answer for an unknown room; the eleventh is
        // turned away before that answer.
        Assert.All(messages.Take(10), m => Assert.StartsWith("There is no room with the code AAAA", m, StringComparison.Ordinal));
        Assert.Equal("Too many attempts to join a room. Please wait a minute and try again.", messages[10]);
    }

    [Fact]
    public async Task RequestsBeforeSignInAndLeaveWithoutTableAreHarmless()
    {
        await using var server = await TestServer.StartAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        await c.HandshakeAsync();
        await c.SendRequestAsync("GMDS", []);
        await c.SendRequestAsync("LT", new JsonObject { ["uid"] = "x" });
        await c.SendRequestAsync("SP", new JsonObject { ["DeviceId"] = "dev-late", ["ult"] = "guest" });
        await c.SendRequestAsync("LT", new JsonObject { ["uid"] = "x" });
        await c.SendRequestAsync("LTT", new JsonObject { ["uid"] = "x" });
        await c.SendRequestAsync("GMDS", []);

        // The first answer is the sign-up: the early GMDS was ignored, not queued.
        var first = await c.ReceiveUntilAsync(f => f.StartsWith("42[\"res\"", StringComparison.Ordinal));
        Assert.Contains("\"en\":\"SP\"", first);
        // The GMDS sent after sign-in is answered, so the LT and LTT requests sent without a table
        // did not break the connection.
        Assert.NotNull(await c.ReceiveResAsync("GMDS"));
    }
}
