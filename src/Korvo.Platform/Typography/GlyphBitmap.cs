namespace Korvo.Platform.Typography;

/// <summary>
/// An antialiased glyph: coverage 0–255, row by row; <see cref="Left"/>, <see cref="Top"/> place its top-left
/// pixel relative to the pen on the baseline (y down).
/// </summary>
public sealed record GlyphBitmap(int Left, int Top, int Width, int Height, byte[] Coverage);
