/*
 * Checks which tokens a dice value can move and whether the player has a real choice. Steps run
 * from 0 in the yard to 57 at the end; a yard token needs a six, and others may not pass 57.
 */
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class MoveRulesTests
{
    [Theory]
    [InlineData(6, new[] { 0, 0, 0, 0 }, "1111", MoveDecision.Auto)]
    [InlineData(3, new[] { 0, 0, 0, 20 }, "0001", MoveDecision.Auto)]
    [InlineData(5, new[] { 53, 0, 0, 0 }, "0000", MoveDecision.None)]
    [InlineData(4, new[] { 53, 0, 0, 0 }, "1000", MoveDecision.Auto)]
    [InlineData(4, new[] { 10, 12, 0, 0 }, "1100", MoveDecision.Choose)]
    [InlineData(2, new[] { 7, 7, 0, 57 }, "1100", MoveDecision.Auto)]
    [InlineData(6, new[] { 0, 5, 0, 0 }, "1111", MoveDecision.Choose)]
    [InlineData(1, new[] { 56, 57, 57, 57 }, "1000", MoveDecision.Auto)]
    [InlineData(6, new[] { 51, 51, 12, 57 }, "1110", MoveDecision.Choose)]
    public void Movable_tokens_and_the_decision(int dice, int[] steps, string movable, MoveDecision decision)
    {
        var able = steps.Select(s => MoveRules.IsMovable(s, dice)).ToArray();

        Assert.Equal(movable, string.Concat(able.Select(a => a ? '1' : '0')));
        Assert.Equal(decision, MoveRules.Decide(steps, able));
    }

    [Fact]
    public void Same_step_check_looks_at_the_last_movable_token()
    {
        int[] steps = [9, 9, 4, 9];
        bool[] able = [true, true, false, true];

        Assert.Equal(9, MoveRules.LastMovableStep(steps, able));
        Assert.True(MoveRules.AllMovableOnOneStep(3, steps, able));
        Assert.False(MoveRules.AllMovableOnOneStep(3, steps, [true, true, true, false]));
    }
}
