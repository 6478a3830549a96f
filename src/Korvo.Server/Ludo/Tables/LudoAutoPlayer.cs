using Korvo.Server.Bots;
using Korvo.Server.Ludo.Rules;

namespace Korvo.Server.Ludo.Tables;

/// <summary>
/// Plays the turns no person is going to play: a bot's (after its thinking time), a player's on automatic play,
/// disconnected or out of time, and in Teamup the tokens of a partner who left.
/// </summary>
internal sealed class LudoAutoPlayer(LudoTable table, LudoContext ctx, LudoSeating seating, LudoTableTimers timers)
{
    /// <summary>Schedules the server's own roll or move for the turn when no person is going to act.</summary>
    public void Schedule()
    {
        LudoMatch? match = table.Match;
        if (match is null || timers.Step.IsArmed || table.State != LudoTableState.Playing)
        {
            return;
        }
        LudoSeat controller = seating.Controller(match, table.Teamup, match.TurnSeat);
        bool partnerTokens = match.MovingSeat(match.TurnSeat) != match.TurnSeat;
        switch (match.Phase)
        {
            case LudoTurnPhase.AwaitRoll when !PlaysItself(controller):
                timers.Step.Start(ActionDelay(controller), Roll);
                break;
            case LudoTurnPhase.AwaitMove when match.LegalTokens.Count > 0 && (!PlaysItself(controller) || partnerTokens):
                timers.Step.Start(ActionDelay(controller), Move);
                break;
        }
    }

    /// <summary>Moves the token the bot strategy picks for the turn, when a move is due.</summary>
    public void Move()
    {
        LudoMatch? match = table.Match;
        if (match?.Phase == LudoTurnPhase.AwaitMove && match.LegalTokens.Count > 0 && table.State == LudoTableState.Playing)
        {
            int seat = match.MovingSeat(match.TurnSeat);
            table.Move(LudoBotStrategy.ChooseToken(match, seat, match.Dice, match.LegalTokens));
        }
    }

    private void Roll()
    {
        if (table.Match?.Phase == LudoTurnPhase.AwaitRoll && table.State == LudoTableState.Playing)
        {
            table.Roll();
        }
    }

    private bool PlaysItself(LudoSeat controller) =>
        !controller.IsBot && !controller.Departed && controller.Connected && !controller.Auto && !table.TurnExpired;

    private TimeSpan ActionDelay(LudoSeat controller)
    {
        LudoSettings s = ctx.Settings;
        if (controller.IsBot)
        {
            double min = Math.Min(s.BotDelayMinSeconds, s.BotDelayMaxSeconds);
            double max = Math.Max(s.BotDelayMinSeconds, s.BotDelayMaxSeconds);
            return s.Seconds(min + ctx.Random.NextDouble() * (max - min));
        }
        return s.Seconds(s.AutoPlaySeconds);
    }
}
