/*
 * Parses a font's tables from one big-endian byte array and turns strings into filled pixel
 * contours. The constructor indexes the table directory, reads the global metrics and builds the
 * codepoint map, so a bad font fails at load; glyph outlines are decoded only when first asked for
 * and then cached by glyph index. Measure, CapHeight and Text go from rune to glyph index to
 * cached outline, and Flatten converts the curves from font units (y up) to pixels (y down). Since
 * lookups add to a plain dictionary without locking, one instance must not be used by several
 * threads at once.
 */
using System.Buffers.Binary;
using System.Numerics;
using Korvo.Platform.Art.Shapes;

namespace Korvo.Platform.Art.Fonts;

/// <summary>
/// Reads the glyph outlines of a TrueType font (quadratic outlines, cmap format 4) so that text can be drawn
/// into procedural art as shapes, with gradients, strokes and shadows like any other shape.
/// </summary>
public sealed class OutlineFont
{
    /// <summary>
    /// Kept by reference and read again whenever a new glyph is decoded, so the caller of FromBytes
    /// must not change the array afterwards.
    /// </summary>
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Codepoint to glyph index. Codepoints that map to glyph 0 are left out, which is what makes
    /// HasGlyph return false for them.
    /// </summary>
    private readonly Dictionary<int, int> _cmap = [];
    private readonly Dictionary<int, GlyphOutline> _glyphs = [];
    private readonly int _indexToLocFormat;
    private readonly int _numGlyphs;
    private readonly int _numHMetrics;

    private OutlineFont(byte[] data)
    {
        // Must be set first, because the read helpers below work on this field. A read past the
        // end of the data throws ArgumentOutOfRangeException.
        _data = data;
        var numTables = U16(4);
        for (var i = 0; i < numTables; i++)
        {
            // The directory starts after a 12-byte header and has 16 bytes per table: tag at 0,
            // offset at 8, length at 12. Table 2 is therefore at byte 44.
            var rec = 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            _tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }

        // Checked before any table is indexed, so a missing one is reported by name instead of as
        // a KeyNotFoundException.
        foreach (var required in new[] { "head", "maxp", "cmap", "loca", "glyf", "hhea", "hmtx" })
        {
            if (!_tables.ContainsKey(required))
            {
                throw new InvalidDataException($"font has no '{required}' table");
            }
        }

        var head = _tables["head"].Offset;
        UnitsPerEm = U16(head + 18);
        _indexToLocFormat = S16(head + 50);
        _numGlyphs = U16(_tables["maxp"].Offset + 4);
        var hhea = _tables["hhea"].Offset;
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        ReadCmap();
    }

    /// <summary>
    /// Font units per em. Multiplying a font-unit value, such as the three metrics below, by size /
    /// UnitsPerEm gives pixels.
    /// </summary>
    public int UnitsPerEm { get; }

    public int Ascender { get; }

    public int Descender { get; }

    public int LineGap { get; }

    public static OutlineFont Load(string path) => new(File.ReadAllBytes(path));

    public static OutlineFont FromBytes(byte[] data) => new(data);

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>Advance width of <paramref name="text"/> at a pixel size (em size).</summary>
    public float Measure(string text, float size, float letterSpacing = 0)
    {
        var scale = size / UnitsPerEm;
        var w = 0f;
        var first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!first)
            {
                w += letterSpacing;
            }

