namespace Korvo.Platform.Art;

public enum BlendMode
{
    /// <summary>Source over destination.</summary>
    Normal,

    /// <summary>Paints only where the canvas is already covered, keeping its alpha (highlights, inner shading).</summary>
    Atop,

    /// <summary>Paints under what is already there (shadows added after the shape).</summary>
    Behind,

    /// <summary>Removes coverage (cut-outs).</summary>
    Erase,

    /// <summary>Adds light (glows, sparkles).</summary>
    Add,
}
