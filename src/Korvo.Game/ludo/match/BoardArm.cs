namespace Korvo.Game.Ludo.Match;

/// <summary>The four arms of the cross and the centre, as seen with the blue home bottom-left.</summary>
public enum BoardArm
{
    Left,
    Top,
    Right,
    Bottom,
    Centre,
}
