/*
 * Checks StackLayout, which turns a square's type, token count, centre and base draw order into
 * one placement (position, scale, order) per token. A table drives the ordinary line of tokens
 * through Layout along x, or along y in a turned arm, while separate tests cover the yard and
 * finish squares, which follow other rules. Spacing and IsQuarterTurn are tested directly, the
 * latter being the kind of answer that Layout's vertical flag needs. All the calls are pure value
 * checks, so no screen or host is set up.
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class StackLayoutTests
{
    private static readonly Vector2 Square = new(4f, -6f);
    private const int Order = 20;

    // kind, count, vertical arm, offsets along the line (x, or y in a turned arm), expected scale (a, a, b)
    public static TheoryData<BoxType, int, bool, float[], float, float> Cases => new()
    {
        { BoxType.Simple, 1, false, [0f], 1f, 1f },
        { BoxType.Star, 1, true, [0f], 1f, 1f },
        { BoxType.Simple, 2, false, [0.5f, -0.5f], 0.7f, 1f },
        { BoxType.Simple, 2, true, [0.5f, -0.5f], 0.7f, 1f },
        { BoxType.Star, 3, false, [0.85f, 0f, -0.85f], 0.6f, 1f },
        { BoxType.Simple, 4, false, [1.125f, 0.375f, -0.375f, -1.125f], 0.5f, 1f },
        { BoxType.Simple, 5, true, [1.4f, 0.7f, 0f, -0.7f, -1.4f], 0.35f, 1f },
        { BoxType.Simple, 6, false, [1.75f, 1.05f, 0.35f, -0.35f, -1.05f, -1.75f], 0.35f, 1f },
        { BoxType.Simple, 8, false, [1.75f, 1.25f, 0.75f, 0.25f, -0.25f, -0.75f, -1.25f, -1.75f], 0.35f, 1f },
        { BoxType.Simple, 9, false, [2f, 1.5f, 1f, 0.5f, 0f, -0.5f, -1f, -1.5f, -2f], 0.8f, 1f },
        { BoxType.Simple, 11, false, [2.5f, 2f, 1.5f, 1f, 0.5f, 0f, -0.5f, -1f, -1.5f, -2f, -2.5f], 0.8f, 1f },
        { BoxType.Simple, 12, false, [3.85f, 3.15f, 2.45f, 1.75f, 1.05f, 0.35f, -0.35f, -1.05f, -1.75f, -2.45f, -3.15f, -3.85f], 0.8f, 1f },
    };

    /// <summary>
    /// The offsets run from plus to minus around zero: token i sits at ((n - 1) / 2 - i) times the
    /// gap. With 4 tokens and a gap of 0.75 that gives 1.125, 0.375, -0.375 and -1.125.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Line_of_tokens_is_centred_on_the_square(BoxType type, int n, bool vertical, float[] offsets, float s, float z)
    {
        var placed = StackLayout.Layout(type, n, Square, Order, vertical);

        Assert.Equal(n, placed.Length);
        for (var i = 0; i < n; i++)
        {
            var expected = vertical ? Square + new Vector2(0, offsets[i]) : Square + new Vector2(offsets[i], 0);
            Assert.Equal(expected.X, placed[i].Position.X, 4);
            Assert.Equal(expected.Y, placed[i].Position.Y, 4);
            Assert.Equal(new Vector3(s, s, n == 1 ? s : z), placed[i].Scale);
            // Draw orders rise by one per token from the base, so the third token of a stack gets
            // 22 and no two tokens share an order.
            Assert.Equal(n == 1 ? Order : Order + i, placed[i].Order);
        }
    }

    [Fact]
    public void Twelve_tokens_spread_wider_than_eleven()
    {
        // The gap does not simply shrink as tokens are added: the table above implies 0.5 for 11
        // tokens but 0.7 for 12.
        Assert.True(StackLayout.Spacing(12) > StackLayout.Spacing(11));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Yard_spot_keeps_every_token_whole_on_its_centre(int n)
    {
        // The vertical flag is set on purpose: a yard spot must ignore it, as well as the count,
        // and leave each token at full size with the unshifted base order.
        var placed = StackLayout.Layout(BoxType.Home, n, Square, Order, verticalArm: true);

        Assert.All(placed, p => Assert.Equal(new TokenPlacement(Square, Vector3.One, Order), p));
    }

    [Fact]
    public void Finish_square_puts_tokens_on_points_three_to_zero_in_arrival_order()
    {
        // Each point has its own position and order, so point 3 is (3, 13) with order 43 and a
        // swapped index shows up in either value.
        var points = Enumerable.Range(0, 4).Select(i => (new Vector2(i, 10 + i), 40 + i)).ToArray();

        var one = StackLayout.Layout(BoxType.Destination, 1, Square, Order, false, points);
        var four = StackLayout.Layout(BoxType.Destination, 4, Square, Order, false, points);

        // A lone token ignores the points and stays on the square's centre with the base order,
        // shrunk to half on all three axes. Four tokens keep a z scale of 1.
        Assert.Equal(new TokenPlacement(Square, new Vector3(0.5f, 0.5f, 0.5f), Order), one[0]);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(new TokenPlacement(points[3 - i].Item1, new Vector3(0.5f, 0.5f, 1f), points[3 - i].Item2), four[i]);
        }
    }

    /// <summary>
    /// Angles outside 0 to 360 count by their direction, so -90 equals 270 and 450 equals 90, while
    /// 89.5 is not rounded up to a quarter turn.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(270f, true)]
    [InlineData(-90f, true)]
    [InlineData(450f, true)]
    [InlineData(0f, false)]
    [InlineData(180f, false)]
    [InlineData(89.5f, false)]
    public void Only_a_quarter_turn_lays_tokens_out_vertically(float degrees, bool vertical)
    {
        Assert.Equal(vertical, StackLayout.IsQuarterTurn(degrees));
    }
}
