/*
 * Tests the bot's choice of token on hand-placed boards, its playing strength against random
 * moves, and the names and ids bots get. The board tests ask ChooseToken for one dice value
 * without starting a turn, since LegalFor and Place work outside the turn order. The strength test
 * plays whole matches through the usual turn calls.
 */
using Korvo.Server.Bots;
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Tests.Ludo;

public class LudoBotTests
{
    private static LudoMatch Two() => new(new Dictionary<int, LudoColor> { [0] = LudoColor.Blue, [2] = LudoColor.Green }, false);

    /// <summary>
    /// Converts between two colours' step counts by way of the shared track square, since each
    /// colour counts from its own start. Throws if the colour does not pass that square.
    /// </summary>
    private static int StepOn(LudoColor color, LudoColor other, int otherStep)
    {
        int square = LudoBoard.TrackSquare(other, otherStep);
        return Enumerable.Range(1, LudoBoard.LastTrackStep).First(s => LudoBoard.TrackSquare(color, s) == square);
    }

    [Fact]
    public void Prefers_a_capture()
    {
        LudoMatch m = Two();
        m.Place(2, 0, 20);
        int target = StepOn(LudoColor.Blue, LudoColor.Green, 20);
        // Token 0 is further ahead and can move too, so picking token 1 shows that the capture
        // decided it.
        m.Place(0, 0, 40);
        m.Place(0, 1, target - 4);
        Assert.Equal(1, LudoBotStrategy.ChooseToken(m, 0, 4, m.LegalFor(0, 4)));
    }

    [Fact]
    public void Prefers_finishing_then_leaving_the_yard()
    {
        LudoMatch m = Two();
        m.Place(0, 0, 51);
        m.Place(0, 1, 20);
        // From step 51 a six lands exactly on the finish, which beats bringing out a new token.
        Assert.Equal(0, LudoBotStrategy.ChooseToken(m, 0, 6, m.LegalFor(0, 6)));   // 57
        m.Place(0, 0, 30);
        // With no finish in reach, leaving the yard wins over walking with token 0 or 1. Tokens 2
        // and 3 are equal here, and the lower index is expected.
        Assert.Equal(2, LudoBotStrategy.ChooseToken(m, 0, 6, m.LegalFor(0, 6)));   // out of the yard
    }

    [Fact]
    public void Escapes_a_threatened_token_and_avoids_landing_in_reach()
    {
        LudoMatch m = Two();
        int chased = 20;
        m.Place(0, 0, chased);
        m.Place(0, 1, 30);
        m.Place(2, 0, StepOn(LudoColor.Green, LudoColor.Blue, chased) - 3);     // three behind token 0
        Assert.Equal(1, LudoBotStrategy.Threats(m, 0, LudoBoard.TrackSquare(LudoColor.Blue, chased)));
        // A five takes token 0 from three to eight squares ahead of the green token, beyond a
        // single throw.
        Assert.Equal(0, LudoBotStrategy.ChooseToken(m, 0, 5, m.LegalFor(0, 5)));

        LudoMatch n = Two();
        n.Place(0, 0, 15);
        n.Place(0, 1, 30);
        n.Place(2, 0, StepOn(LudoColor.Green, LudoColor.Blue, 19) - 2);        // waits two behind blue's step 19
        // Token 0 would stop two squares ahead of green, so token 1 walks from 30 to 34 instead.
        Assert.Equal(1, LudoBotStrategy.ChooseToken(n, 0, 4, n.LegalFor(0, 4))); // 15 → 19 would land in reach
    }

    [Fact]
    public void Beats_a_random_player()
    {
        // The fixed seed makes the result repeatable.
        var random = new Random(11);
        int wins = 0;
        const int games = 300;
        for (int g = 0; g < games; g++)
        {
            LudoMatch m = Two();
            // The bot changes seats every game, so the advantage of starting is shared evenly. It
            // needs more than 195 of 300 wins to pass.
            int botSeat = g % 2 == 0 ? 0 : 2;
            while (!m.IsOver)
            {
                int seat = m.BeginTurn(random.Next(1, 7));
                IReadOnlyList<int> legal = m.Roll();
                // An empty list, which a third six also gives, must be answered with Pass before
                // the next turn can begin.
                if (legal.Count == 0)
                {
                    m.Pass();
                    continue;
                }
                m.Move(seat == botSeat ? LudoBotStrategy.ChooseToken(m, seat, m.Dice, legal) : legal[random.Next(legal.Count)]);
            }
            if (m.Standings()[0].Seat == botSeat)
            {
                wins++;
            }
        }
        Assert.True(wins > games * 0.65, $"bot won {wins} of {games}");
    }

    [Fact]
    public void Bot_names_say_bot_and_ids_never_look_like_accounts()
    {
        var random = new Random(1);
        var taken = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            var bot = BotNames.Create(["Asha", "Ravi"], random, taken);
            Assert.True(bot.IsBot);
            Assert.StartsWith("Bot ", bot.Name);
            Assert.True(BotNames.IsBotId(bot.AccountId));
            // With two names to choose from, the first two bots must differ; from the third on a
            // repeat is accepted.
            Assert.True(taken.Add(bot.Name) || i >= 2);
        }
    }
}
