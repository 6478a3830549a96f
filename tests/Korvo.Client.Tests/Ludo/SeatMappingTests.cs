/*
 * Builds the match screen through LudoScreenFixture and checks where seats, colours, homes and
 * tokens end up, both in the data and on screen. The fixture takes the own colour and seat, Seat
 * then fills the given seats, and the tests read the panels from Gm and the board from Mc.bc.
 * World positions are compared as well as indexes, because the board itself is rotated to bring
 * the own home to the bottom left.
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class SeatMappingTests
{
    /// <summary>
    /// Pairs each colour with each seat, 16 cases, because the own colour does not follow from the
    /// seat number.
    /// </summary>
    public static TheoryData<string, int> ColoursAndSeats()
    {
        var data = new TheoryData<string, int>();
        foreach (var colour in LudoColors.Cycle)
        {
            for (var seat = 0; seat < 4; seat++)
            {
                data.Add(colour, seat);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ColoursAndSeats))]
    public void Panels_show_the_own_seat_first_and_the_board_turns_the_own_home_bottom_left(string own, int ownSeat)
    {
        using var f = new LudoScreenFixture(own, ownSeat);
        f.Seat(0, 1, 2, 3);
        var bc = f.Mc.bc;

        Assert.Equal(90f * LudoColors.CycleIndex(own), bc.Node.LocalRotation);
        for (var i = 0; i < 4; i++)
        {
            var panel = f.Gm.player_list[i];
            // Seats and colours both advance by one per panel and wrap. With yellow in seat 2, the
            // next panel is seat 3 in blue.
            var seat = (ownSeat + i) % 4;
            var colour = LudoColors.After(own, i);
            Assert.Equal(seat, panel.SeatIndex);
            Assert.Equal(colour, panel.tokenColor);
            Assert.Same(panel, f.Gm.GetPlayerSetIndex(seat));
            Assert.Equal(seat, f.Gm.getSeatIndexFromHomePlayerTokenColor(colour));
            Assert.Equal(colour, panel.PlayerHome!.tokeColor);
            Assert.Equal(colour, LudoColors.Name(panel.PlayerHome.color));
            Assert.Equal(seat, panel.PlayerHome.player);
            // Panel, home and board controller must point at the same objects in the same order,
            // while the home's name counts from 1.
            Assert.Same(panel.Node, panel.PlayerHome.PlayerProfile);
            Assert.Same(bc.home_controller[i], panel.PlayerHome);
            Assert.Equal(i + 1, bc.home_controller[i].name);
            Assert.All(panel.PlayerHome.All_player, t => Assert.StartsWith(LudoColors.Letter(panel.PlayerHome.color).ToString(), t.Node.Name));
        }

        // On screen the own yard is bottom-left and the panels go clockwise from it; the panels stay upright.
        var ownYard = f.Gm.player_list[0].PlayerHome!.Node.Position;
        Assert.True(ownYard.X < 0 && ownYard.Y < 0, $"own yard at {ownYard}");
        // Y grows upwards, so the corners after the own one are top left, top right and bottom
        // right.
        var corners = f.Gm.player_list.Select(p => p.PlayerHome!.Node.Position).ToArray();
        Assert.True(corners[1].X < 0 && corners[1].Y > 0);
        Assert.True(corners[2].X > 0 && corners[2].Y > 0);
        Assert.True(corners[3].X > 0 && corners[3].Y < 0);
        Assert.All(f.Gm.player_list, p => Assert.Equal(0, p.Node.Rotation));
        for (var i = 0; i < 4; i++)
        {
            // The remainder of a negative angle is negative in C#, so 360 is added before the
            // second remainder: -90 becomes 270.
            Assert.Equal(SeatLayout.For("blue")!.DecorationRotations[i], ((new[] { bc.s1, bc.s2, bc.s3, bc.s4 }[i]!.Rotation % 360) + 360) % 360);
        }
    }

    [Theory]
    [InlineData("blue", "B", 0)]
    [InlineData("red", "R", 1)]
    [InlineData("green", "G", 2)]
    [InlineData("yellow", "Y", 3)]
    public void A_home_creates_four_named_tokens_in_its_yard_with_its_picture(string own, string letter, int picture)
    {
        using var f = new LudoScreenFixture(own);
        f.Seat(0);
        var home = f.Home(0);

        Assert.Equal([letter + "1", letter + "2", letter + "3", letter + "4"], home.All_player.Select(t => t.Node.Name));
        for (var k = 1; k <= 4; k++)
        {
            var t = home.All_player[k - 1];
            Assert.Equal(k, t.playerno);
            Assert.Equal(0, t.MovementStep);
            Assert.Same(LudoGS.Inst.Token_image[picture], t.Player_image!.Sprite);
            // Each token stands alone on its own yard point, so none of them is spread or shrunk
            // by sharing a square.
            Assert.Equal([t], home.home_point[k - 1].PlayerAdd);
            Assert.False(t.Ring!.Node.ActiveSelf);
            Assert.Equal(0, t.Node.Rotation, 3);
        }

        Assert.Equal(4, f.Gm.ALLKUKARIS.Count);
    }

    [Theory]
    [InlineData(true, 0.5f, 0f)]
    [InlineData(false, 0f, 0.5f)]
    public void Two_tokens_on_a_square_spread_along_world_x_or_along_y_in_a_turned_arm(bool horizontalArm, float dx, float dy)
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 1);
        // blue step 15 lies on the left arm (row 6); blue step 3 on the bottom arm (column 6)
        var step = horizontalArm ? 15 : 3;
        var square = f.Home(0).way_Point[step - 1];
        // The parent's rotation confirms that the chosen square really lies in the intended arm,
        // since the spread direction depends on it.
        Assert.Equal(horizontalArm ? 0 : 270, square.Node.Parent!.LocalRotation);
        var first = f.Token(1, 1);
        var second = f.Token(0, 1);
        // The square is found in the other home's path and its index turned into a step, so both
        // tokens share one square although their step numbers differ.
        first.SetPlayerPosition(f.Home(1).way_Point.IndexOf(square) + 1);
        second.SetPlayerPosition(step);

        var o = LudoScreenFixture.WorldOf(square);
        var a = MatchWorld.GetPosition(first.Node);
        var b = MatchWorld.GetPosition(second.Node);
        // The first token moves by +0.5 and the second by -0.5 along one axis only, which leaves
        // them one unit apart around the square's centre.
        Assert.Equal(o.X + dx, a.X, 3);
        Assert.Equal(o.Y + dy, a.Y, 3);
        Assert.Equal(o.X - dx, b.X, 3);
        Assert.Equal(o.Y - dy, b.Y, 3);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), first.Node.LocalScale);
        Assert.Equal(Korvo.Game.Screens.LudoPlayScreen.SquareOrder + 1, second.SortOrder);
    }

    [Theory]
    [InlineData(1536, 2048, 0.95f)]
    [InlineData(1080, 1920, 1f)]
    public void A_wide_screen_shows_the_board_slightly_smaller(int width, int height, float scale)
    {
        // The screen size has to be replaced through the before hook, because the scale is already
        // set when the fixture is ready. The ratio 1536 / 2048 = 0.75 counts as wide, 1080 / 1920
        // = 0.5625 does not.
        using var f = new LudoScreenFixture(before: () => LudoBoardController.ScreenSize = () => new Vector2(width, height));
        Assert.Equal(new Vector3(scale, scale, 1), f.Mc.bc.Node.LocalScale);
    }
}
