using System.Globalization;
using System.Numerics;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Tweens;

namespace Korvo.Game.Tambola.Tickets;

/// <summary>
/// One cell of a ticket, on the cell's button: its number text "text" and its mark "selected". A tap marks or
/// unmarks a numbered cell and reports the change with "UCN".
/// </summary>
public sealed class Ticket : Behaviour
{
    public const float MarkDelay = 0.1f;
    public const float MarkDuration = 0.6f;
    public const float UnmarkDuration = 0.3f;

    public Node? selected;
    public Text? number;
    public TicketState ticketState;

    protected override void Awake()
    {
        selected ??= Node.Find("selected");
        number ??= Node.Find("text")?.GetComponent<Text>();
        if (number != null)
        {
            number.Content = "";
        }
    }

    /// <summary>The cell's number, 0 for a blank cell or a text that is not a number.</summary>
    public int Number =>
        int.TryParse(number?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    public bool IsEmpty => string.IsNullOrEmpty(number?.Content);

    /// <summary>Marks the cell at once when it holds <paramref name="n"/> (a resumed match's marks).</summary>
    public void setSelectedButtons(string n)
    {
        if (IsEmpty || number!.Content != n)
        {
            return;
        }

        ticketState = TicketState.Selected;
        if (selected != null)
        {
            Tween.Cancel(selected, TweenProperty.Scale);
            selected.LocalScale = Vector3.One;
        }

        TicketControllerBase? owner = Node.Parent?.Parent?.Name switch
        {
            TicketController.ObjectName => TicketController.Inst,
            TicketController1.ObjectName => TicketController1.Inst,
            TicketController2.ObjectName => TicketController2.Inst,
            _ => null,
        };
        owner?.addInSelectedNumberList(this);
    }

    /// <summary>Tap handler of the cells of ticket 1.</summary>
    public void OnTicketButtonClick() => Tap(TicketController.Inst);

    /// <summary>Tap handler of the cells of ticket 2.</summary>
    public void OnTicket1ButtonClick() => Tap(TicketController1.Inst);

    /// <summary>Tap handler of the cells of ticket 3.</summary>
    public void OnTicket2ButtonClick() => Tap(TicketController2.Inst);

    private void Tap(TicketControllerBase? owner)
    {
        SoundManager.PlayClick();
        if (IsEmpty || selected == null)
        {
            return;
        }

        bool state;
        Tween.Cancel(selected, TweenProperty.Scale);
        if (selected.LocalScale == Vector3.Zero)
        {
            Tween.Scale(selected, Vector3.One, MarkDuration).SetDelay(MarkDelay).SetEase(Ease.EaseOutBounce);
            ticketState = TicketState.Selected;
            owner?.addInSelectedNumberList(this);
            state = true;
        }
        else
        {
            Tween.Scale(selected, Vector3.Zero, UnmarkDuration).SetDelay(MarkDelay).SetEase(Ease.EaseInBounce);
            ticketState = TicketState.None;
            owner?.RemoveUnselectedList(this);
            state = false;
        }

        SocketHandler.Inst?.SendData(SocketEventManager.Inst.SEND_UCN_DATA(Number, state));
    }
}
