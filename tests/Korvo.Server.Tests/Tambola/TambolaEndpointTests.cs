/*
 * Plays complete matches over real connections and in real time, checking the order and content of
 * messages as a client receives them. One test follows a public table with bots, the other a
 * private room including a dropped connection and a resume. Both end by comparing balances in the
 * account store with the prizes announced, and by AssertConserved. NextAsync keeps client and
 * server in step, so its calls have to follow the order of the protocol.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Tambola;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Tambola;

/// <summary>Whole Tambola matches through the real Socket.IO endpoint, on short timings.</summary>
public class TambolaEndpointTests
{
    /// <summary>
    /// Bots claim within 5 to 10 ms, well inside the 30 ms between calls. Other test classes start
    /// from this dictionary too, so a test that needs another value must copy it and not change it.
    /// </summary>
    internal static readonly Dictionary<string, string?> FastSettings = new()
    {
        ["Tambola:WaitSeconds"] = "0.3",
        ["Tambola:StartPauseSeconds"] = "0.05",
        ["Tambola:CallSeconds"] = "0.03",
        ["Tambola:BlitzCallSeconds"] = "0.03",
        ["Tambola:BotClaimMinSeconds"] = "0.005",
        ["Tambola:BotClaimMaxSeconds"] = "0.01",
    };

    /// <summary>
    /// Every chip ever granted must be in a balance, in escrow or in the commission. Escrow must be
    /// empty as well, so this holds only once no match is open.
    /// </summary>
    private static void AssertConserved(TestServer server)
    {
        var totals = server.Server.Context.Accounts.GetTotals();
        Assert.Equal(totals.Granted, totals.Balances + totals.Escrow + totals.Commission);
        Assert.Equal(0, totals.Escrow);
    }

    [Fact]
    public async Task A_public_match_with_bots_runs_from_purchase_to_the_result()
    {
        await using var server = await TestServer.StartAsync(FastSettings);
        Assert.Contains(server.Server.Modules, m => m is TambolaModule);
        await using var a = await TambolaWireClient.SignInAsync(server.Port, "tambola-public");
        a.Eager = true;
        await a.SendAsync("GAT", []);
        Assert.Equal(3, (await a.NextAsync("GAT"))["tickets"]!.AsArray().Count);
        await a.SendAsync("FTAJT", new JsonObject { ["ticket"] = "2", ["bv"] = 2000, ["mode"] = "blitz" });
        JsonObject gtit = await a.NextAsync("GTIT");
        Assert.Equal("blitz", (string)gtit["mode"]!);
        JsonObject wint = await a.NextAsync("WINT");
        List<string> codes = a.Codes();
        // Four "JTT" messages stand for the four seats filled before the start. The exact list
        // also shows that nothing else is sent in between.
        Assert.Equal(["SP", "GAT", "GTIT", "JTT", "JTT", "JTT", "JTT", "PSCOT", "TADT", "CN"], codes.Take(10));
        Assert.Equal("WINT", codes[^1]);
        List<JsonObject> calls = a.All("CN");
        // The last call carries the whole sequence, which must equal the numbers received one by
        // one, so none was lost or reordered.
        Assert.Equal(calls.Select(c => (int)c["no"]!), calls[^1]["open_seq"]!.AsArray().Select(n => (int)n!));
        // A blitz match draws from 1 to 50 only.
        Assert.All(calls, c => Assert.InRange((int)c["no"]!, 1, 50));
        List<JsonObject> claims = a.All("CLAIM");
        Assert.Equal("full_house", (string)claims[^1]["claim"]!);
        Assert.Equal(claims.Count, claims.Select(c => (string)c["claim"]!).Distinct().Count());
        JsonObject tadt = a.All("TADT").Single();
        // Adds up the prizes for the claims this player won, using the amounts announced in
        // "TADT". They travel as text and are parsed. The sum is right whether the player or the
        // bots won, and is 0 if the player won nothing.
        long mine = claims.Where(c => (string)c["user"]!["uid"]! == a.AccountId)
            .Sum(c => long.Parse((string)tadt[Field((string)c["claim"]!)]!));
        Assert.Equal(mine, (long)wint["chips"]!);
        // This extra request and its reply come after the result, which gives the server time to
        // finish the match before the store is read.
        await a.SendAsync("SETTING", new JsonObject { ["su"] = 1 });
        await a.NextAsync("SETTING");
        Assert.Equal(10_000 - 2000 + mine, server.Server.Context.Accounts.GetChips(a.AccountId));
        AssertConserved(server);
    }

    /// <summary>
    /// Maps a claim name to the "TADT" field that holds its prize; whatever is not listed is taken
    /// as full house.
    /// </summary>
    private static string Field(string claim) => claim switch
    {
        "early_five" => "ef",
        "top" => "tl",
        "middle" => "ml",
        "bottom" => "bl",
        "four_cor" => "fc",
        _ => "fh",
    };

    [Fact]
    public async Task A_private_room_is_opened_joined_started_resumed_and_played_through()
    {
        // Calls are a little slower than usual, so that the match is still running when the joiner
        // has signed in again.
        var settings = new Dictionary<string, string?>(FastSettings) { ["Tambola:CallSeconds"] = "0.05" };
        await using var server = await TestServer.StartAsync(settings);
        await using var admin = await TambolaWireClient.SignInAsync(server.Port, "room-admin");
        // Not declared with "await using", because the variable is given a second client halfway
        // through; the finally block disposes whichever one it holds.
        var joiner = await TambolaWireClient.SignInAsync(server.Port, "room-joiner");
        try
        {
            // An empty "rn" asks for no particular code, so the server makes up one of five
            // capitals or digits.
            await admin.SendAsync("CPTT", new JsonObject { ["bv"] = 2000, ["ms"] = 3, ["rn"] = "", ["pn"] = " Friday night ", ["uid"] = admin.AccountId });
            JsonObject gtit = await admin.NextAsync("GTIT");
            Assert.Equal(["si", "uid", "mode", "_id", "pi", "gt", "adminID", "code"], gtit.Select(p => p.Key));
            string code = (string)gtit["code"]!, room = (string)gtit["_id"]!;
            Assert.Matches("^[A-Z0-9]{5}$", code);
            Assert.Equal(1, (int)(await admin.NextAsync("JTT"))["ap"]!);

            // Two refusals come first: a stake of 1000 in a room of 2000, and a code that does not
            // exist. Neither may spoil the valid request that follows, which uses the code in
            // lower case.
            await joiner.SendAsync("JFPTT", new JsonObject { ["bv"] = 1000, ["code"] = code });
            Assert.Equal("This room plays 2 tickets for 2000 chips. Choose 2 tickets to join.", (string)(await joiner.NextAsync("WC"))["msg"]!);
            await joiner.SendAsync("JFPTT", new JsonObject { ["bv"] = 2000, ["code"] = "zz999" });
            Assert.Equal("No room has the code ZZ999.", (string)(await joiner.NextAsync("WC"))["msg"]!);
            await joiner.SendAsync("JFPTT", new JsonObject { ["bv"] = 2000, ["code"] = code.ToLowerInvariant() });
            Assert.Equal(room, (string)(await joiner.NextAsync("WFP"))["_id"]!);
            JsonObject ask = await admin.NextAsync("IFPT");
            Assert.Equal(joiner.AccountId, (string)ask["s"]!);
            // The joiner has asked but holds no seat yet, so the admin still counts as alone.
            await admin.SendAsync("PLAY", new JsonObject { ["tbid"] = room, ["ms"] = 2 });
            Assert.Equal("At least two players are needed to start.", (string)(await admin.NextAsync("WC"))["msg"]!);
            await admin.SendAsync("ATR", new JsonObject { ["request_id"] = (string)ask["_id"]!, ["bv"] = 1 });
            await joiner.NextAsync("DJB");
            await joiner.SendAsync("JPT", new JsonObject { ["tbid"] = room, ["bv"] = 1 });
            JsonObject joined = await joiner.NextAsync("GTIT");
            Assert.Equal((1, admin.AccountId, code), ((int)joined["si"]!, (string)joined["adminID"]!, (string)joined["code"]!));
            Assert.Equal(2, (int)(await admin.NextAsync("JTT"))["ap"]!);

            admin.Eager = true;
            await admin.SendAsync("PLAY", new JsonObject { ["tbid"] = room });
            await joiner.NextAsync("PSCOT");
            // Waiting for one call ensures that the resume has a non-empty sequence to bring back.
            await joiner.NextAsync("CN");
            await joiner.DropAsync();
            await joiner.DisposeAsync();

            // The same sign-in name leads back to the same account, which is how the server finds
            // the seat again.
            joiner = await TambolaWireClient.SignInAsync(server.Port, "room-joiner");
            JsonObject sp = joiner.SignUp;
            // The sign-up reply names the running table; the seat and tickets waited.
            Assert.Equal((room, "tambola"), ((string)sp["tbid"]!, (string)sp["gt"]!));
            joiner.Eager = true;
            await joiner.SendAsync("RJT", new JsonObject { ["_id"] = joiner.AccountId, ["gt"] = "tambola" });
            JsonObject rjtt = await joiner.NextAsync("RJTT");
            Assert.Equal(room, (string)rjtt["_id"]!);
            Assert.NotEmpty(rjtt["open_seq"]!.AsArray());
            JsonObject adminResult = await admin.NextAsync("WINT");
            JsonObject joinerResult = await joiner.NextAsync("WINT");
            long won = (long)adminResult["chips"]! + (long)joinerResult["chips"]!;
            Assert.Equal(3600, won);   // pot 4000, pool 3600: persons claim everything
            await admin.SendAsync("SETTING", new JsonObject { ["su"] = 1 });
            await admin.NextAsync("SETTING");
            var accounts = server.Server.Context.Accounts;
            // The pot of 4000 pays out 3600, so 400 chips leave the two players, and who won which
            // prize makes no difference.
            Assert.Equal(20_000 - 400, accounts.GetChips(admin.AccountId) + accounts.GetChips(joiner.AccountId));
            AssertConserved(server);
        }
        finally
        {
            await joiner.DisposeAsync();
        }
    }
}
