using System.Text.Json.Nodes;
using Korvo.Game.Tambola.Match;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Tambola;
using TicketRules = Korvo.Tambola.Ticket;

namespace Korvo.Game.Tambola.Tickets;

/// <summary>
/// A held ticket: fills its cells from the stored rows, keeps the marked cells and tests the six patterns with the
/// shared claim rules. The three tickets (<see cref="TicketController"/>, <see cref="TicketController1"/>,
/// <see cref="TicketController2"/>) differ only in the rows they read, their object's name and the prize chain.
/// </summary>
public abstract class TicketControllerBase : Behaviour
{
    public Node? ticketWinPrefab;
    public Image? ticket;
    public List<Text> Topline = [];
    public List<Text> MiddleLine = [];
    public List<Text> ThirdLine = [];
    public List<Ticket> ticket1TopLine = [];
    public List<Ticket> ticket1MiddleLine = [];
    public List<Ticket> ticket1BottomLine = [];
    public List<Ticket> ticket1SelectedNumbers = [];
    public List<Ticket> ticket1FourNumbers = [];
    public Node? TranparentLayer;
    public Text? ef;
    public Text? tl;
    public Text? ml;
    public Text? bl;
    public Text? fc;
    public Text? fh;

    private TicketRules? _rules;

    /// <summary>Whether the ticket has started (its first shown frame).</summary>
    public bool Started { get; private set; }

    /// <summary>The ticket as the shared rules see it, read from the cells at its start (null before, or when the cells are no ticket).</summary>
    public TicketRules? Rules => _rules;

    /// <summary>The stored rows this ticket reads: top, middle, bottom.</summary>
    protected abstract (JsonNode Top, JsonNode Middle, JsonNode Bottom) StoredRows(SocketEventReceiver store);

    protected override void Start()
    {
        ticket1TopLine = [];
        ticket1MiddleLine = [];
        ticket1BottomLine = [];
        ticket1SelectedNumbers = [];
        ticket1FourNumbers = [];
        onSetTicketNumber();
        Collect(Topline, ticket1TopLine);
        Collect(MiddleLine, ticket1MiddleLine);
        Collect(ThirdLine, ticket1BottomLine);
        if (ticket1TopLine.Count > 0 && ticket1BottomLine.Count > 0)
        {
            ticket1FourNumbers.AddRange([ticket1TopLine[0], ticket1TopLine[^1], ticket1BottomLine[0], ticket1BottomLine[^1]]);
        }

        if (TranparentLayer != null)
        {
            TranparentLayer.LocalScale = System.Numerics.Vector3.Zero;
        }

        ReadRules();
        Started = true;
    }

    /// <summary>Writes the stored rows into the cells; a 0 leaves its cell blank and its button disabled.</summary>
    public void onSetTicketNumber()
    {
        var store = SocketEventReceiver.Inst;
        if (store == null)
        {
            return;
        }

        var (top, middle, bottom) = StoredRows(store);
        Fill(top, Topline, "top");
        Fill(middle, MiddleLine, "middle");
        Fill(bottom, ThirdLine, "bottom");
    }

    /// <summary>Reads the ticket from its cells again (after a resumed match refilled them).</summary>
    public void ReadRules()
    {
        var rows = new[] { Topline, MiddleLine, ThirdLine }
            .Select(row => (IReadOnlyList<int>)[.. row.Select(t => int.TryParse(t.Content, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0)])
            .ToArray();
        if (TicketRules.TryFromRows(rows, out var rules, out var error))
        {
            _rules = rules;
        }
        else
        {
            _rules = null;
            GameLog.Error(Node.Name + " holds no valid ticket (" + error + "); its claims all fail");
        }
    }

    /// <summary>Copies the six prizes of the match into the ticket's prize texts.</summary>
    public virtual void setWinningChips()
    {
        var gs = GS.Inst;
        Set(ef, gs.ef);
        Set(tl, gs.tl);
        Set(ml, gs.ml);
        Set(bl, gs.bl);
        Set(fc, gs.fc);
        Set(fh, gs.fh);
    }

    public void addInSelectedNumberList(Ticket cell)
    {
        if (!ticket1SelectedNumbers.Contains(cell))
        {
            ticket1SelectedNumbers.Add(cell);
        }
    }

    public void RemoveUnselectedList(Ticket cell) => ticket1SelectedNumbers.Remove(cell);

    public bool isEarlyFive() => Claimable(TambolaPattern.EarlyFive);

    public bool isTopLine() => Claimable(TambolaPattern.TopLine);

    public bool isMiddleLine() => Claimable(TambolaPattern.MiddleLine);

    public bool isBottomLine() => Claimable(TambolaPattern.BottomLine);

    public bool isFourCorners() => Claimable(TambolaPattern.FourCorners);

    public bool isFullHouse() => Claimable(TambolaPattern.FullHouse);

    /// <summary>The claim test of a pattern.</summary>
    public bool Claimable(TambolaPattern pattern)
    {
        if (!Started || _rules == null)
        {
            return false;
        }

        var marked = ticket1SelectedNumbers.Where(c => c.ticketState == TicketState.Selected).Select(c => c.Number).ToHashSet();
        return PatternJudge.IsClaimable(_rules, pattern, marked, Called());
    }

    /// <summary>Whether <paramref name="number"/> has been called in this match.</summary>
    public bool checkForNumbersInslectedNumberOrNot(int number) =>
        TambolaMatchController.Inst is { } mc &&
        mc.dealingNumers.Any(n => n.Number == number && n.numberState == NumberState.Deal);

    /// <summary>Plays the click and opens or closes the ticket's claim panel.</summary>
    public void OnTicketButtonClick()
    {
        SoundManager.PlayClick();
        ticketWinPrefab?.SetActive(!ticketWinPrefab.ActiveSelf);
    }

    /// <summary>Plays the click and puts the ticket and its claim panel away.</summary>
    public void OnclickDeleteBtn()
    {
        SoundManager.PlayClick();
        ticketWinPrefab?.SetActive(false);
        Node.SetActive(false);
    }

    private static CalledNumbers Called()
    {
        var called = new CalledNumbers(TicketRules.MaxNumber);
        if (TambolaMatchController.Inst is { } mc)
        {
            foreach (var entry in mc.dealingNumers)
            {
                if (entry.numberState == NumberState.Deal)
                {
                    called.Add(entry.Number);
                }
            }
        }

        return called;
    }

    private void Fill(JsonNode row, List<Text> cells, string name)
    {
        if (row is not JsonArray entries)
        {
            return;
        }

        if (entries.Count > cells.Count)
        {
            GameLog.Error(Node.Name + ": the " + name + " row has " + entries.Count + " entries for " + cells.Count + " cells; the rest is ignored");
        }

        for (var i = 0; i < entries.Count && i < cells.Count; i++)
        {
            var text = BasicStuff.Trimmed(entries[i]);
            if (text != "0")
            {
                cells[i].Content = text;
            }
            else if (cells[i].Node.Parent?.GetComponent<Button>() is { } button)
            {
                button.Interactable = false;
            }
        }
    }

    private static void Collect(List<Text> texts, List<Ticket> into)
    {
        foreach (var text in texts)
        {
            if (text.Content.Length > 0 && text.Node.Parent?.GetComponent<Ticket>() is { } cell)
            {
                into.Add(cell);
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }
}
