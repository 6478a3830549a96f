namespace Korvo.Platform.Typography;

/// <summary>A paragraph's glyphs in logical order (the order of the characters they show).</summary>
public sealed record ShapedParagraph(string Text, IReadOnlyList<ShapedGlyph> Glyphs, bool RightToLeft);
