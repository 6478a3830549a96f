/*
 * Fixed sentences are constants, while those that carry a room code, ticket count, stake or name
 * are built by pure functions that keep no state. Both texts that print a stake use the invariant
 * culture, so the server's locale cannot change the number's form.
 */
using System.Globalization;

namespace Korvo.Server.Tambola.Tables;

/// <summary>The refusal texts ("WC" "msg") of the Tambola requests.</summary>
internal static class TambolaTexts
{
    public const string NoSuchOption = "That ticket option is not offered. Please choose again.";
    public const string AlreadyPlaying = "You are already playing a match.";
    public const string TooFewPlayers = "At least two players are needed to start.";
    public const string ChooseTickets = "Choose one, two or three tickets.";
    public const string RoomStarted = "That room's match has already started.";
    public const string RoomFull = "That room is full.";
    public const string AlreadyInRoom = "You are already in this room.";

    public static string NoRoom(string code) => $"No room has the code {code}.";

    /// <summary>
    /// The stake is printed as given, not multiplied by the tickets: 1 and 1000 give "1 ticket for
    /// 1000 chips", 2 and 2000 give "2 tickets for 2000 chips".
    /// </summary>
    public static string WrongStake(int tickets, long stake) =>
        string.Create(CultureInfo.InvariantCulture, $"This room plays {tickets} ticket{(tickets == 1 ? "" : "s")} for {stake} chips. Choose {tickets} ticket{(tickets == 1 ? "" : "s")} to join.");

    public static string NeedChips(long stake) => string.Create(CultureInfo.InvariantCulture, $"You need {stake} chips to join this room.");

    /// <summary>
    /// A notice about another player rather than a refusal.
    /// </summary>
    public static string WantsToJoin(string name) => $"{name} wants to join your room";
}
