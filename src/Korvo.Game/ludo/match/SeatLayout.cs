namespace Korvo.Game.Ludo.Match;

/// <summary>
/// How the table is laid out for an own colour: the board turns so that the own home sits bottom-left, and
/// panel i (P1 = 0, bottom-left, then clockwise) shows the colour i steps after the own one in the cycle.
/// </summary>
public sealed class SeatLayout
{
    private static readonly float[] DecorationBase = [90f, 0f, 270f, 0f];

    private SeatLayout(int k)
    {
        BoardRotation = 90f * k;
        DecorationRotations = [.. DecorationBase.Select(r => (r - BoardRotation + 360f) % 360f)];
        PanelColours = [.. Enumerable.Range(0, 4).Select(i => LudoColors.Cycle[(k + i) % 4])];
        HomeChildren = [.. Enumerable.Range(0, 4).Select(i => (k + i) % 4)];
        HomeNames = [1, 2, 3, 4];
        HomeProfiles = [0, 1, 2, 3];
        PanelHomes = [.. HomeChildren];
    }

    /// <summary>Rotation of the board about z in degrees (counter-clockwise).</summary>
    public float BoardRotation { get; }

    /// <summary>Local rotations of the decorations s1 … s4, which keep their on-screen orientation.</summary>
    public float[] DecorationRotations { get; }

    /// <summary>Colour of panels P1 … P4.</summary>
    public string[] PanelColours { get; }

    /// <summary>Children of "Home" (0 blue, 1 red, 2 green, 3 yellow) that become home_controller 0 … 3.</summary>
    public int[] HomeChildren { get; }

    /// <summary>Profile number (1 … 4) given to home_controller 0 … 3.</summary>
    public int[] HomeNames { get; }

    /// <summary>Panel index (P1 = 0) given to home_controller 0 … 3 as its profile.</summary>
    public int[] HomeProfiles { get; }

    /// <summary>Home index (H1 = 0: blue, red, green, yellow) each panel P1 … P4 belongs to.</summary>
    public int[] PanelHomes { get; }

    /// <summary>The layout for an own colour, or null for a name that is none of the four.</summary>
    public static SeatLayout? For(string ownColour)
    {
        var k = LudoColors.CycleIndex(ownColour);
        return k < 0 ? null : new SeatLayout(k);
    }
}
