using Korvo.Platform.Behaviours;

namespace Korvo.Game.Tambola.Dashboard;

/// <summary>One ticket option of the dashboard's ticket popup, filled from "GAT"; its button buys it.</summary>
public sealed class TicketManager : Behaviour
{
    /// <summary>How many tickets the option gives.</summary>
    public int ticketNumber;

    public string ticketID = "";

    /// <summary>The option's price in chips.</summary>
    public int ticketFee;

    /// <summary>Buys the option: asks the server for a table of the chosen mode with this many tickets.</summary>
    public void OnclickBuyPlay()
    {
        SoundManager.PlayClick();
        GS.Inst.ticketNumber = ticketNumber;
        LudoLoading.Inst?.OpenLoadingScreen("Please wait..");
        var mode = GS.Inst.modename == TambolaGameManager.PlayBlitz ? "blitz" : "normal";
        SocketHandler.Inst.SendData(SocketEventManager.Inst.SEND_FTAJT_DATA(ticketNumber, ticketFee, mode));
    }
}
