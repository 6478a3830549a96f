using System.Text.Json.Nodes;
using Korvo.Server.Tests.Ludo;
using Korvo.Server.Tests.Support;

namespace Korvo.Server.Tests.Tambola;

/// <summary>"RFPT" is both the Tambola admin's refusal and a declined Ludo invitation: each reaches its module.</summary>
public class SharedCodeTests
{
    [Fact]
    public async Task A_declined_Ludo_invitation_passes_the_Tambola_module_and_cannot_be_accepted_after()
    {
        await using TestServer server = await TestServer.StartAsync();
        await using WireClient a = await WireClient.SignInAsync(server.Port, "shared-a");
        await using WireClient b = await WireClient.SignInAsync(server.Port, "shared-b");

        await a.SendAsync("CPT", new JsonObject { ["ms"] = 2, ["bv"] = 10, ["rn"] = "RFPT7", ["token"] = "blue" });
        string tableId = (string)(await a.WaitAsync("GTI"))["_id"]!;
        await a.SendAsync("IFPT", new JsonObject { ["RuId"] = b.AccountId, ["type"] = "GAME", ["tbid"] = tableId });
        JsonObject invitation = await b.WaitAsync("IFPT");

        await b.SendAsync("RFPT", new JsonObject { ["request_id"] = (string)invitation["_id"]! });
        await b.SendAsync("JFPT", new JsonObject { ["uid"] = b.AccountId, ["code"] = "", ["token"] = tableId });
        Assert.Equal("You declined this invitation.", (string?)(await b.WaitAsync("WC"))["msg"]);
    }
}
