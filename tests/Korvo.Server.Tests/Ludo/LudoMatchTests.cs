/*
 * Tests the Ludo rules on LudoMatch alone, with no table, clock or events. A turn runs through
 * BeginTurn with the dice, then Roll, which gives the legal tokens, then Move or, with none legal,
 * Pass; NextSeat tells who follows. Tests put tokens in place directly, in steps from 0 in the
 * yard to 57 at the finish, and convert steps between colours where two tokens have to meet on one
 * square.
 */
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Tests.Ludo;

public class LudoMatchTests
{
    // Seats 0..3 blue, red, green, yellow: the colour cycle from blue.
    private static LudoMatch Four(bool teamup = false) => new(new Dictionary<int, LudoColor>
    {
        [0] = LudoColor.Blue,
        [1] = LudoColor.Red,
        [2] = LudoColor.Green,
        [3] = LudoColor.Yellow,
    }, teamup);

    /// <summary>
    /// Two players sit opposite each other, so seats 1 and 3 are empty and the turn has to skip
    /// them.
    /// </summary>
    private static LudoMatch Two() => new(new Dictionary<int, LudoColor> { [0] = LudoColor.Blue, [2] = LudoColor.Green }, false);

    /// <summary>
    /// Sets tokens from index 0 upwards; tokens not named keep their step, which is the yard in a
    /// new match.
    /// </summary>
    private static void Place(LudoMatch m, int seat, params int[] steps)
    {
        for (int t = 0; t < steps.Length; t++)
        {
            m.Place(seat, t, steps[t]);
        }
    }

    /// <summary>Step of a <paramref name="color"/> token standing on the same track square as <paramref name="other"/> at <paramref name="otherStep"/>.</summary>
    private static int SameSquare(LudoColor color, LudoColor other, int otherStep)
    {
        // Colours count steps from their own start squares, so the shared track square links them.
        // The result is -1 if the colour does not pass that square.
        int square = LudoBoard.TrackSquare(other, otherStep);
        for (int s = 1; s <= LudoBoard.LastTrackStep; s++)
        {
            if (LudoBoard.TrackSquare(color, s) == square)
            {
                return s;
            }
        }
        return -1;
    }

    /// <summary>
    /// A token leaves the yard with a six and must reach 57 exactly: from 53 a four fits and a five
    /// does not. In the row 57, 0, 50, 56 a six moves the yard token and the one at 50, while a one
    /// moves those at 50 and 56.
    /// </summary>
    [Fact]
    public void Legal_tokens_for_a_dice()
    {
        (int[] steps, int dice, int[] legal)[] cases =
        [
            ([0, 0, 0, 0], 6, [0, 1, 2, 3]),
            ([0, 0, 0, 0], 5, []),
            ([0, 0, 0, 20], 3, [3]),
            ([53, 0, 0, 0], 5, []),
            ([53, 0, 0, 0], 4, [0]),
            ([57, 57, 10, 12], 4, [2, 3]),
            ([57, 0, 50, 56], 6, [1, 2]),
            ([57, 0, 50, 56], 1, [2, 3]),
        ];
        foreach ((int[] steps, int dice, int[] legal) in cases)
        {
            LudoMatch m = Four();
            Place(m, 0, steps);
            Assert.Equal(legal, m.LegalFor(0, dice));
        }
    }

    [Fact]
    public void Leaving_the_yard_walks_onto_the_start_square()
    {
        LudoMatch m = Two();
        m.BeginTurn(6);
        Assert.Equal([0, 1, 2, 3], m.Roll());
        LudoMoveOutcome o = m.Move(2);
        // The six buys one square, from step 0 to 1; it is not walked as six.
        Assert.Equal((0, 1, 1), (o.FromStep, o.ToStep, o.SquaresWalked));
        Assert.True(o.ExtraTurn);
        Assert.Equal(0, m.NextSeat);
    }

    [Fact]
    public void Capture_on_the_track_sends_the_token_home_and_earns_a_turn()
    {
        LudoMatch m = Four();
        int redStep = 20;
        // Four steps short of red's square, so the four rolled below lands on it exactly.
        int blueStep = SameSquare(LudoColor.Blue, LudoColor.Red, redStep) - 4;
        Place(m, 0, blueStep);
        Place(m, 1, redStep);
        m.BeginTurn(4);
        m.Roll();
        LudoMoveOutcome o = m.Move(0);
        Assert.Equal([new LudoCapture(1, 0)], o.Captures);
        Assert.Equal(0, m.StepOf(1, 0));
        Assert.True(o.ExtraTurn);
        Assert.True(m.HasCaptured(0));
        Assert.False(m.HasCaptured(1));
    }

