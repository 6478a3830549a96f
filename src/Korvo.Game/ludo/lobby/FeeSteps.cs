using Korvo.Platform.Scene;
using static Korvo.Game.Core.UiFields;

namespace Korvo.Game.Ludo.Lobby;

/// <summary>
/// The entry-fee stepper of the online and the private-table panels: a counter through the server's fee list with
/// a plus and a minus button. -1 means no list has arrived; the buttons are enabled where the counter can move.
/// </summary>
internal static class FeeSteps
{
    /// <summary>One fee up (it stays at the last); false when there is no list.</summary>
    public static bool Up(ref int counter, int count, Button? plus, Button? minus, Action showFee)
    {
        if (counter < 0)
        {
            return false;
        }

        if (counter < count - 1)
        {
            counter++;
            showFee();
        }

        SetInteractable(plus, counter != count - 1);
        SetInteractable(minus, counter > 0);
        return true;
    }

    /// <summary>One fee down; false when already at the first or there is no list.</summary>
    public static bool Down(ref int counter, Button? plus, Button? minus, Action showFee)
    {
        if (counter <= 0)
        {
            return false;
        }

        counter--;
        showFee();
        SetInteractable(minus, counter > 0);
        SetInteractable(plus, true);
        return true;
    }
}
