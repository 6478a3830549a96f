namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// A private room: a table opened under a room code by its creator (the admin), which friends join by the code
/// or by invitation. It never fills with bots and starts when the creator asks ("PLAYL") with two or more seated;
/// its countdown closes it unstarted, with nothing charged.
/// </summary>
public sealed partial class LudoTable
{
    public const string PrivateType = "private";

    /// <summary>The room code of a private table; null for a public one.</summary>
    public string? RoomCode { get; init; }

    public bool IsPrivate => RoomCode is not null;

    /// <summary>The account that created the private room (its first player).</summary>
    public string? AdminId { get; private set; }

    /// <summary>When the room's countdown runs out, on the table clock.</summary>
    public TimeSpan RoomClosesAt { get; private set; }

    /// <summary>Starts the room's countdown and tells the creator ("PTT").</summary>
    internal void StartRoomCountdown(double seconds)
    {
        if (!IsPrivate || State != LudoTableState.Waiting || AdminId is null || SeatOf(AdminId) is not { } admin)
        {
            return;
        }
        TimeSpan delay = ctx.Settings.Seconds(seconds);
        RoomClosesAt = ctx.Clock.Now + delay;
        timers.Room.Start(delay, () => CloseRoom("its countdown ran out"));
        wire.RoomCountdown(admin, (int)Math.Ceiling(delay.TotalSeconds));
    }

    /// <summary>"PLAYL": the creator starts the match. Returns the refusal to show, or null when it starts.</summary>
    internal string? RequestStart(string accountId)
    {
        if (!IsPrivate || State != LudoTableState.Waiting)
        {
            Refuse(accountId, "PLAYL", "not a waiting private room");
            return "The match has already started.";
        }
        if (accountId != AdminId)
        {
            Refuse(accountId, "PLAYL", "not the room's creator");
            return "Only the room's creator can start the match.";
        }
        if (PlayerCount < 2)
        {
            Refuse(accountId, "PLAYL", "fewer than two seated");
            return "At least two players are needed to start the match.";
        }
        Start();
        return null;
    }

    /// <summary>Closes a private room before its match: every seat hears "PVT_T_R"; no fee was taken.</summary>
    private void CloseRoom(string why)
    {
        if (State != LudoTableState.Waiting)
        {
            return;
        }
        LudoTableLog.RoomClosed(ctx.Logger, Id, RoomCode ?? "", why);
        wire.RoomClosed();
        Close();
    }
}