    [Fact]
    public void Several_tokens_on_the_target_square_are_all_captured()
    {
        LudoMatch m = Four();
        int redStep = 20;
        int greenStep = SameSquare(LudoColor.Green, LudoColor.Red, redStep);
        Place(m, 1, redStep, redStep);
        Place(m, 2, greenStep);
        Place(m, 0, SameSquare(LudoColor.Blue, LudoColor.Red, redStep) - 2);
        // CapturesOf works out what a move would take without making it, so no turn is needed.
        // Captures come in order of seat, then token, and two tokens of one colour on a square do
        // not protect each other.
        Assert.Equal([new LudoCapture(1, 0), new LudoCapture(1, 1), new LudoCapture(2, 0)], m.CapturesOf(0, 0, 2));
    }

    [Theory]
    [InlineData(1)]   // on its own start square (a star)
    [InlineData(9)]   // on the star eight steps after its start
    [InlineData(52)]  // in its home column
    [InlineData(57)]  // finished
    public void Safe_tokens_are_never_captured(int redStep)
    {
        LudoMatch m = Four();
        Place(m, 1, redStep);
        // A blue token on every square it could stand on, with every dice value: no capture anywhere.
        for (int from = 1; from <= LudoBoard.LastTrackStep; from++)
        {
            m.Place(0, 0, from);
            for (int dice = 1; dice <= 6; dice++)
            {
                Assert.Empty(m.CapturesOf(0, 0, dice));
            }
        }
    }

    [Fact]
    public void Leaving_the_yard_captures_nothing_even_onto_an_opponent()
    {
        LudoMatch m = Four();
        // Red stands on blue's start square, exactly where a six would bring blue's token.
        Place(m, 1, SameSquare(LudoColor.Red, LudoColor.Blue, 1));
        Assert.Empty(m.CapturesOf(0, 0, 6));
    }

    [Fact]
    public void Plain_move_passes_the_turn_clockwise_and_skips_empty_seats()
    {
        LudoMatch m = Two();
        Place(m, 0, 10);
        Place(m, 2, 10);
        Assert.Equal(0, m.BeginTurn(3));
        m.Roll();
        // No six, capture or finish, so the turn passes over empty seat 1 to seat 2 and later
        // wraps round to seat 0.
        Assert.False(m.Move(0).ExtraTurn);
        Assert.Equal(2, m.BeginTurn(2));
        m.Roll();
        m.Move(0);
        Assert.Equal(0, m.NextSeat);
    }

    [Fact]
    public void No_legal_move_passes_and_a_six_without_a_move_still_plays_again()
    {
        LudoMatch m = Two();
        m.BeginTurn(4);
        Assert.Empty(m.Roll());
        // With every token in the yard a four moves nothing, so Pass is the one way to end the
        // turn.
        Assert.Throws<InvalidOperationException>(() => m.Move(0));
        m.Pass();
        Assert.Equal(2, m.NextSeat);

        // The last token would need a two, so the six cannot be used; it still earns another turn.
        Place(m, 2, 57, 57, 57, 55);
        m.BeginTurn(6);
        Assert.Empty(m.Roll());
        m.Pass();
        Assert.Equal(2, m.NextSeat);
    }

    [Fact]
    public void Third_six_in_a_row_forfeits_the_turn()
    {
        LudoMatch m = Two();
        Place(m, 0, 10);
        m.BeginTurn(6);
        Assert.False(m.IsThirdSix);
        m.Roll();
        m.Move(0);
        m.BeginTurn(6);
        Assert.False(m.IsThirdSix);
        m.Roll();
        m.Move(0);
        Assert.Equal(0, m.BeginTurn(6));
        // The flag is set as soon as the turn begins. The token at 22 could walk six squares, yet
        // Roll offers nothing and the turn has to be passed.
        Assert.True(m.IsThirdSix);
        Assert.Empty(m.Roll());
        Assert.False(m.CanMove(0));
        m.Pass();
        Assert.Equal(2, m.NextSeat);
        // The count starts again for the next seat and after a non-six.
        m.BeginTurn(6);
        Assert.False(m.IsThirdSix);
    }

