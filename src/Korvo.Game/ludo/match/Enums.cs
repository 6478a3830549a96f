namespace Korvo.Game.Ludo.Match;

/// <summary>A home's fixed colour in the screen design.</summary>
public enum COLOR
{
    red = 0,
    green = 1,
    blue = 2,
    yellow = 3,
}

/// <summary>Kind of a board square.</summary>
public enum BoxType
{
    Simple = 0,
    Star = 1,
    Home = 2,
    Destination = 3,
    HomeAdventure = 4,
}

/// <summary>Phase of the current turn.</summary>
public enum GamePlay
{
    None = 0,
    RollDice = 1,
    PlayerMovement = 2,
    PassTurn = 3,
}

/// <summary>Whether a token of a home may be tapped.</summary>
public enum MovementType
{
    None = 0,
    Move = 1,
}

/// <summary>Whether a capture is pending.</summary>
public enum MovementProperty
{
    Simple = 0,
    Kill = 1,
    destination = 2,
}
