/*
 * Checks dealt tickets by properties that must hold for any random draw, since the exact tickets
 * are not fixed. Whole strips are tested for shape, range and repeats, and partial deals for the
 * same shape and uniqueness. A separate test collects statistics over many strips to show that the
 * cells really vary. Seeded sources make failures repeatable, while the secure source is used only
 * where the outcome does not depend on particular numbers.
 */
namespace Korvo.Tambola.Tests;

public class TicketGeneratorTests
{
    private const int Strips = 3000;

    /// <summary>
    /// Theory data carries plain names, which Layout turns into layout objects inside each test.
    /// </summary>
    public static TheoryData<string> Layouts => ["normal", "blitz"];

    /// <summary>
    /// Any name other than "blitz" gives the normal layout, so a further layout needs its own
    /// branch here.
    /// </summary>
    private static TicketLayout Layout(string name) => name == "blitz" ? TicketLayout.Blitz : TicketLayout.Normal;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryStripHasTheHousieShapeAndNeverRepeatsANumber(string layoutName)
    {
        TicketLayout layout = Layout(layoutName);
        // The name's length is just a fixed seed: 6 for normal, 5 for blitz.
        var random = new SeededRandomSource(layoutName.Length);
        for (int s = 0; s < Strips; s++)
        {
            IReadOnlyList<Ticket> strip = TicketGenerator.Strip(layout, random);

            Assert.Equal(layout.StripSize, strip.Count);
            foreach (Ticket ticket in strip)
            {
                Assert.True(layout.Accepts(ticket), $"strip {s}: {ticket}");
                Assert.Equal(Ticket.NumberCount, ticket.Numbers.Count);
            }
            int[] numbers = strip.SelectMany(t => t.Numbers).ToArray();
            // Counts match only if no number occurs twice anywhere in the strip, across tickets as
            // well as within one.
            Assert.Equal(numbers.Length, numbers.Distinct().Count());
            Assert.All(numbers, n => Assert.InRange(n, 1, layout.MaxNumber));
        }
    }

    [Fact]
    public void ANormalStripHoldsOneToNinetyExactly()
    {
        var random = new SeededRandomSource(7);
        for (int s = 0; s < Strips; s++)
        {
            int[] numbers = TicketGenerator.Strip(TicketLayout.Normal, random).SelectMany(t => t.Numbers).Order().ToArray();
            // Six tickets of fifteen numbers use up all ninety, so the sorted strip must equal the
            // full range, which rules out gaps and repeats together.
            Assert.Equal(Enumerable.Range(1, 90), numbers);
        }
    }

    [Fact]
    public void StripSizesAreSixForNormalAndThreeForBlitz()
    {
        Assert.Equal(6, TicketLayout.Normal.StripSize);
        // Three blitz tickets hold 45 of the 50 numbers, so a blitz strip leaves five out and
        // cannot be checked against the whole range as the normal one is.
        Assert.Equal(3, TicketLayout.Blitz.StripSize);
    }

    // A generator that always put the numbers in the same cells would pass the shape checks.
    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayoutsVaryFromTicketToTicket(string layoutName)
    {
        TicketLayout layout = Layout(layoutName);
        var random = new SeededRandomSource(11);
        // Counts, for each cell position, how many tickets have a number there.
        var numbered = new int[Ticket.RowCount, Ticket.ColumnCount];
        var shapes = new HashSet<string>();
        // Gathers the different amounts of numbers seen in a column, over all columns and tickets.
        var columnCounts = new HashSet<int>();
        int tickets = 0;
        for (int s = 0; s < 300; s++)
        {
            foreach (Ticket ticket in TicketGenerator.Strip(layout, random))
            {
                tickets++;
                var shape = new char[Ticket.RowCount * Ticket.ColumnCount];
                for (int r = 0; r < Ticket.RowCount; r++)
                {
                    for (int c = 0; c < Ticket.ColumnCount; c++)
                    {
                        bool has = ticket[r, c] != 0;
                        numbered[r, c] += has ? 1 : 0;
                        // Rows are laid end to end, so row 1, column 2 becomes index 11. Only
                        // filled or blank is recorded, which makes tickets with different numbers
                        // but the same cells count as one shape.
                        shape[(r * Ticket.ColumnCount) + c] = has ? '#' : '.';
                    }
                }
                for (int c = 0; c < Ticket.ColumnCount; c++)
                {
                    columnCounts.Add(Enumerable.Range(0, Ticket.RowCount).Count(r => ticket[r, c] != 0));
                }
                shapes.Add(new string(shape));
            }
        }

        Assert.True(shapes.Count > tickets / 2, $"{shapes.Count} shapes in {tickets} tickets");
        // Equality with the whole set shows two things: columns with one, two and three numbers
        // all turn up, and no column is ever empty.
        Assert.Equal([1, 2, 3], columnCounts.Order());
        foreach (int count in numbered)
        {
            // Staying between 1 and tickets - 1 means that each position was filled at least once
            // and blank at least once.
            Assert.InRange(count, 1, tickets - 1);
        }
    }

    [Theory]
    [InlineData("normal", 1)]
    [InlineData("normal", 3)]
    [InlineData("blitz", 2)]
    [InlineData("blitz", 3)]
    public void ADealIsPartOfOneStrip(string layoutName, int count)
    {
        TicketLayout layout = Layout(layoutName);
        var random = new SeededRandomSource(count);
        for (int s = 0; s < 500; s++)
        {
            IReadOnlyList<Ticket> tickets = TicketGenerator.Deal(layout, count, random);

            Assert.Equal(count, tickets.Count);
            Assert.All(tickets, t => Assert.True(layout.Accepts(t)));
            int[] numbers = tickets.SelectMany(t => t.Numbers).ToArray();
            // Tickets from separate strips could share numbers; having no repeat across the deal
            // is the visible sign that they come from one strip.
            Assert.Equal(numbers.Length, numbers.Distinct().Count());
        }
    }

    /// <summary>
    /// Zero tickets is too few, while 7 and 4 are one more than the strip sizes of 6 and 3.
    /// </summary>
    [Theory]
    [InlineData("normal", 0)]
    [InlineData("normal", 7)]
    [InlineData("blitz", 4)]
    public void ADealBeyondAStripIsRefused(string layoutName, int count)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TicketGenerator.Deal(Layout(layoutName), count, SecureRandomSource.Shared));
    }

    [Fact]
    public void TheSameSeedDealsTheSameStripAndTheSecureSourceDealsValidOnes()
    {
        // Each call gets a new source because drawing advances its state. The comparison also
        // relies on separately built tickets with the same cells being equal.
        Assert.Equal(
            TicketGenerator.Strip(TicketLayout.Normal, new SeededRandomSource(42)),
            TicketGenerator.Strip(TicketLayout.Normal, new SeededRandomSource(42)));
        Assert.NotEqual(
            TicketGenerator.Strip(TicketLayout.Normal, new SeededRandomSource(42)),
            TicketGenerator.Strip(TicketLayout.Normal, new SeededRandomSource(43)));

        // Secure draws cannot be repeated, so only the shape of the tickets is checked.
        IReadOnlyList<Ticket> secure = TicketGenerator.Strip(TicketLayout.Normal, SecureRandomSource.Shared);
        Assert.All(secure, t => Assert.True(TicketLayout.Normal.Accepts(t)));
    }
}