    /// <summary>
    /// The token goes from 10 to 16 with a six, then to 20 with a four that captures red and earns
    /// another turn. If the four had not cleared the count, the second six after it would already
    /// be the third.
    /// </summary>
    [Fact]
    public void A_non_six_extra_turn_resets_the_six_count()
    {
        LudoMatch m = Four();
        Place(m, 0, 10);
        Place(m, 1, SameSquare(LudoColor.Red, LudoColor.Blue, 20));
        m.BeginTurn(6); m.Roll(); m.Move(0);                  // 16, six: again
        m.BeginTurn(4); m.Roll();
        Assert.Single(m.Move(0).Captures);                    // 20, capture: again, count reset
        m.BeginTurn(6); m.Roll(); m.Move(0);
        m.BeginTurn(6);
        Assert.False(m.IsThirdSix);
        m.Roll(); m.Move(0);
        Assert.Equal(0, m.BeginTurn(6));
        Assert.True(m.IsThirdSix);
    }

    [Fact]
    public void Finishing_earns_a_turn_and_the_last_unfinished_seat_loses()
    {
        LudoMatch m = Four();
        Place(m, 0, 57, 57, 57, 54);
        // Seat 1 is home before play starts, so it ranks first and its turn is skipped.
        Place(m, 1, 57, 57, 57, 57);
        Place(m, 2, 57, 57, 57, 50);
        Place(m, 3, 20);
        m.BeginTurn(3);
        m.Roll();
        // From 54 a three finishes the seat's last token. Finishing would normally earn a turn,
        // but a seat with nothing left to move gets none.
        LudoMoveOutcome o = m.Move(3);
        Assert.True(o.Finished);
        Assert.False(o.ExtraTurn);           // the seat is done: the turn moves on
        Assert.False(m.IsOver);
        Assert.Equal(2, m.NextSeat);
        Assert.Equal(2, m.BeginTurn(6));
        m.Roll();
        o = m.Move(3);
        Assert.Equal(56, o.ToStep);
        Assert.True(o.ExtraTurn);            // a six
        m.BeginTurn(1);
        m.Roll();
        o = m.Move(3);
        // Seat 2 goes from 50 to 56 and then to 57. That leaves seat 3 alone, so the match ends
        // without playing on for last place.
        Assert.True(o.MatchOver);
        Assert.Equal(
            [(1, LudoStatus.First), (0, LudoStatus.Second), (2, LudoStatus.Third), (3, LudoStatus.Loser)],
            m.Standings().Select(s => (s.Seat, s.Status)));
    }

    [Fact]
    public void Finishing_a_two_seat_match_ends_it_at_once()
    {
        LudoMatch m = Two();
        Place(m, 0, 57, 57, 57, 56);
        m.BeginTurn(1);
        m.Roll();
        // Seat 2 has not moved a token yet, but with one seat left unfinished the ranking is
        // settled.
        Assert.True(m.Move(3).MatchOver);
        Assert.Equal([(0, LudoStatus.First), (2, LudoStatus.Loser)], m.Standings().Select(s => (s.Seat, s.Status)));
    }

    [Fact]
    public void Leaving_removes_the_seat_and_the_last_player_wins()
    {
        LudoMatch m = Four();
        Place(m, 1, 20);
        Place(m, 3, 30);
        m.BeginTurn(4);
        // Leave answers true when the seat leaving holds the running turn. The later calls answer
        // false, even for seat 1, which is next but has not begun its turn.
        Assert.True(m.Leave(0));              // its own turn: the turn ends
        Assert.Equal(1, m.NextSeat);
        Assert.False(m.TokensOnBoard(0));
        Assert.False(m.Leave(0));             // twice changes nothing
        Assert.False(m.Leave(2));
        Assert.False(m.IsOver);
        Assert.False(m.Leave(1));
        Assert.True(m.IsOver);
        IReadOnlyList<LudoStanding> standings = m.Standings();
        Assert.Equal((3, LudoStatus.First), (standings[0].Seat, standings[0].Status));
        Assert.All(standings.Skip(1), s => Assert.Equal(LudoStatus.Loser, s.Status));
        Assert.Equal([1, 2, 0], standings.Skip(1).Select(s => s.Seat)); // last to leave placed higher
    }

