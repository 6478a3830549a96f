/*
 * Takes two clients through a private table: one creates a room, the other enters by its code or
 * by an invitation. ToFriendsTable brings a client to the room screen and JoinWithCode types a
 * code there. The first test goes on through the countdown, the start and the result, and follows
 * the summed chips of both accounts at each stage; the second ends once the invited player is
 * seated. Values shown by one client are checked against the other client or the server's events.
 */
using System.Text.Json.Nodes;
using Korvo.EndToEnd.Tests.Support;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Ludo.Match;
using Korvo.Platform.Scene;

namespace Korvo.EndToEnd.Tests;

/// <summary>Private tables between two headless game clients on the in-process server.</summary>
/// <remarks>Shares a collection with the other whole-match tests: their timing-sensitive checks do not run beside it.</remarks>
[Collection(LudoMatchEndToEndTests.Collection)]
public sealed class PrivateTableEndToEndTests
{
    private const string Table = "PlayWithFriendsScreen/BG/";

    /// <summary>
    /// Leaves the client on the room screen with its fees and prize quote loaded. Both tests need
    /// this before Create or Join can be clicked.
    /// </summary>
    private static void ToFriendsTable(MatchTable c)
    {
        c.Click("Dashboard/Modes/PlayWithFriends");
        c.Click("PlayWithFriendsScreen/PlayerSelect/NextBtn");
        c.Require(() => c.Read(() => PlayWithFriendsController.Inst!.Counter == 0), 10, "no fee list");
        c.Require(() => c.Count("GWA") > 0, 10, "no prize quote");
        c.Settle();
    }

    private static void JoinWithCode(MatchTable c, string code)
    {
        c.Click(Table + "JoinRoomTab");
        // The text is set from code, so the end-of-edit handler is called by hand; it runs inside
        // the client's scope because it goes through that client's controller instance.
        using (c.Enter())
        {
            var input = c.Client.Host.FindRequired(Table + "JoinRoomScreen/CodeInput").GetComponent<InputField>()!;
            input.Text = code;
            PlayWithFriendsController.Inst!.OnEnterEndJoinId(input);
        }

        c.Click(Table + "JoinRoomScreen/Join");
    }

    private static string AlertText(MatchTable c) => c.Read(() => c.Client.Host.ReadText("Alert/BG/titleText") ?? "");

