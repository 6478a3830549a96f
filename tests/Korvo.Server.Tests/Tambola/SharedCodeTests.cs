/*
 * Runs the Ludo and Tambola modules together on one real server and checks that they do not get in
 * each other's way. Each test signs in wire clients, brings one game into a known state, then
 * sends requests that concern the other game. Waiting for the reply after a step matters, because
 * the next request relies on the state that reply confirms. The shared FastSettings are copied and
 * slowed down where a match or a waiting table must outlast the test.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Ludo;
using Korvo.Server.Tests.Ludo;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Tambola;

/// <summary>Where the Ludo and Tambola modules meet: shared request codes and one match at a time.</summary>
public class SharedCodeTests
{
    [Fact]
    public async Task A_declined_Ludo_invitation_passes_the_Tambola_module_and_cannot_be_accepted_after()
    {
        await using TestServer server = await TestServer.StartAsync();
        await using WireClient a = await WireClient.SignInAsync(server.Port, "shared-a");
        await using WireClient b = await WireClient.SignInAsync(server.Port, "shared-b");

        await a.SendAsync("CPT", new JsonObject { ["ms"] = 2, ["bv"] = 10, ["rn"] = "RFPT7", ["token"] = "blue" });
        // The table id is needed twice: to send the invitation, and later as the "token" by which
        // the invited player tries to join.
        string tableId = (string)(await a.WaitAsync("GTI"))["_id"]!;
        await a.SendAsync("IFPT", new JsonObject { ["RuId"] = b.AccountId, ["type"] = "GAME", ["tbid"] = tableId });
        JsonObject invitation = await b.WaitAsync("IFPT");

        // Declining gets no reply that the test waits for. The join request follows on the same
        // connection, and its answer shows that the refusal was recorded.
        await b.SendAsync("RFPT", new JsonObject { ["request_id"] = (string)invitation["_id"]! });
        await b.SendAsync("JFPT", new JsonObject { ["uid"] = b.AccountId, ["code"] = "", ["token"] = tableId });
        // This exact text shows that the decline reached the invitation instead of being swallowed
        // on the way, and that it outlasts the request.
        Assert.Equal("You declined this invitation.", (string?)(await b.WaitAsync("WC"))["msg"]);
    }

    [Fact]
    public async Task A_player_in_a_running_Tambola_match_is_refused_every_Ludo_sign_up_and_keeps_the_chips()
    {
        // With five seconds between calls the match is sure to be still running while the three
        // Ludo requests are sent.
        var settings = new Dictionary<string, string?>(TambolaEndpointTests.FastSettings) { ["Tambola:CallSeconds"] = "5" };
        await using TestServer server = await TestServer.StartAsync(settings);
        await using WireClient host = await WireClient.SignInAsync(server.Port, "busy-host");
        await using TambolaWireClient a = await TambolaWireClient.SignInAsync(server.Port, "busy-a");
        // The room has to exist, or the later request to join "BUSY1" could be refused merely
        // because the code is unknown.
        await host.SendAsync("CPT", new JsonObject { ["ms"] = 2, ["bv"] = 10, ["rn"] = "BUSY1", ["token"] = "blue" });
        await host.WaitAsync("GTI");

        await a.SendAsync("FTAJT", new JsonObject { ["ticket"] = "1", ["bv"] = 1000, ["mode"] = "normal" });
        await a.NextAsync("PSCOT");
        var accounts = server.Server.Context.Accounts;
        // Read after the match has started, so the 1000 chips paid for the ticket are not part of
        // the comparison. What is compared is only what the Ludo requests might take.
        long chips = accounts.GetChips(a.AccountId);

        (string En, JsonObject Data)[] requests =
        [
            ("FTAJ", new JsonObject { ["ms"] = 2, ["bv"] = 10, ["token"] = "red", ["is_teamup"] = false }),
            ("CPT", new JsonObject { ["ms"] = 2, ["bv"] = 10, ["rn"] = "BUSY2", ["token"] = "red" }),
            ("JFPT", new JsonObject { ["code"] = "BUSY1", ["token"] = "red" }),
        ];
        // Covers three ways into Ludo: a public game, opening a room and joining one. Each refusal
        // is awaited before the next request, so every request is matched with its own answer.
        foreach ((string en, JsonObject data) in requests)
        {
            await a.SendAsync(en, data);
            Assert.Equal(LudoModule.BusyElsewhere, (string?)(await a.NextAsync("WC"))["msg"]);
        }

        // No Ludo table was ever sent to the player, so a refusal was not followed by a seat.
        Assert.DoesNotContain("GTI", a.Codes());
        Assert.Equal(chips, accounts.GetChips(a.AccountId));
    }

    [Fact]
    public async Task Sitting_down_at_Tambola_gives_up_a_seat_in_a_waiting_Ludo_room()
    {
        // A long wait keeps the Tambola table from starting, so the seat is given up because of
        // sitting down, not because of a match.
        var settings = new Dictionary<string, string?>(TambolaEndpointTests.FastSettings) { ["Tambola:WaitSeconds"] = "30" };
        await using TestServer server = await TestServer.StartAsync(settings);
        await using WireClient host = await WireClient.SignInAsync(server.Port, "leave-host");
        await using TambolaWireClient a = await TambolaWireClient.SignInAsync(server.Port, "leave-a");
        await host.SendAsync("CPT", new JsonObject { ["ms"] = 2, ["bv"] = 10, ["rn"] = "LEAVE", ["token"] = "blue" });
        await host.WaitAsync("GTI");
        await a.SendAsync("JFPT", new JsonObject { ["code"] = "LEAVE", ["token"] = "red" });
        // Confirms the Ludo seat first; otherwise the test could pass without there being any seat
        // to give up.
        await a.NextAsync("GTI");

        await a.SendAsync("FTAJT", new JsonObject { ["ticket"] = "1", ["bv"] = 1000, ["mode"] = "normal" });
        await a.NextAsync("GTIT");

        // The room has its creator alone again: it cannot start, so no match is played for the player who left.
        await host.SendAsync("PLAYL", []);
        Assert.NotNull((string?)(await host.WaitAsync("WC"))["msg"]);
        // "PSCO" is the Ludo code and differs from Tambola's "PSCOT", so the Tambola table cannot
        // upset this check.
        Assert.DoesNotContain("PSCO", a.Codes());
    }
}