    [Fact]
    public void Tokens_of_a_seat_that_left_cannot_be_captured()
    {
        LudoMatch m = Four();
        Place(m, 1, 20);
        Place(m, 0, SameSquare(LudoColor.Blue, LudoColor.Red, 20) - 3);
        m.Leave(1);
        // Blue's three would land on red's former square; the tokens left the board with their
        // seat.
        Assert.Empty(m.CapturesOf(0, 0, 3));
    }

    [Fact]
    public void Teamup_partners_do_not_capture_each_other()
    {
        // Partners sit opposite each other: 0 with 2, and 1 with 3.
        LudoMatch m = Four(teamup: true);
        Place(m, 2, 20);
        Place(m, 0, SameSquare(LudoColor.Blue, LudoColor.Green, 20) - 3);
        Assert.Empty(m.CapturesOf(0, 0, 3));
        Place(m, 1, SameSquare(LudoColor.Red, LudoColor.Green, 20) - 3);
        // The same green token can be taken by red, an opponent, so it was the partnership and not
        // the square that protected it from blue.
        Assert.Single(m.CapturesOf(1, 0, 3));
    }

    [Fact]
    public void Teamup_seat_with_all_tokens_home_moves_its_partners_tokens()
    {
        LudoMatch m = Four(teamup: true);
        Place(m, 0, 57, 57, 57, 57);
        Place(m, 2, 10, 0, 0, 0);
        Assert.False(m.IsOver);
        // The turn stays with seat 0 while the tokens moved belong to seat 2. The outcome
        // therefore names both, and the three takes the partner's token from 10 to 13.
        Assert.Equal(2, m.MovingSeat(0));
        m.BeginTurn(3);
        Assert.Equal([0], m.Roll());
        LudoMoveOutcome o = m.Move(0);
        Assert.Equal((0, 2, 13), (o.TurnSeat, o.Seat, m.StepOf(2, 0)));
    }

    [Fact]
    public void Teamup_ends_when_both_partners_are_home()
    {
        LudoMatch m = Four(teamup: true);
        Place(m, 1, 57, 57, 57, 57);
        Place(m, 3, 57, 57, 57, 56);
        m.BeginTurn(2);
        m.Roll();
        // Seat 0 has its tokens in the yard and cannot use a two; passing brings the turn to seat
        // 1.
        m.Pass();
        m.BeginTurn(1);
        Assert.Equal(1, m.TurnSeat);
        Assert.Equal(3, m.MovingSeat(1));
        m.Roll();
        // Seat 1 moves its partner's last token from 56 to 57. Both partners share first place and
        // the other two seats both lose.
        Assert.True(m.Move(3).MatchOver);
        Assert.Equal(
            [(1, LudoStatus.First), (3, LudoStatus.First), (0, LudoStatus.Loser), (2, LudoStatus.Loser)],
            m.Standings().Select(s => (s.Seat, s.Status)));
    }

    [Fact]
    public void Teamup_seat_that_left_keeps_playing_through_its_partner()
    {
        LudoMatch m = Four(teamup: true);
        m.Leave(2);
        // In a team the tokens outlive the player, because the partner can still move them. The
        // match ends once both partners have left.
        Assert.True(m.IsInPlay(2));
        Assert.True(m.TokensOnBoard(2));
        Assert.False(m.IsOver);
        m.Leave(0);
        Assert.True(m.IsOver);
        Assert.Equal(1, m.Standings()[0].Seat);
    }

    [Fact]
    public void Requests_out_of_phase_throw_and_change_nothing()
    {
        LudoMatch m = Two();
        // A roll needs a begun turn, and a begun turn must be rolled before a move or another turn
        // is accepted.
        Assert.Throws<InvalidOperationException>(() => m.Roll());
        m.BeginTurn(6);
        Assert.Throws<InvalidOperationException>(() => m.BeginTurn(6));
        Assert.Throws<InvalidOperationException>(() => m.Move(0));
        m.Roll();
        // A six offers moves from the yard, so passing is refused; token 7 is not among the legal
        // ones. The check below confirms that no refused call moved a token.
        Assert.Throws<InvalidOperationException>(() => m.Pass());
        Assert.Throws<InvalidOperationException>(() => m.Move(7));
        Assert.All(m.StepsOf(0), s => Assert.Equal(0, s));
    }
}
