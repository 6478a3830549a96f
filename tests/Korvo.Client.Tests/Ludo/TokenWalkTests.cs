/*
 * Runs token walks on the Ludo match screen frame by frame and checks where the token ends, at
 * what scale and after how long. Most tests place tokens with SetPlayerPosition, set the roll in
 * LastDiceNumber, start the move with REceiveMovePlayer and then let RunAt step frames until the
 * target square lists the token in PlayerAdd. The rest cover the way home of a captured token,
 * started directly or by an announced capture, and the instant placement used on rejoin. Steps
 * count from 1 on the route, with 0 for the yard, so step n stands on way_Point[n - 1].
 */
using System.Numerics;
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class TokenWalkTests
{
    /// <summary>
    /// Plays one walk on a fresh screen at the given frame rate and returns the end state with the
    /// time it took, so runs differ in nothing but the frame length.
    /// </summary>
    private static (Vector2 Position, Vector3 Scale, int Step, bool OnSquare, double Seconds) Walk(int fps, int from, int dice)
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 1, 2, 3);
        var token = f.Token(0, 2);
        token.SetPlayerPosition(from);
        // The roll must be stored before the move is received, because the call names only the
        // seat and the token and the distance comes from here.
        f.Mc.LastDiceNumber = dice;
        f.Mc.REceiveMovePlayer(0, 2);
        // From step 5 with a 4 the token ends on step 9, which is index 5 + 4 - 1 = 8.
        var target = token.playerHome.way_Point[from + dice - 1];
        var seconds = f.RunAt(1.0 / fps, () => target.PlayerAdd.Contains(token));
        return (MatchWorld.GetPosition(token.Node), token.Node.LocalScale, token.MovementStep, true, seconds);
    }

    [Fact]
    public void A_walk_ends_in_the_same_state_at_30_60_and_120_frames_per_second()
    {
        var runs = new[] { 30, 60, 120 }.Select(fps => Walk(fps, 5, 4)).ToArray();

        foreach (var r in runs)
        {
            Assert.Equal(9, r.Step);
            Assert.Equal(Vector3.One, r.Scale);
            Assert.Equal(runs[0].Position.X, r.Position.X, 3);
            Assert.Equal(runs[0].Position.Y, r.Position.Y, 3);
            // The wide range only shows that the walk neither jumps to its end nor crawls; the
            // exact time may vary with the frame length.
            Assert.InRange(r.Seconds, 0.4, 2.5);
        }
    }

    [Fact]
    public void Leaving_the_yard_walks_one_square_slowly_without_growing()
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 2);
        var token = f.Token(0, 1);
        // A 6 releases the token but does not carry it six squares: it goes from step 0 to step 1,
        // the first square of its route.
        f.Mc.LastDiceNumber = 6;
        f.Mc.REceiveMovePlayer(0, 1);
        var start = token.playerHome.way_Point[0];
        var maxScale = 0f;
        var seconds = f.RunAt(1.0 / 60, () =>
        {
            // The peak is sampled inside the stop condition, since growth during the walk would be
            // gone again by the time the token has landed.
            maxScale = MathF.Max(maxScale, token.Node.LocalScale.X);
            return start.PlayerAdd.Contains(token);
        });

        Assert.Equal(1, token.MovementStep);
        Assert.True(maxScale <= 1.0001f, "grew to " + maxScale);
        Assert.Equal(Vector3.One, token.Node.LocalScale);
        Assert.Equal(LudoScreenFixture.WorldOf(start), MatchWorld.GetPosition(token.Node));

        // the same distance at the track rate 18 takes far less time than at the yard rate 8
        Assert.InRange(seconds, 0.5, 2.0);
    }

    [Fact]
    public void A_walk_onto_step_57_plays_the_colour_finish_and_lands_on_the_finish_square()
    {
        using var f = new LudoScreenFixture("green");
        f.Seat(0, 1);
        var token = f.Token(0, 3);
        // Step 53 plus 4 is exactly 57, the last step, held at index 56.
        token.SetPlayerPosition(53);
        f.Mc.LastDiceNumber = 4;
        f.Mc.REceiveMovePlayer(0, 3);
        var finish = token.playerHome.way_Point[56];
        f.RunAt(1.0 / 60, () => finish.PlayerAdd.Contains(token));

        Assert.Equal(57, token.MovementStep);
        Assert.Equal(BoxType.Destination, finish.box_type);
        // The state name follows the colour of the finishing token, here green because the fixture
        // gives seat 0 that colour.
        Assert.Equal("GreenHome", f.Mc.bc.DestinationBlast!.CurrentState);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), token.Node.LocalScale);
    }

    [Fact]
    public void A_captured_token_heads_one_square_beyond_then_walks_back_to_its_own_yard_spot()
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 1);
        var token = f.Token(1, 3);
        token.SetPlayerPosition(10);
        var path = token.playerHome.way_Point;
        // At step 10 the token stands on index 9, so path[10] is the next square forward. The
        // distance is taken before the capture starts and must already be smaller right after the
        // call, before any frame has run.
        var before = Vector2.Distance(MatchWorld.GetPosition(token.Node), LudoScreenFixture.WorldOf(path[10]));
        var steps = new List<int> { token.MovementStep };
        token.StarGoAnim();
        Assert.True(Vector2.Distance(MatchWorld.GetPosition(token.Node), LudoScreenFixture.WorldOf(path[10])) < before);

        var yard = token.playerHome.home_point[2];
        f.RunAt(1.0 / 60, () =>
        {
            if (steps[^1] != token.MovementStep)
            {
                steps.Add(token.MovementStep);
            }

            return yard.PlayerAdd.Contains(token);
        });

        // The recorded steps must be 10, 9 and so on down to 0, so the token passes through every
        // step and never goes straight to the yard.
        Assert.Equal(Enumerable.Range(0, 11).Reverse(), steps.Distinct());
        Assert.Equal(LudoScreenFixture.WorldOf(yard), MatchWorld.GetPosition(token.Node));
        Assert.DoesNotContain(token, path[9].PlayerAdd);
    }

    [Fact]
    public void Announced_capture_sends_the_captured_token_home_when_the_walk_ends()
    {
        using var f = new LudoScreenFixture();
        f.Seat(0, 1);
        var mover = f.Token(0, 1);
        mover.SetPlayerPosition(20);
        var victim = f.Token(1, 2);
        var landing = mover.playerHome.way_Point[22];
        // Both routes share the same square objects but number them differently, so the landing
        // square is looked up in the victim's own route and turned into a step by adding 1.
        victim.SetPlayerPosition(victim.playerHome.way_Point.IndexOf(landing) + 1);
        f.Mc.killplayerid = [1];
        // Token numbers count from 1 here, so 2 means the same token as f.Token(1, 2), whose yard
        // spot is home_point[1].
        f.Mc.killtokenindex = [2];
        f.Mc.movement_property = MovementProperty.Kill;
        f.Mc.KillingToken = true;
        f.Mc.ActivePlayer = 0;
        f.Mc.LastDiceNumber = 3;
        f.Mc.REceiveMovePlayer(0, 1);

        f.RunAt(1.0 / 60, () => landing.PlayerAdd.Contains(mover));
        // The capture is settled when the mover has landed, so one more frame runs before the
        // flags are read. The victim's walk home takes longer and is waited for separately.
        f.Host.StepFrames(1);
        Assert.False(f.Mc.KillingToken);
        Assert.True(mover.playerHome.killtoken);
        f.RunAt(1.0 / 60, () => victim.MovementStep == 0 && victim.playerHome.home_point[1].PlayerAdd.Contains(victim));
        Assert.Equal(new[] { mover }, landing.PlayerAdd);
    }

    [Fact]
    public void Rejoin_placement_with_step_zero_puts_the_token_back_on_its_own_yard_spot()
    {
        using var f = new LudoScreenFixture("yellow");
        f.Seat(0, 1, 2, 3);
        var token = f.Token(2, 4);
        token.SetPlayerPosition(30);
        var square = token.playerHome.way_Point[29];
        Assert.Contains(token, square.PlayerAdd);

        // Step 0 is no index into the route. The token has to leave the square's list and join its
        // own yard spot, otherwise it would count on two places at once.
        token.SetPlayerPosition(0);

        Assert.DoesNotContain(token, square.PlayerAdd);
        Assert.Contains(token, token.playerHome.home_point[3].PlayerAdd);
        Assert.Equal(LudoScreenFixture.WorldOf(token.playerHome.home_point[3]), MatchWorld.GetPosition(token.Node));
    }
}
