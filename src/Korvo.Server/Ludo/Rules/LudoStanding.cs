namespace Korvo.Server.Ludo.Rules;

/// <summary>A seat's place at the end of a match (0 = first); <see cref="LeftEarly"/> for a seat that left unfinished.</summary>
public sealed record LudoStanding(int Seat, int Place, string Status, bool LeftEarly);

public static class LudoStatus
{
    public const string First = "firstwinner";
    public const string Second = "secondwinner";
    public const string Third = "thirdwinner";
    public const string Loser = "loser";

    public static string ForPlace(int place, int seatCount) =>
        place >= seatCount - 1 ? Loser : place switch
        {
            0 => First,
            1 => Second,
            2 => Third,
            _ => Loser,
        };
}
