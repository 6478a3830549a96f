/*
 * Builds the three tickets from top to bottom and links each with its controller and claim panel.
 * BuildTicket makes the card, its cells, the toggle and the cover, then calls BuildPanel, which
 * makes claim buttons for all three tickets but shows only those of its own. Each panel adds the
 * "Used" overlays of its visible buttons to one shared dictionary. Only when all three tickets
 * exist is that dictionary complete, so BuildTickets hands it to the panels in a second loop.
 * Ticket numbers start at 1, array indexes at 0.
 */
using System.Numerics;
using Korvo.Game.Assets.Art;
using Korvo.Game.Tambola.Match;
using Korvo.Game.Tambola.Tickets;
using Korvo.Platform.Rendering;
using Korvo.Platform.Scene;
using Korvo.Tambola;
using static Korvo.Game.Screens.ScreenKit;
using TicketRules = Korvo.Tambola.Ticket;

namespace Korvo.Game.Screens;

/// <summary>
/// The three tickets, one above the other, each with its claim panel to its right: "Ticket1Object" holds the rows
/// "Top", "Middle" and "Bottom" of nine cells, a claim toggle and its cover; "Claim1" is its panel with the six
/// claim buttons of that ticket (the other tickets' twelve wait hidden in "OtherTickets").
/// </summary>
public sealed partial class TambolaPlayScreen
{
    private const float TicketX = 190;
    private const float TicketW = 750;
    private const float TicketH = 280;
    /// <summary>
    /// A position on the canvas, like TicketX. The panel is a child of its ticket, so its local x
    /// is PanelX - TicketX = 562.
    /// </summary>
    private const float PanelX = 752;
    private const float PanelW = 352;
    private const float CellW = 78;
    private const float CellH = 58;
    /// <summary>
    /// Slots are 292 apart, which leaves 12 between tickets 280 high. Index 0 is ticket 1, at the
    /// top.
    /// </summary>
    private static readonly float[] SlotY = [250, -42, -334];
    private static readonly string[] RowNames = ["Top", "Middle", "Bottom"];

    private static void BuildTickets(Node canvas)
    {
        var panels = new WinningController[3];
        // Keyed by pattern and ticket number; holds the overlays on visible buttons, not those
        // under "OtherTickets".
        var shown = new Dictionary<(TambolaPattern, int), Node>();
        for (var n = 1; n <= 3; n++)
        {
            panels[n - 1] = BuildTicket(canvas, n, shown);
        }

        // Every panel puts a pattern out of use on the buttons each ticket shows.
        foreach (var panel in panels)
        {
            foreach (var ((pattern, t), used) in shown)
            {
                // Each panel receives the overlays of all three tickets, not just its own.
                panel.SetOutOfUse(pattern, t, used);
            }
        }
    }

    private static WinningController BuildTicket(Node canvas, int n, Dictionary<(TambolaPattern, int), Node> shown)
    {
        var y = SlotY[n - 1];
        // Each ticket has its own controller class, so this switch and the one that adds the
        // component must agree on n.
        var name = n switch
        {
            1 => TicketController.ObjectName,
            2 => TicketController1.ObjectName,
            _ => TicketController2.ObjectName,
        };
        var card = Picture(canvas, name, TambolaPlayArt.TicketCard, TicketX, y, TicketW, TicketH, blocksTaps: true);
        var node = card.Node;
        TicketControllerBase ticket = n switch
        {
            1 => node.AddComponent<TicketController>(),
            2 => node.AddComponent<TicketController1>(),
            _ => node.AddComponent<TicketController2>(),
        };
        ticket.ticket = card;
        var tag = Picture(node, "Tag", TambolaPlayArt.HeaderPlate, (-TicketW / 2) + 120, (TicketH / 2) - 4, 190, 52).Node;
        Label(tag, "Text", "TICKET " + n, 26, 0, 2, 170, 40, Color.White);
        // Same order as RowNames, because row r appends its cells to lists[r]. The component must
        // already have created the lists.
        var lists = new[] { ticket.Topline, ticket.MiddleLine, ticket.ThirdLine };
        var gridW = TicketRules.ColumnCount * CellW;
        for (var r = 0; r < TicketRules.RowCount; r++)
        {
            // Rows are 64 apart, at y 50, -14 and -78.
            var row = Add(node, RowNames[r], 0, 50 - (r * (CellH + 6)), gridW, CellH);
            for (var col = 0; col < TicketRules.ColumnCount; col++)
            {
                // The half step gives the cell's centre: with nine columns of 78, column 0 is at
                // -312, column 4 at 0 and column 8 at 312.
                lists[r].Add(Cell(row, n, col, (-gridW / 2) + (CellW * (col + 0.5f))));
            }
        }

        var toggle = Button(node, "ClaimToggle", TambolaPlayArt.ClaimToggle, (TicketW / 2) - 120, (TicketH / 2) - 6, 180, 60, () => ticket.OnTicketButtonClick());
        Label(toggle.Node, "Text", "CLAIM", 26, 0, 3, 150, 40, Color.White);
        // Takes taps, so while it is up the cells beneath it cannot be marked.
        var cover = Picture(node, "TranparentLayer", TambolaPlayArt.TicketCover, 0, 0, TicketW - 16, TicketH - 16, blocksTaps: true).Node;
        ShadowedLabel(cover, "Text", "Wrong claim! This ticket is out of the game.", 36, 0, 0, TicketW - 80, 80, Color.White);
        ticket.TranparentLayer = cover;
        ticket.ticketWinPrefab = BuildPanel(node, ticket, n, shown);
        // Only the first ticket starts active. The claim panels are children of their tickets, so
        // panels 2 and 3 are off along with them.
        if (n > 1)
        {
            node.SetActive(false);
        }

        return ticket.ticketWinPrefab.GetComponent<WinningController>()!;
    }

