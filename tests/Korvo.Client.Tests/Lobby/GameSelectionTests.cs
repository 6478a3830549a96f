/*
 * Drives the game selection screen through LobbyHarness: picking a game, and the coin store that
 * the server's PD reply fills. Clicks and received events go in; the active screen, the sent
 * codes, GS.Inst and the store's cell list are checked. The store tests depend on order, since a
 * later PD reply works on the list left by the one before.
 */
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Social;

namespace Korvo.Client.Tests.Lobby;

public class GameSelectionTests
{
    [Theory]
    [InlineData("Ludo", "LudoDashBoard", GS.GameSelection.Ludo, "LT")]
    [InlineData("tambola", "TambolaDashBoard", GS.GameSelection.Tambola, "LTT")]
    public void PickingAGameLoadsItsDashboardAfterTheOverlay(string card, string next, GS.GameSelection game, string leave)
    {
        // Runs with and without the isLTSend flag; the leave code of the picked game goes out just
        // when it is set.
        foreach (var leftBehind in new[] { false, true })
        {
            using var h = new LobbyHarness("GameSelection", _ =>
            {
                GS.Inst.gameType = GS.GameType.OFFLINELOCAL;
                GS.Inst.isCanRejoin = true;
                // Starts from the other game, so the check after the click cannot pass on the
                // starting value.
                GS.Inst.gameSelection = game == GS.GameSelection.Ludo ? GS.GameSelection.Tambola : GS.GameSelection.Ludo;
                SocketEventReceiver.Inst.isLTSend = leftBehind;
            });
            Assert.Equal("Asha", h.Text("Header/UserName/NameText"));
            h.Host.Click("GameSelection/" + card);
            Assert.True(LudoLoading.Inst!.IsOpen);
            Assert.Equal(game, GS.Inst.gameSelection);
            Assert.Equal(GS.GameType.CASHGAME, GS.Inst.gameType);
            Assert.False(GS.Inst.isCanRejoin);
            Assert.Equal(leftBehind ? [leave] : [], h.SentCodes);
            // The overlay shows first and the dashboard loads within 0.35 s.
            h.Host.Advance(0.35);
            Assert.Equal(next, h.Host.Screens.ActiveScreen);
        }
    }

    [Fact]
    public void CoinStoreOpensWhenThePlansArriveAndListsEachPlanOnce()
    {
        using var h = new LobbyHarness("GameSelection");
        h.Click("GameSelection/CoinStore", 0);
        Assert.Equal("""{"en":"PD","data":{"uid":"u-1"}}""", h.Socket.Sent.Single().ToJsonString());
        Assert.True(h.Hidden("StoreScreen"), "the store opens with the plans");

        const string plans = """{"en":"PD","data":{"plan_details":[{"_id":"p1","chips":1000,"amount":99},{"_id":"p2","chips":"5000","amount":"399"}]}}""";
        h.Receive(plans);
        Assert.True(h.Shown("StoreScreen"));
        // The same reply again must rebuild the list, not add to it: two plans stay two cells.
        h.Receive(plans);
        h.Host.Advance(0.6);
        Assert.True(h.Shown("StoreScreen/BG"));
        var store = CoinStoreController.Inst!;
        Assert.Equal([("1000", "99 INR", "p1"), ("5000", "399 INR", "p2")], store.CoinStoreCell.Select(c => (c.coins!.Content, c.price!.Content, c._id)));
        Assert.Equal(2, store.ListParentTranscation!.ChildCount);
        Assert.Equal(2, store.CoinStoreList.Count);
        Assert.True(store.CoinStore_ScrollView!.Enabled);

        h.Click("StoreScreen/BG/Close", 0.2);
        Assert.True(h.Hidden("StoreScreen"));
        Assert.True(h.Hidden("StoreScreen/BG"));
        // Closing also empties the list, so the next opening starts without old cells.
        Assert.Empty(store.CoinStoreCell);
        Assert.Equal(0, store.ListParentTranscation.ChildCount);
    }

    [Fact]
    public void APlanWithoutAPriceStopsTheListThereAndAnEmptyListScrolls()
    {
        using var h = new LobbyHarness("GameSelection");
        // The second plan has no amount, so filling ends there: p3 is not listed although it is
        // complete, and the scroll view stays disabled.
        h.Receive("""{"en":"PD","data":{"plan_details":[{"_id":"p1","chips":10,"amount":1},{"_id":"p2","chips":20},{"_id":"p3","chips":30,"amount":3}]}}""");
        h.Host.Advance(0.3);
        var store = CoinStoreController.Inst!;
        Assert.Equal(["p1"], store.CoinStoreCell.Select(c => c._id));
        Assert.False(store.CoinStore_ScrollView!.Enabled);

        // An empty list removes the cell left from before and runs to its end, which enables
        // scrolling.
        h.Receive("""{"en":"PD","data":{"plan_details":[]}}""");
        h.Host.StepFrames();
        Assert.Empty(store.CoinStoreCell);
        Assert.True(store.CoinStore_ScrollView.Enabled);
    }
}
