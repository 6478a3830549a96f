/*
 * Turns coloured runs into glyph positions in two passes. Lay joins the runs, shapes one paragraph
 * at a time and gathers entries into lines in the order the shaper returns them; Place then puts
 * each line in display order and assigns pen positions. Wrapping has to come first, because the
 * display order depends on which glyphs share a line. CaretX reads a finished Result and relies on
 * the glyph order Place produces. No state outlives a call.
 */
using System.Text;
using Korvo.Platform.Typography;

namespace Korvo.Platform.Rendering;

/// <summary>
/// Lays out coloured text runs from shaped glyphs: explicit line breaks end paragraphs, words wrap greedily at a
/// width by their shaped advances (a word wider than the line breaks between clusters), and each line is put in
/// display order by its bidirectional levels. Positions are in the units of <c>fontSize</c>.
/// </summary>
public static class ShapedLayout
{
    /// <summary>
    /// A placed glyph. <see cref="PenX"/> is where its advance starts on the line, <see cref="X"/>/<see cref="Y"/>
    /// where its origin is drawn (shaping offsets applied, y down); <see cref="Cluster"/> indexes the joined
    /// text of the runs. Spaces are placed but not drawn.
    /// </summary>
    public readonly record struct Glyph(int Face, int GlyphId, float PenX, float X, float Y, int Line, Color Color, int Cluster, float Advance, bool RightToLeft, bool IsSpace);

    /// <summary>
    /// LineWidths has one value per line, empty lines included, without trailing spaces. Glyphs
    /// runs line by line, each line in display order followed by its trailing spaces.
    /// </summary>
    public sealed record Result(IReadOnlyList<Glyph> Glyphs, IReadOnlyList<float> LineWidths);

    /// <summary>
    /// Advance is already multiplied by the font size and Cluster already indexes the joined text,
    /// while the values inside G are still unscaled and relative to their paragraph.
    /// </summary>
    private readonly record struct Entry(ShapedGlyph G, int Cluster, float Advance, bool Space, Color Color);

    public static Result Lay(IReadOnlyList<TextRun> runs, float maxWidth, TextShaper shaper, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(shaper);
        var all = new StringBuilder();
        var colors = new List<Color>();
        foreach (var run in runs)
        {
            all.Append(run.Text);
            for (var i = 0; i < run.Text.Length; i++)
            {
                // One colour per UTF-16 unit, so a cluster's index in the joined text also finds
                // its colour. Runs are not shaped separately, and a cluster that spans two runs
                // takes the colour at its index.
                colors.Add(run.Color);
            }
        }

        var text = all.ToString();
        var lines = new List<(List<Entry> Entries, float Width, bool Rtl)>();
        var current = new List<Entry>();
        var word = new List<Entry>();
        var x = 0f;
        // x counts spaces, but lineWidth is copied from it only when a word's glyph is placed, so
        // trailing spaces do not widen the line.
        var lineWidth = 0f;
        var wrapped = false;
        var rtl = false;
        var space = shaper.SpaceAdvance * fontSize;

        // The list itself is handed to lines, so current must be replaced, not cleared.
        void EndLine(bool byWrap)
        {
            lines.Add((current, lineWidth, rtl));
            current = [];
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

            var w = word.Sum(e => e.Advance);
            // At width 10 with x at 7, a word of 4 would reach 11 and moves down; the space before
            // it stays behind as a trailing space. Testing x > 0 avoids leaving an empty line
            // above a word that cannot fit anyway.
            if (x > 0 && x + w > maxWidth)
            {
                EndLine(true);
            }

            for (var i = 0; i < word.Count; i++)
            {
                var e = word[i];
                var clusterStart = i == 0 || word[i - 1].Cluster != e.Cluster;
                // Breaks only where a cluster starts and measures the whole cluster, so its glyphs
                // stay on one line. At width 10, three clusters of 4 give a line of 8 and a line
                // of 4. A single cluster wider than the line is still placed, which keeps the loop
                // moving.
                if (x > 0 && clusterStart && x + ClusterWidth(word, i) > maxWidth)
                {
                    EndLine(true); // a word wider than the line
                }

                current.Add(e);
                x += e.Advance;
                lineWidth = x;
            }

            word.Clear();
        }

        var paragraph = new StringBuilder();
        var map = new List<int>();
        // Runs one step past the end so that the last paragraph, which has no line break after it,
        // is shaped too.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                if (text[i] != '\r')
                {
                    paragraph.Append(text[i]);
                    // Dropping '\r' shifts later characters, so map leads from a paragraph index
                    // back to the joined text: "x\ry" is shaped as "xy" with map 0, 2.
                    map.Add(i);
                }

                continue;
            }

