namespace Korvo.Platform.Typography;

/// <summary>The bidirectional character types the line ordering tells apart.</summary>
public enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter (Hebrew).</summary>
    R,

    /// <summary>Arabic letter.</summary>
    AL,

    /// <summary>European digit.</summary>
    EN,

    /// <summary>European number separator (+ -).</summary>
    ES,

    /// <summary>Number terminator (# $ % and currency).</summary>
    ET,

    /// <summary>Arabic-Indic digit.</summary>
    AN,

    /// <summary>Common number separator (, . : /).</summary>
    CS,

    /// <summary>Combining mark: takes the type before it.</summary>
    NSM,

    /// <summary>Whitespace.</summary>
    WS,

    /// <summary>Other neutral.</summary>
    ON,
}