    /// <summary>A cell: "selected" (the mark, under the number) and "text"; the button is bound to its ticket's handler.</summary>
    private static Text Cell(Node row, int n, int col, float x)
    {
        var image = Picture(row, "Cell" + (col + 1), TambolaPlayArt.TicketCell, x, 0, CellW - 6, CellH, blocksTaps: true);
        var node = image.Node;
        var mark = Picture(node, "selected", TambolaPlayArt.CellMark, 0, 0, CellH - 6, CellH - 6).Node;
        // Zero scale means not marked yet; the node exists from the start, so marking only has to
        // scale it up.
        mark.LocalScale = Vector3.Zero;
        var text = Label(node, "text", "", 34, 0, 1, CellW - 10, CellH - 8, Ink);
        // Written with its namespace because two imported namespaces have a type called Ticket:
        // this component, and the rules type that is aliased as TicketRules.
        var cell = node.AddComponent<Tambola.Tickets.Ticket>();
        var button = node.AddComponent<Button>();
        // The ticket is settled here, when the cell is built, by choosing one of three handlers,
        // so the cell needs no ticket number when tapped.
        button.OnClick.AddListener(n switch
        {
            1 => cell.OnTicketButtonClick,
            2 => cell.OnTicket1ButtonClick,
            _ => cell.OnTicket2ButtonClick,
        });
        return text;
    }

    /// <summary>
    /// Returns the panel node, which also carries the WinningController that BuildTicket reads
    /// back. The buttons of the other two tickets are real nodes with handlers, but their parent
    /// has zero scale.
    /// </summary>
    private static Node BuildPanel(Node ticketNode, TicketControllerBase ticket, int n, Dictionary<(TambolaPattern, int), Node> shown)
    {
        var panel = Picture(ticketNode, "Claim" + n, TambolaPlayArt.ClaimPanel, PanelX - TicketX, 0, PanelW, TicketH, blocksTaps: true).Node;
        var wc = panel.AddComponent<WinningController>();
        var others = Add(panel, "OtherTickets", 0, 0, PanelW, TicketH);
        others.LocalScale = Vector3.Zero;
        for (var t = 1; t <= 3; t++)
        {
            var parent = t == n ? panel : others;
            for (var i = 0; i < TambolaPatterns.All.Count; i++)
            {
                var pattern = TambolaPatterns.All[i];
                var bx = i % 2 == 0 ? -84f : 84f;
                // Two columns, three rows: the integer division runs first, so i = 3 gives 78 - 78
                // = 0 and, being odd, the right column; i = 5 gives -78.
                var by = 78 - (i / 2 * 78);
                // The node name and the string sent on a tap are the same, and end in the button's
                // ticket number t, which can differ from the panel's n.
                var button = Button(parent, pattern.ButtonPrefix() + t, TambolaPlayArt.ClaimButton(pattern), bx, by, 164, 72, Bind(wc, pattern.ButtonPrefix() + t));
                ShadowedLabel(button.Node, "Label", pattern.DisplayName(), 22, 0, 12, 150, 30, Color.White);
                // The ticket has one prize field for each pattern, so texts made for other tickets
                // would overwrite its own.
                if (t == n)
                {
                    Picture(button.Node, "Coin", KorvoArt.Coin, -44, -14, 24, 24);
                    var prize = Label(button.Node, "Prize", "", 22, 10, -14, 100, 28, pattern == TambolaPattern.FourCorners ? Ink : Gold);
                    SetPrize(ticket, pattern, prize);
                }

                // As large as the button and blocking taps, so once scaled up it also stops the
                // button from being pressed again.
                var used = Picture(button.Node, "Used", TambolaPlayArt.Claimed, 0, 0, 164, 72, blocksTaps: true).Node;
                used.LocalScale = Vector3.Zero;
                if (t == n)
                {
                    shown[(pattern, t)] = used;
                }
            }

            // The offset of -562 undoes the panel's own, so the glow lies centred on the ticket
            // and reaches 30 units past it above and below.
            var animate = Picture(t == n ? panel : others, "animate" + t, TambolaPlayArt.Glow, TicketX - PanelX, 0, TicketW, TicketH + 60).Node;
            Picture(animate, "Picture", "Tambola/early_five", 0, 0, 470, 200);
            animate.SetActive(false);
            switch (t)
            {
                case 1: wc.animate1 = animate; break;
                case 2: wc.animate2 = animate; break;
                default: wc.animate3 = animate; break;
            }
        }

        return panel;
    }

    /// <summary>
    /// Takes the name as a finished string, so the handler does not capture the loop variable t,
    /// which would have moved on by the time of a tap.
    /// </summary>
    private static Action Bind(WinningController wc, string name) => () => wc.OnClickTicktesButtons(name);

    private static void SetPrize(TicketControllerBase ticket, TambolaPattern pattern, Text prize)
    {
        switch (pattern)
        {
            case TambolaPattern.EarlyFive: ticket.ef = prize; break;
            case TambolaPattern.TopLine: ticket.tl = prize; break;
            case TambolaPattern.MiddleLine: ticket.ml = prize; break;
            case TambolaPattern.BottomLine: ticket.bl = prize; break;
            case TambolaPattern.FourCorners: ticket.fc = prize; break;
            // A pattern without its own case ends up here and would replace the full-house text.
            default: ticket.fh = prize; break;
        }
    }
}
