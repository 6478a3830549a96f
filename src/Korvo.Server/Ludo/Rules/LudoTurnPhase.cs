namespace Korvo.Server.Ludo.Rules;

public enum LudoTurnPhase
{
    /// <summary>Between turns: the next turn has not started.</summary>
    Idle,

    /// <summary>The turn started; the dice has not been rolled.</summary>
    AwaitRoll,

    /// <summary>The dice was rolled; a token must be chosen (or the turn passes when none can move).</summary>
    AwaitMove,

    Over,
}
