namespace Korvo.Game.Core;

/// <summary>Server-side switches; only <see cref="m_Mode"/> is read (no reconnect attempts while it is set).</summary>
public sealed class ServerConfig
{
    public float AV;
    public float IV;
    public bool AFDNV;
    public bool IFDNV;
    public bool m_Mode;
    public int removeAfter;
}