            w += Glyph(GlyphIndex(rune.Value)).Advance * scale;
            first = false;
        }

        return w;
    }

    /// <summary>Height of capital letters above the baseline at a pixel size.</summary>
    public float CapHeight(float size) => Glyph(GlyphIndex('H')).YMax * size / UnitsPerEm;

    /// <summary>The outline of a line of text with its baseline starting at (x, baseline).</summary>
    public Polygon Text(string text, float size, float x, float baseline, float letterSpacing = 0)
    {
        var scale = size / UnitsPerEm;
        var contours = new List<Vector2[]>();
        var pen = x;
        var first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!first)
            {
                pen += letterSpacing;
            }

            var g = Glyph(GlyphIndex(rune.Value));
            foreach (var c in g.Contours)
            {
                contours.Add(Flatten(c, scale, pen, baseline));
            }

            pen += g.Advance * scale;
            first = false;
        }

        return new Polygon([.. contours]);
    }

    /// <summary>Text centred on (cx, cy): horizontally by advance, vertically by cap height.</summary>
    public Polygon TextCentered(string text, float size, float cx, float cy, float letterSpacing = 0)
    {
        var w = Measure(text, size, letterSpacing);
        // With y pointing down, the baseline lies half a cap height below the centre: cy 50 and
        // cap height 14 put it at 57, so capitals span 43 to 57. Descenders are not counted.
        return Text(text, size, cx - (w / 2f), cy + (CapHeight(size) / 2f), letterSpacing);
    }

    /// <summary>
    /// The flattened contours of glyph <paramref name="glyphIndex"/> in pixels (y down), its origin at
    /// (x, baseline) and <paramref name="scale"/> pixels per font unit.
    /// </summary>
    public IReadOnlyList<Vector2[]> GlyphContours(int glyphIndex, float scale, float x, float baseline)
    {
        var g = Glyph(glyphIndex);
        var contours = new Vector2[g.Contours.Count][];
        for (var i = 0; i < contours.Length; i++)
        {
            contours[i] = Flatten(g.Contours[i], scale, x, baseline);
        }

        return contours;
    }

    /// <summary>
    /// Unmapped codepoints fall back to glyph 0, the font's missing-glyph shape, so they still draw
    /// and take up width.
    /// </summary>
    private int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>
    /// Turns one closed quadratic contour into a polygon. It first inserts the implied on-curve
    /// points, then walks once round from an on-curve point, copying corners and sampling curves.
    /// The first point is not repeated at the end.
    /// </summary>
    private static Vector2[] Flatten(IReadOnlyList<(Vector2 P, bool OnCurve)> pts, float scale, float ox, float baseline)
    {
        // Font y grows upwards and canvas y downwards, hence the subtraction from the baseline.
        Vector2 Map(Vector2 p) => new(ox + (p.X * scale), baseline - (p.Y * scale));

        // Expand implied on-curve points between consecutive off-curve points.
        var n = pts.Count;
        var expanded = new List<(Vector2 P, bool On)>(n * 2);
        for (var i = 0; i < n; i++)
        {
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            expanded.Add(cur);
            if (!cur.OnCurve && !next.OnCurve)
            {
                expanded.Add(((cur.P + next.P) / 2f, true));
            }
        }

        // The walk has to begin on the curve, as the first curve needs a known starting point; a
        // contour may well begin with a control point.
        var start = expanded.FindIndex(p => p.On);
        if (start < 0)
        {
            return [.. expanded.Select(p => Map(p.P))];
        }

        var result = new List<Vector2>();
        var m = expanded.Count;
        var prev = expanded[start].P;
        result.Add(Map(prev));
        for (var k = 1; k <= m; k++)
        {
            var p = expanded[(start + k) % m];
            if (p.On)
            {
                // At k == m the walk is back at the start point, which is already in the result.
                if (k < m)
                {
                    result.Add(Map(p.P));
                }

                prev = p.P;
                continue;
            }

            // After the expansion an off-curve point is always followed by an on-curve one, also
            // across the wrap, so this is the curve's end point.
            var end = expanded[(start + k + 1) % m].P;
            var lengthPx = (Vector2.Distance(prev, p.P) + Vector2.Distance(p.P, end)) * scale;
            // About one step per 3 px of control polygon: 45 px gives 15 steps, 5 px is raised to
            // 2, and anything from 72 px up gets 24.
            var steps = Math.Clamp((int)(lengthPx / 3f), 2, 24);
            for (var s = 1; s <= steps; s++)
            {
                var t = (float)s / steps;
                var u = 1 - t;
                var q = (u * u * prev) + (2 * u * t * p.P) + (t * t * end);
                // When the curve ends at the contour's start point, its last sample would
                // duplicate the first point, so it is skipped.
                if (!(k + 1 >= m && s == steps))
                {
                    result.Add(Map(q));
                }
            }

            prev = end;
            // Skips the end point as well, since the curve has just emitted it.
            k++;
        }

        return [.. result];
    }

    private GlyphOutline Glyph(int index)
    {
        if (_glyphs.TryGetValue(index, out var g))
        {
            return g;
        }

        g = ReadGlyph(index, 0);
        _glyphs[index] = g;
        return g;
    }

    /// <summary>
    /// Decodes a glyph without caching it. Indices out of range and compounds nested more than 8
    /// levels deep yield an empty outline that keeps its advance; the depth limit also stops
    /// compounds that refer to themselves.
    /// </summary>
    private GlyphOutline ReadGlyph(int index, int depth)
    {
        var advance = AdvanceOf(index);
        if (index < 0 || index >= _numGlyphs || depth > 8)
        {
            return new GlyphOutline(advance, 0, []);
        }

        var (start, end) = GlyphRange(index);
        // An empty range is normal for glyphs without ink, such as the space: there is no header
        // to read, only an advance.
        if (end <= start)
        {
            return new GlyphOutline(advance, 0, []);
        }

        var p = _tables["glyf"].Offset + start;
        var numContours = S16(p);
        // The 10-byte header holds the contour count and then xMin, yMin, xMax and yMax, so yMax
        // is at byte 8. A negative count marks a compound glyph.
        var yMax = S16(p + 8);
        p += 10;
        if (numContours >= 0)
        {
            return new GlyphOutline(advance, yMax, ReadSimple(p, numContours));
        }

        return new GlyphOutline(advance, yMax, ReadCompound(p, depth));
    }

    /// <summary>
    /// Decodes the packed points in stored order: contour end indices, hinting instructions
    /// (skipped), flags, all x deltas, then all y deltas. Each part starts where the previous one
    /// stopped, so p must advance by exactly the bytes used.
    /// </summary>
    private List<List<(Vector2 P, bool OnCurve)>> ReadSimple(int p, int numContours)
    {
        var ends = new int[numContours];
        for (var i = 0; i < numContours; i++)
        {
            ends[i] = U16(p + (2 * i));
        }

        p += 2 * numContours;
        // The last end index is inclusive, so it gives the point count: ends 3 and 7 mean 8 points
        // in two contours.
        var numPoints = numContours == 0 ? 0 : ends[^1] + 1;
        p += 2 + U16(p);
        var flags = new byte[numPoints];
        for (var i = 0; i < numPoints;)
        {
            var f = _data[p++];
            flags[i++] = f;
            // Bit 8 means a count byte follows, giving the number of extra copies of this flag.
            // The bound on i keeps a large count from overrunning the array.
            if ((f & 8) != 0)
            {
                var repeat = _data[p++];
                for (var r = 0; r < repeat && i < numPoints; r++)
                {
                    flags[i++] = f;
                }
            }
        }

        var xs = new int[numPoints];
        var ys = new int[numPoints];
        var v = 0;
        for (var i = 0; i < numPoints; i++)
        {
            var f = flags[i];
            // Bit 2 marks a one-byte delta whose sign comes from bit 16 (set is plus). Without bit
            // 2, a set bit 16 means x is unchanged and no bytes are stored; otherwise a signed
            // 16-bit delta follows. The y pass does the same with bits 4 and 32.
            if ((f & 2) != 0)
            {
                var d = _data[p++];
                v += (f & 16) != 0 ? d : -d;
            }
            else if ((f & 16) == 0)
            {
                v += S16(p);
                p += 2;
            }

            xs[i] = v;
        }

        v = 0;
        for (var i = 0; i < numPoints; i++)
        {
            var f = flags[i];
            if ((f & 4) != 0)
            {
                var d = _data[p++];
                v += (f & 32) != 0 ? d : -d;
            }
            else if ((f & 32) == 0)
            {
                v += S16(p);
                p += 2;
            }

            ys[i] = v;
        }

        var contours = new List<List<(Vector2, bool)>>();
        var s = 0;
        foreach (var e in ends)
        {
            var c = new List<(Vector2, bool)>();
            for (var i = s; i <= e && i < numPoints; i++)
            {
                c.Add((new Vector2(xs[i], ys[i]), (flags[i] & 1) != 0));
            }

            // A contour of a single point encloses nothing and is dropped.
            if (c.Count >= 2)
            {
                contours.Add(c);
            }

            s = e + 1;
        }

        return contours;
    }

    /// <summary>
    /// Builds a glyph from transformed copies of others. Each record holds flags, a glyph index, an
    /// offset in words or bytes (bit 1) and an optional scale or 2x2 matrix; bit 0x20 says another
    /// record follows. The advances of the parts are ignored.
    /// </summary>
    private List<List<(Vector2 P, bool OnCurve)>> ReadCompound(int p, int depth)
    {
        var result = new List<List<(Vector2, bool)>>();
        int flags;
        do
        {
            flags = U16(p);
            var glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0)
            {
                dx = S16(p);
                dy = S16(p + 2);
                p += 4;
            }
            else
            {
                dx = (sbyte)_data[p];
                dy = (sbyte)_data[p + 1];
                p += 2;
            }

            if ((flags & 2) == 0)
            {
                dx = dy = 0; // point-matched placement is not used by the fonts we ship
            }

            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = F2Dot14(p);
                p += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(p);
                d = F2Dot14(p + 2);
                p += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(p);
                b = F2Dot14(p + 2);
                c = F2Dot14(p + 4);
                d = F2Dot14(p + 6);
                p += 8;
            }

            var part = ReadGlyph(glyph, depth + 1);
            foreach (var contour in part.Contours)
            {
                // The offset is added after the matrix, so it isn't scaled: scale 0.5 with dx 100
                // moves x 200 to 200, not 150.
                result.Add(contour.Select(q => (new Vector2((q.P.X * a) + (q.P.Y * c) + dx, (q.P.X * b) + (q.P.Y * d) + dy), q.OnCurve)).ToList());
            }
        }
        while ((flags & 0x20) != 0);

        return result;
    }

    /// <summary>
    /// Byte range of a glyph within glyf, taken from its own loca entry and the next one. Format 0
    /// stores half the offset in 16 bits, so a stored 100 means byte 200; the other format stores
    /// full 32-bit offsets.
    /// </summary>
    private (int Start, int End) GlyphRange(int index)
    {
        var loca = _tables["loca"].Offset;
        return _indexToLocFormat == 0
            ? (U16(loca + (2 * index)) * 2, U16(loca + (2 * (index + 1))) * 2)
            : ((int)U32(loca + (4 * index)), (int)U32(loca + (4 * (index + 1))));
    }

    private int AdvanceOf(int index)
    {
        var hmtx = _tables["hmtx"].Offset;
        // Glyphs past the last metric share its advance, as in monospaced fonts: with 3 metrics,
        // glyph 7 uses entry 2.
        var i = Math.Clamp(index, 0, Math.Max(0, _numHMetrics - 1));
        return U16(hmtx + (4 * i));
    }

    private void ReadCmap()
    {
        var cmap = _tables["cmap"].Offset;
        var n = U16(cmap + 2);
        var best = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + (8 * i);
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var offset = cmap + (int)U32(rec + 4);
            // Takes the first format 4 subtable that is Windows Unicode BMP (3, 1) or on the
            // Unicode platform (0).
            if (U16(offset) == 4 && ((platform == 3 && encoding == 1) || platform == 0))
            {
                best = offset;
                break;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("font has no Unicode cmap (format 4)");
        }

        var segX2 = U16(best + 6);
        var ends = best + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            var end = U16(ends + (2 * s));
            var start = U16(starts + (2 * s));
            var delta = S16(deltas + (2 * s));
            var ro = U16(rangeOffsets + (2 * s));
            // 0xFFFF is excluded because it closes the segment list and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (ro == 0)
                {
                    // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                    g = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the table, so that
                    // position is part of the address.
                    var at = rangeOffsets + (2 * s) + ro + (2 * (c - start));
                    g = U16(at);
                    if (g != 0)
                    {
                        g = (g + delta) & 0xFFFF;
                    }
                }

                if (g != 0)
                {
                    _cmap[c] = g;
                }
            }
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));

    private float F2Dot14(int at) => S16(at) / 16384f;

    /// <summary>
    /// A decoded glyph in font units with y up, before flattening, so one cached entry serves every
    /// size.
    /// </summary>
    private sealed record GlyphOutline(int Advance, int YMax, List<List<(Vector2 P, bool OnCurve)>> Contours);
}