    [Fact]
    public async Task A_room_is_created_joined_by_its_code_counted_down_started_and_played_to_the_result()
    {
        await using var a = await MatchTable.StartAsync(diceSeed: 7);
        await using var b = await a.AddClientAsync();
        var accounts = a.Server.Context.Accounts;
        var ids = new[] { a, b }.Select(c => c.Read(() => GS.Inst.userinfo.ID)).ToArray();
        // The balances are summed because either player may win; the total is known at each stage,
        // whereas the single balances depend on the dice.
        var before = ids.Sum(accounts.GetChips);

        ToFriendsTable(a);
        a.Click(Table + "CreateRoomScreen/Create");
        a.Require(() => a.Count("GTI") > 0 && a.Count("PTT") > 0, 10, "no room");
        a.Settle();
        var code = a.Read(() => CreateSearchingPlayer.Inst!.randomString);
        Assert.Equal(5, code.Length);
        // The code has to consist of characters from the client's own glyph list.
        Assert.All(code, ch => Assert.Contains(ch, PlayWithFriendsController.glyphs));
        Assert.Equal(code, a.Read(() => a.Client.Host.ReadText(LudoGameManager.CreateWaitingRoom + "/BG/RoomCodeBg/CodeText")));
        Assert.Equal(120, (int)a.Last("PTT")!["time"]!);
        Assert.EndsWith("S", a.Read(() => a.Client.Host.ReadText(LudoGameManager.CreateWaitingRoom + "/BG/Timer/Text")), StringComparison.Ordinal);

        // A wrong code first: the server's refusal shows in the joiner's alert.
        ToFriendsTable(b);
        // The room's code could itself be the fixed wrong one, so a second candidate keeps this
        // attempt wrong in every case.
        JoinWithCode(b, code == "ZZZZZ" ? "YYYYY" : "ZZZZZ");
        b.Require(() => b.Count("WC") > 0, 10, "no refusal");
        b.Settle();
        Assert.StartsWith("There is no room with the code ", AlertText(b), StringComparison.Ordinal);
        b.Click("Alert/BG/Ok");

        // Typing the code in lower case shows that letter case does not matter when joining.
        JoinWithCode(b, code.ToLowerInvariant());
        b.Require(() => b.Count("GTI") > 0 && a.Count("JT") >= 2, 10, "not seated by the code");
        b.Settle();
        Assert.True(b.Read(() => b.Client.Host.FindRequired(LudoGameManager.JoinWaitingRoom).LocalScale == System.Numerics.Vector3.One));
        var names = new[] { a, b }.Select(c => c.Read(() => GS.Inst.userinfo.Name)).ToArray();
        // Seats 0 and 2 of a two-seat table: from seat 0 the other is slot 3 (seat order), from seat 2 slot 2.
        Assert.Equal(names[1], a.Read(() => CreateSearchingPlayer.Inst!.player3!.Content));
        Assert.Equal(names[0], b.Read(() => JoinSearchingPlayer.Inst!.player2!.Content));

        // The countdown runs on the creator's phone.
        a.Require(() => a.Read(() => CreateSearchingPlayer.Inst!.Startsec) < 120, 10, "the countdown does not run");
        // Sitting in the room costs nothing: with both players seated, the sum is still the
        // starting one.
        Assert.Equal(before, ids.Sum(accounts.GetChips));

        a.Click(LudoGameManager.CreateWaitingRoom + "/BG/PlayBtn");
        a.Require(() => a.AtTable && b.AtTable, 20, "the match never started on both clients");
        // Once the match has started, both fees of 10 are gone from the balances.
        Assert.Equal(before - 20, ids.Sum(accounts.GetChips));
        foreach (var c in new[] { a, b })
        {
            using (c.Enter())
            {
                c.AutoPlayOn();
            }
        }

        a.Require(() => a.Result != null && b.Result != null, 240, "no result");
        Assert.Equal(a.Result!.ToJsonString(), b.Result!.ToJsonString());
        var won = a.Result["pi"]!.AsArray().OfType<JsonObject>().Sum(e => long.Parse((string)e["chips"]!, System.Globalization.CultureInfo.InvariantCulture));
        // Of the 20 chips staked, 18 are paid out, so the two players together end 2 below their
        // starting sum. A prize paid twice would give a higher sum.
        Assert.Equal(18, won);
        Assert.Equal(before - 20 + 18, ids.Sum(accounts.GetChips));
        // The last moves may still be animated when the result arrives, and the boards are
        // comparable only after the tokens stop on both clients.
        a.Require(() => a.TokensStill() && b.TokensStill(), 30, "tokens still walking");
        Assert.Equal(a.Board(), b.Board());
    }

    [Fact]
    public async Task An_invitation_from_the_room_is_accepted_on_the_other_client_and_seats_it()
    {
        await using var a = await MatchTable.StartAsync(diceSeed: 7);
        await using var b = await a.AddClientAsync();
        ToFriendsTable(a);
        a.Click(Table + "CreateRoomScreen/Create");
        a.Require(() => a.Count("PTT") > 0, 10, "no room");
        a.Settle();

        a.Click(LudoGameManager.CreateWaitingRoom + "/BG/Invite");
        a.Require(() => a.Count("GAFL") > 0, 10, "no friends list");
        var invitee = b.Read(() => GS.Inst.userinfo.ID);
        // The list may be filled after its event has arrived, so the wait is for the row itself,
        // which is matched by account id and not by name.
        a.Require(() => a.Read(() => Korvo.Game.Social.InviteFriendsController.Inst!.Gcells.Any(r => r.rUserID == invitee)), 10, "the other client is not listed");
        var row = a.Read(() => Korvo.Game.Social.InviteFriendsController.Inst!.Gcells.First(r => r.rUserID == invitee).InviteButton!);
        // The button is fetched inside a's scope and clicked through a's host, as it belongs to
        // that client's scene.
        a.Client.Host.Click(row);

        b.Require(() => b.Count("IFPT") > 0, 10, "no invitation");
        b.Settle();
        Assert.Equal(a.Read(() => GS.Inst.userinfo.Name), b.Read(() => b.Client.Host.ReadText("InviteNotification/popup/Name")));
        b.Click("InviteNotification/popup/Accept");
        b.Require(() => b.Count("GTI") > 0, 10, "the invitation did not seat the player");
        b.Settle();
        Assert.True(b.Read(() => b.Client.Host.FindRequired(LudoGameManager.JoinWaitingRoom).LocalScale == System.Numerics.Vector3.One));
        // Equal table ids show that the invitation led to the inviter's room and not to another
        // table.
        Assert.Equal(a.Read(() => GS.Inst.gameinfo.tabelId), b.Read(() => GS.Inst.gameinfo.tabelId));
        // A refused code raises a WC event, as the other test shows; none may occur when joining
        // by invitation.
        Assert.Equal(0, b.Count("WC"));
    }
}
