/*
 * Checks which tokens a move captures, using MoveRules alone without a screen. Steps count along
 * each colour's own path, so tests take the mover's landing cell from Target and use StepOn to
 * find the step at which another colour stands on that same cell. Captures then runs the rule and
 * returns positions in the list of other tokens.
 */
using Korvo.Game.Ludo.Match;
using Korvo.Ludo.Board;
using LudoColors = Korvo.Game.Ludo.Match.LudoColors;

namespace Korvo.Client.Tests.Ludo;

public class CaptureRuleTests
{
    private static readonly string[] Colours = ["red", "green", "yellow", "blue"];

    /// <summary>The step a token of <paramref name="colour"/> has when it stands on <paramref name="cell"/>.</summary>
    private static int StepOn(string colour, GridCell cell)
    {
        // Path index i is step i + 1, so this covers steps 1 to 56. A cell that the colour never
        // crosses ends in the exception.
        for (var i = 0; i < 56; i++)
        {
            if (PathCell(colour, i) == cell)
            {
                return i + 1;
            }
        }

        throw new ArgumentException("not on the path");
    }

    private static TokenSpot T(string colour, int no, int step) => new(Array.IndexOf(Colours, colour), colour, no, step);

    private static List<int> Captures(TokenSpot mover, int dice, bool offlineTeamup, params TokenSpot[] others)
    {
        var all = new List<TokenSpot> { mover };
        all.AddRange(others);
        // The mover takes index 0 in the full list, so subtracting 1 turns each result into an
        // index into others.
        return MoveRules.Captures(mover, dice, all, offlineTeamup).Select(i => i - 1).ToList();
    }

    private static GridCell PathCell(string colour, int index) => LudoGrid.PathCell(LudoColors.ColorOf(colour)!.Value, index);

    /// <summary>
    /// Step 3 with a roll of 2 lands on step 5, which is path index 4.
    /// </summary>
    private static GridCell Target(TokenSpot mover, int dice) => PathCell(mover.Colour, mover.Step + dice - 1);

    [Fact]
    public void Token_on_the_landing_square_is_captured_and_one_square_short_is_not()
    {
        var mover = T("red", 1, 3);
        var target = Target(mover, 2);

        Assert.Equal([0], Captures(mover, 2, false, T("green", 2, StepOn("green", target))));
        // With a 3 the mover passes the green token and stops one square beyond it.
        Assert.Empty(Captures(mover, 3, false, T("green", 2, StepOn("green", target))));
    }

    [Fact]
    public void Star_squares_protect_and_the_own_start_square_protects()
    {
        var mover = T("red", 1, 1);
        var star = Target(mover, 8);
        Assert.True(LudoGrid.IsStar(star));
        Assert.Empty(Captures(mover, 8, false, T("blue", 1, StepOn("blue", star))));

        var greenStart = PathCell("green", 0);
        var runner = T("red", 2, StepOn("red", greenStart) - 4);
        Assert.Equal(greenStart, Target(runner, 4));
        Assert.Empty(Captures(runner, 4, false, T("green", 3, 1)));
    }

    [Fact]
    public void Home_column_tokens_and_finished_tokens_are_out_of_reach()
    {
        // Red moves from step 48 to 54. The others' step numbers belong to their own paths, not to
        // red's.
        var mover = T("red", 1, 48);
        Assert.Empty(Captures(mover, 6, false, T("green", 1, 52), T("yellow", 1, 56), T("blue", 1, 57)));
    }

    [Fact]
    public void Leaving_the_yard_captures_nothing()
    {
        var mover = T("red", 1, 0);
        // Step 0 is the yard. Plain addition would put a 6 on path index 5, so green waits exactly
        // there to show that no such move is counted.
        var wouldLand = PathCell("red", 5);
        Assert.Empty(Captures(mover, 6, false, T("green", 1, StepOn("green", wouldLand))));
    }

    [Fact]
    public void Two_tokens_of_different_seats_are_both_captured_in_list_order()
    {
        var mover = T("blue", 4, 20);
        var target = Target(mover, 5);
        Assert.False(LudoGrid.IsStar(target));

        // Red stands elsewhere, and the last token is blue's own at step 25, the landing square;
        // only indexes 1 and 2 are caught.
        var caught = Captures(mover, 5, false, T("red", 1, 30), T("yellow", 3, StepOn("yellow", target)),
            T("green", 2, StepOn("green", target)), T("blue", 1, 25));

        Assert.Equal([1, 2], caught);
    }

    [Fact]
    public void Offline_teamup_partner_is_spared_but_online_partner_is_not()
    {
        var mover = T("red", 1, 20);
        var target = Target(mover, 3);
        var partner = T("yellow", 2, StepOn("yellow", target));
        var rival = T("green", 2, StepOn("green", target));

        Assert.Equal([1], Captures(mover, 3, true, partner, rival));
        Assert.Equal([0, 1], Captures(mover, 3, false, partner, rival));
    }
}
