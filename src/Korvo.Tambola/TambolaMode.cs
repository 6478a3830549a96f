namespace Korvo.Tambola;

/// <summary>Kinds of Tambola table. A private room plays the normal numbers 1–90.</summary>
public enum TambolaMode
{
    Normal,
    Blitz,
    Private,
}
