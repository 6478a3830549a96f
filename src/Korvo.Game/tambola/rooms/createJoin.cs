namespace Korvo.Game.Tambola.Rooms;

/// <summary>Which popup of the private-room screen the player opened.</summary>
public enum createJoin
{
    Crate = 0,
    Join = 1,
}
