namespace Korvo.Tambola.Tests;

internal static class Fixtures
{
    // Top row starts blank and bottom row ends in column 8, so the corners are not the outer columns' cells.
    public static readonly int[][] Rows =
    [
        [0, 12, 0, 35, 41, 0, 63, 0, 83],
        [4, 0, 21, 0, 0, 56, 0, 72, 88],
        [0, 17, 29, 0, 47, 0, 68, 0, 90],
    ];

    public static Ticket Ticket => Ticket.FromRows(Rows);

    public static CalledNumbers Called(params int[] numbers) => CalledNumbers.From(90, numbers);
}