            var para = paragraph.ToString();
            var shaped = shaper.Shape(para);
            // Must be set before the glyph loop, since FlushWord can end lines that record this
            // direction.
            rtl = shaped.RightToLeft;
            foreach (var g in shaped.Glyphs)
            {
                var at = map[g.Cluster];
                var ch = para[g.Cluster];
                if (ch is ' ' or '\t')
                {
                    FlushWord();
                    var a = ch == '\t' ? space * 4 : g.Advance * fontSize;
                    // Spaces at the start of the text or after an explicit break are kept as an
                    // indent; at the start of a wrapped line they are dropped.
                    if (x > 0 || !wrapped)
                    {
                        current.Add(new Entry(g, at, a, true, colors[at]));
                        x += a;
                    }

                    continue;
                }

                word.Add(new Entry(g, at, g.Advance * fontSize, false, colors[at]));
            }

            FlushWord();
            if (i < text.Length)
            {
                EndLine(false);
            }

            paragraph.Clear();
            map.Clear();
        }

        // The last line is added even when empty: empty text gives one line of width 0, and "a\n"
        // gives two lines.
        lines.Add((current, lineWidth, rtl));
        return Place(lines, fontSize);
    }

    /// <summary>Where a caret before character <paramref name="index"/> of the text stands on line 0.</summary>
    public static float CaretX(Result layout, int index)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Glyph? after = null;
        Glyph? last = null;
        foreach (var g in layout.Glyphs)
        {
            if (g.Line != 0)
            {
                continue;
            }

            // Finds the nearest cluster at or after the index. An index inside a cluster moves on
            // to the next one: with clusters 0 and 2, index 1 gives the caret of cluster 2. On a
            // tie the first glyph in display order wins, which is the cluster's left end.
            if (g.Cluster >= index && (after == null || g.Cluster < after.Value.Cluster))
            {
                after = g;
            }

            if (last == null || g.Cluster >= last.Value.Cluster)
            {
                last = g;
            }
        }

        if (after is { } a)
        {
            // The caret goes on the side where reading begins, so for right-to-left text it is the
            // right edge of the whole cluster.
            return a.RightToLeft ? a.PenX + ClusterAdvance(layout, a) : a.PenX;
        }

        // Past the last cluster of the line, the caret goes on the side where reading ends; a line
        // without glyphs gives 0.
        return last is { } l ? (l.RightToLeft ? l.PenX : l.PenX + l.Advance) : 0f;
    }

    /// <summary>
    /// Falls back to the glyph's own advance when the cluster's sum is not positive.
    /// </summary>
    private static float ClusterAdvance(Result layout, Glyph g) =>
        layout.Glyphs.Where(o => o.Line == g.Line && o.Cluster == g.Cluster).Sum(o => o.Advance) is var w && w > 0 ? w : g.Advance;

    private static float ClusterWidth(List<Entry> word, int start)
    {
        var w = 0f;
        for (var i = start; i < word.Count && word[i].Cluster == word[start].Cluster; i++)
        {
            w += word[i].Advance;
        }

        return w;
    }

    private static Result Place(List<(List<Entry> Entries, float Width, bool Rtl)> lines, float fontSize)
    {
        var glyphs = new List<Glyph>();
        var widths = new List<float>(lines.Count);
        for (var line = 0; line < lines.Count; line++)
        {
            var (entries, width, rtl) = lines[line];
            widths.Add(width);
            var kept = entries.Count;
            // Trailing spaces are taken off before reordering, so they cannot end up at the front
            // or in the middle of a mixed-direction line.
            while (kept > 0 && entries[kept - 1].Space)
            {
                kept--;
            }

            var levels = new byte[kept];
            for (var i = 0; i < kept; i++)
            {
                levels[i] = entries[i].G.Level;
            }

            var x = 0f;
            foreach (var i in Bidi.VisualOrder(levels))
            {
                Add(entries[i], x);
                x += entries[i].Advance;
            }

            // Trailing spaces sit past the line's end, where the caret after them goes.
            var trail = rtl ? 0f : x;
            for (var i = kept; i < entries.Count; i++)
            {
                if (rtl)
                {
                    // Right-to-left lines grow to the left of 0: two trailing spaces of 3 get pens
                    // at -3 and -6.
                    trail -= entries[i].Advance;
                }

                Add(entries[i], trail);
                if (!rtl)
                {
                    trail += entries[i].Advance;
                }
            }

            // Offsets are scaled by the font size here, and OffsetY changes sign because Y points
            // down. The pen itself stays unshifted for the caret.
            void Add(Entry e, float penX) => glyphs.Add(new Glyph(
                e.G.Face, e.G.Glyph, penX, penX + (e.G.OffsetX * fontSize), -e.G.OffsetY * fontSize, line, e.Color, e.Cluster, e.Advance, e.G.RightToLeft, e.Space));
        }

        return new Result(glyphs, widths);
    }
}
