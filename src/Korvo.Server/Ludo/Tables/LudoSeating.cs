using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// The seats of one table: which seats a table of its size uses, the colour of each (the first player's colour
/// turns the board), and who sits where.
/// </summary>
internal sealed class LudoSeating
{
    private readonly LudoSeat?[] seats = new LudoSeat?[LudoBoard.SeatCount];
    private readonly IReadOnlyList<int> seatOrder;
    private LudoColor baseColor;
    private bool baseColorSet;

    public LudoSeating(int size)
    {
        Size = size;
        seatOrder = LudoTurns.SeatOrder(size);
    }

    public int Size { get; }

    public IEnumerable<LudoSeat> Occupied => seats.OfType<LudoSeat>();

    public int PlayerCount => Occupied.Count();

    public int HumanCount => Occupied.Count(s => !s.IsBot && !s.Departed);

    public bool IsFull => PlayerCount == Size;

    /// <summary>The occupied seat at <paramref name="index"/> (the match only names occupied seats).</summary>
    public LudoSeat this[int index] => seats[index]!;

    public LudoSeat? SeatOf(string accountId) => Occupied.FirstOrDefault(s => s.Player.AccountId == accountId);

    public LudoSeat? SeatAt(int index) => index is >= 0 and < LudoBoard.SeatCount ? seats[index] : null;

    public bool IsColorFree(LudoColor color) => !baseColorSet || FreeSeatFor(color) >= 0;

    /// <summary>Seats the player: on the wanted colour when it is free, else on the first free seat.</summary>
    public LudoSeat Seat(LudoPlayer player, LudoColor? wanted)
    {
        if (!baseColorSet)
        {
            baseColor = wanted ?? LudoColor.Blue;
            baseColorSet = true;
        }
        int seat = wanted is { } w ? FreeSeatFor(w) : -1;
        if (seat < 0)
        {
            seat = seatOrder.First(s => seats[s] is null);
        }
        var taken = new LudoSeat(seat, baseColor.Next(seat), player);
        seats[seat] = taken;
        return taken;
    }

    public void Remove(LudoSeat seat) => seats[seat.Index] = null;

    /// <summary>The seat that plays the turn seat: itself, or in Teamup its partner after it left.</summary>
    public LudoSeat Controller(LudoMatch match, bool teamup, int turnSeat)
    {
        LudoSeat seat = this[turnSeat];
        if (teamup && match.HasLeft(turnSeat) && seats[LudoBoard.Partner(turnSeat)] is { } partner && !match.HasLeft(partner.Index))
        {
            return partner;
        }
        return seat;
    }

    private int FreeSeatFor(LudoColor color)
    {
        if (!baseColorSet)
        {
            return seatOrder[0];
        }
        int seat = ((int)color - (int)baseColor + LudoBoard.SeatCount) % LudoBoard.SeatCount;
        return seatOrder.Contains(seat) && seats[seat] is null ? seat : -1;
    }
}
