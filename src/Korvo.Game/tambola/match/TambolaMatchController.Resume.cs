/*
 * Rebuilds the ball row and ticket marks when a player returns to a running match. setBAlls takes
 * the latest call from the event data, while setSelectedNumber takes the marks from
 * SocketEventReceiver.User_check and passes each to the cells of the held tickets. The tickets
 * must have started by then, which is why AskToRejoin waits for them before asking.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Scene;

namespace Korvo.Game.Tambola.Match;

/// <summary>The steps a resumed match ("RJTT") takes on the screen: the shown ball and the marks.</summary>
public sealed partial class TambolaMatchController
{
    /// <summary>Shows the last call of "open_seq" as one ball, without countdown; the next call takes Ball1 again.</summary>
    public void setBAlls(JsonObject data)
    {
        // OnReceiveCN raises Count before it picks a template, so 0 here leads to 1 and Ball1.
        Count = 0;
        var seq = data.Arr("open_seq");
        if (seq.Count == 0)
        {
            return;
        }

        // The newest call is the last element; text that is not a whole number throws here.
        var last = int.Parse(BasicStuff.Trimmed(seq[^1]), System.Globalization.CultureInfo.InvariantCulture);
        var ball = MakeBall(Ball1, last);
        if (ball == null)
        {
            return;
        }

        // The ring is the countdown display, and no ActiveTimer runs for this ball.
        if (ball.GetComponent<Image>() is { } ring)
        {
            ring.Enabled = false;
        }

        // MakeBall leaves the scale at zero for OnReceiveCN's opening tween; with no tween here,
        // the ball would stay invisible.
        ball.Node.LocalScale = Vector3.One;
        balls.Add(ball);
        if (seq.Count >= 2)
        {
            // Moves every ball but the last, so the restored one keeps its starting place and any
            // earlier ones make room.
            SlideOlderBalls();
        }
    }

    /// <summary>Marks every stored mark on the held tickets.</summary>
    public void setSelectedNumber()
    {
        if (SocketEventReceiver.Inst?.User_check is not JsonArray marks)
        {
            return;
        }

        foreach (var mark in marks)
        {
            setValueNumber(BasicStuff.Trimmed(mark));
        }
    }

    public void setValueNumber(string no)
    {
        // A count outside 1 to 3 marks nothing.
        switch (GS.Inst.ticketNumber)
        {
            case 1:
                setOneTicketValue(no);
                break;
            case 2:
                setTwoTicketValue(no);
                break;
            case 3:
                setThreeTicketValue(no);
                break;
        }
    }

    public void setOneTicketValue(string no) => Mark(no, TicketController.Inst);

    public void setTwoTicketValue(string no)
    {
        Mark(no, TicketController.Inst);
        Mark(no, TicketController1.Inst);
    }

    public void setThreeTicketValue(string no)
    {
        Mark(no, TicketController.Inst);
        Mark(no, TicketController1.Inst);
        Mark(no, TicketController2.Inst);
    }

    private static void Mark(string no, TicketControllerBase? ticket)
    {
        if (ticket == null)
        {
            return;
        }

        // Offers the number to every cell of the three lines; setSelectedButtons gets only the
        // text and acts on it per cell.
        foreach (var row in (List<Ticket>[])[ticket.ticket1TopLine, ticket.ticket1MiddleLine, ticket.ticket1BottomLine])
        {
            foreach (var cell in row)
            {
                cell.setSelectedButtons(no);
            }
        }
    }
}
