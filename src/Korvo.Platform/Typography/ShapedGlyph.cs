namespace Korvo.Platform.Typography;

/// <summary>
/// A glyph out of shaping: font index in the stack, glyph id in that font, the index in the text of the first
/// character it shows, and its advance and offset (y up) as fractions of the font size, with the character's
/// bidirectional level.
/// </summary>
public readonly record struct ShapedGlyph(int Face, int Glyph, int Cluster, float Advance, float OffsetX, float OffsetY, byte Level)
{
    public bool RightToLeft => (Level & 1) == 1;
}
