/*
 * Checks the shared game state and the helpers that read values out of received JSON. Field
 * readers are run on small parsed objects, seat and screen rules on a fresh GS whose own seat or
 * state is set first, and the picture path inside an entered client context, since it depends on
 * the configured base address and the reachability check.
 */
using System.Text.Json.Nodes;

namespace Korvo.Client.Tests.Core;

public sealed class GlobalStateTests
{
    [Theory]
    [InlineData("{\"v\":\"abc\"}", "abc")]
    [InlineData("{\"v\":\"a\\\"b\"}", "a\"b")]
    [InlineData("{\"v\":\"\\\"quoted\\\"\"}", "quoted")]
    [InlineData("{\"v\":12.5}", "12.5")]
    [InlineData("{\"v\":true}", "true")]
    [InlineData("{\"v\":\"\"}", "")]
    public void Received_values_read_trimmed_of_quotes(string json, string expected)
    {
        var data = JsonNode.Parse(json)!.AsObject();
        Assert.Equal(expected, data.Str("v"));
    }

    [Fact]
    public void Missing_field_and_unparsable_number_throw()
    {
        // A missing field and a malformed number fail with different exceptions, and neither falls
        // back to a default. A number sent as a string, such as "7", is accepted.
        var data = JsonNode.Parse("{\"n\":\"x\"}")!.AsObject();
        Assert.Throws<MissingFieldException>(() => data.Str("v"));
        Assert.Throws<FormatException>(() => data.Int("n"));
        Assert.Equal(7, JsonNode.Parse("{\"n\":\"7\"}")!.AsObject().Int("n"));
    }

    /// <summary>
    /// For seats 0 to 3 the partner sits two places on, modulo four, so seat 3 gives 1. Seats
    /// outside that range give -1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, -1)]
    public void PartnerIndex_of_own_seat(int seat, int partner)
    {
        var gs = new GS();
        gs.userinfo.Player_Seat = seat;
        Assert.Equal(partner, gs.PartnerIndex());
    }

    /// <summary>
    /// A difference of two is not enough, as both seats must be on the board: -1 and -3 differ by
    /// two and still do not pair.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(0, 2, true)]
    [InlineData(0, 4, false)]
    [InlineData(-1, -3, false)]
    public void IsPartnerMatchMaking_pairs_opposite_seats(int ownSeat, int seat, bool expected)
    {
        var gs = new GS();
        gs.userinfo.Player_Seat = ownSeat;
        Assert.Equal(expected, gs.IsPartnerMatchMaking(seat));
    }

    [Theory]
    [InlineData("Login", GS.GameCurrentState.LoginScene)]
    [InlineData("GameSelection", GS.GameCurrentState.Dashboard)]
    [InlineData("Playing", GS.GameCurrentState.Playing)]
    [InlineData("DashBoard", GS.GameCurrentState.Dashboard)]
    public void Active_screen_sets_the_coarse_state(string screen, GS.GameCurrentState expected)
    {
        var gs = new GS { GamecurrentState = GS.GameCurrentState.Dashboard };
        gs.ChangedActiveScene("Splace", screen);
        Assert.Equal(expected, gs.GamecurrentState);
    }

    [Theory]
    [InlineData(true, "https://pics.example/u/7.png")]
    [InlineData(false, "u/7.png")]
    public void Picture_path_gets_the_picture_base_only_with_internet(bool internet, string expected)
    {
        using var scope = new ClientContext().Enter();
        // The base already ends in a slash and the path has none in front, so joining them gives
        // the expected address. Without internet the path comes back unchanged.
        Config_Server.Inst = new Config_Server { S3URL = "https://pics.example/" };
        NetworkCheck.Reachability = () => internet;
        Assert.Equal(expected, GS.CheckURLContain("u/7.png"));
    }
}
