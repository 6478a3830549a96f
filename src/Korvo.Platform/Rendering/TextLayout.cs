namespace Korvo.Platform.Rendering;

/// <summary>
/// Breaks coloured text runs into lines: explicit line breaks, and greedy word wrapping at a width (a word longer
/// than the width is broken between characters). Positions are in the units of the advance function.
/// </summary>
public static class TextLayout
{
    public readonly record struct PlacedGlyph(int Codepoint, float X, int Line, Color Color);

    public sealed record Result(IReadOnlyList<PlacedGlyph> Glyphs, IReadOnlyList<float> LineWidths);

    /// <param name="runs">The text.</param>
    /// <param name="maxWidth">Wrapping width; <see cref="float.PositiveInfinity"/> for no wrapping.</param>
    /// <param name="advance">Advance of a codepoint (including letter spacing).</param>
    public static Result Lay(IReadOnlyList<TextRun> runs, float maxWidth, Func<int, float> advance)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(advance);
        var glyphs = new List<PlacedGlyph>();
        var widths = new List<float>();
        var line = 0;
        var x = 0f;
        var lineWidth = 0f; // width up to the last non-space glyph
        var word = new List<(int Cp, Color Color, float Advance)>();
        var wrapped = false; // the current line began by wrapping: its leading spaces are dropped

        void EndLine(bool byWrap)
        {
            widths.Add(lineWidth);
            line++;
            x = 0;
            lineWidth = 0;
            wrapped = byWrap;
        }

        void FlushWord()
        {
            if (word.Count == 0)
            {
                return;
            }

            var w = word.Sum(g => g.Advance);
            if (x > 0 && x + w > maxWidth)
            {
                EndLine(true);
            }

            foreach (var g in word)
            {
                if (x > 0 && x + g.Advance > maxWidth)
                {
                    EndLine(true); // a word wider than the line
                }

                glyphs.Add(new PlacedGlyph(g.Cp, x, line, g.Color));
                x += g.Advance;
                lineWidth = x;
            }

            word.Clear();
        }

        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r')
                {
                    continue;
                }

                if (cp == '\n')
                {
                    FlushWord();
                    EndLine(false);
                    continue;
                }

                if (cp == ' ' || cp == '\t')
                {
                    FlushWord();
                    var a = advance(' ') * (cp == '\t' ? 4 : 1);
                    if (x > 0 || !wrapped)
                    {
                        x += a;
                    }

                    continue;
                }

                word.Add((cp, run.Color, advance(cp)));
            }
        }

        FlushWord();
        widths.Add(lineWidth);
        return new Result(glyphs, widths);
    }
}
