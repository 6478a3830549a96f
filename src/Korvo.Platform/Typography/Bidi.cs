using System.Globalization;

namespace Korvo.Platform.Typography;

/// <summary>
/// Bidirectional ordering of one paragraph, enough for names and chat lines: the paragraph direction from its
/// first strong letter, the weak and neutral rules of the Unicode algorithm (numbers keep their order inside
/// right-to-left text), resolved levels and their reversal into display order. Explicit embeddings and
/// isolates are treated as neutrals.
/// </summary>
public static class Bidi
{
    public static BidiClass ClassOf(int cp)
    {
        switch (cp)
        {
            case >= '0' and <= '9':
                return BidiClass.EN;
            case '+' or '-':
                return BidiClass.ES;
            case '#' or '$' or '%' or 0xB0 or 0xA2 or 0xA3 or 0xA5 or 0x20AC or 0x20B9:
                return BidiClass.ET;
            case ',' or '.' or ':' or '/' or 0xA0:
                return BidiClass.CS;
            case ' ' or '\t' or 0x2028 or 0x2029 or (>= 0x2000 and <= 0x200A):
                return BidiClass.WS;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            case (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C:
                return BidiClass.AN;
            case >= 0x06F0 and <= 0x06F9:
                return BidiClass.EN;
        }

        var category = cp is >= 0 and <= 0x10FFFF && !(cp is >= 0xD800 and <= 0xDFFF)
            ? CharUnicodeInfo.GetUnicodeCategory(cp)
            : UnicodeCategory.OtherNotAssigned;
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return BidiClass.NSM;
        }

        var rtl = cp is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF)
            or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF);
        if (rtl && category is not (UnicodeCategory.SpaceSeparator or UnicodeCategory.Control))
        {
            return cp is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F) ? BidiClass.R : BidiClass.AL;
        }

        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.PrivateUse => BidiClass.L,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            _ => BidiClass.ON,
        };
    }

    /// <summary>True when the first strong letter of <paramref name="classes"/> reads right to left.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<BidiClass> classes)
    {
        foreach (var c in classes)
        {
            if (c == BidiClass.L)
            {
                return false;
            }

            if (c is BidiClass.R or BidiClass.AL)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resolved embedding levels (even left to right, odd right to left) of a paragraph's characters.</summary>
    public static byte[] Levels(ReadOnlySpan<BidiClass> input, bool rightToLeft)
    {
        var n = input.Length;
        var t = input.ToArray();
        var baseLevel = rightToLeft ? 1 : 0;
        var sos = rightToLeft ? BidiClass.R : BidiClass.L;

        // W1: marks take the type before them.
        for (var i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.NSM)
            {
                t[i] = i == 0 ? sos : t[i - 1];
            }
        }

        // W2, W3: digits after an Arabic letter are Arabic numbers; Arabic letters are right to left.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                lastStrong = t[i];
            }
            else if (t[i] == BidiClass.EN && lastStrong == BidiClass.AL)
            {
                t[i] = BidiClass.AN;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.AL)
            {
                t[i] = BidiClass.R;
            }
        }

        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i + 1 < n; i++)
        {
            if (t[i] == BidiClass.ES && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN)
            {
                t[i] = BidiClass.EN;
            }
            else if (t[i] == BidiClass.CS && t[i - 1] == t[i + 1] && t[i - 1] is BidiClass.EN or BidiClass.AN)
            {
                t[i] = t[i - 1];
            }
        }

        // W5: terminators next to digits belong to the number.
        for (var i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ET)
            {
                continue;
            }

            var end = i;
            while (end < n && t[end] == BidiClass.ET)
            {
                end++;
            }

            var joins = (i > 0 && t[i - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN);
            for (var k = i; k < end; k++)
            {
                t[k] = joins ? BidiClass.EN : BidiClass.ON;
            }

            i = end - 1;
        }

        // W6, W7: remaining separators are neutral; digits after a left-to-right letter are left to right.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.CS)
            {
                t[i] = BidiClass.ON;
            }

            if (t[i] is BidiClass.L or BidiClass.R)
            {
                lastStrong = t[i];
            }
            else if (t[i] == BidiClass.EN && lastStrong == BidiClass.L)
            {
                t[i] = BidiClass.L;
            }
        }

        // N1, N2: neutrals between two runs of one direction take it, others the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (t[i] is not (BidiClass.ON or BidiClass.WS))
            {
                continue;
            }

            var end = i;
            while (end < n && t[end] is BidiClass.ON or BidiClass.WS)
            {
                end++;
            }

            var before = i == 0 ? sos : Strong(t[i - 1]);
            var after = end == n ? sos : Strong(t[end]);
            var resolved = before == after ? before : sos;
            for (var k = i; k < end; k++)
            {
                t[k] = resolved;
            }

            i = end - 1;
        }

        // I1, I2.
        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            levels[i] = (byte)(baseLevel == 0
                ? t[i] switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 }
                : t[i] switch { BidiClass.L or BidiClass.EN or BidiClass.AN => 2, _ => 1 });
        }

        return levels;
    }

    /// <summary>
    /// Display order of items at <paramref name="levels"/>: from the highest level down to the lowest odd one,
    /// every run at that level or above is reversed. Returns the logical index shown at each position.
    /// </summary>
    public static int[] VisualOrder(ReadOnlySpan<byte> levels)
    {
        var n = levels.Length;
        var order = new int[n];
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
        }

        if (n == 0)
        {
            return order;
        }

        var highest = 0;
        var lowestOdd = int.MaxValue;
        foreach (var l in levels)
        {
            highest = Math.Max(highest, l);
            if ((l & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, l);
            }
        }

        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }

                var end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }

                Array.Reverse(order, i, end - i);
                i = end;
            }
        }

        return order;
    }

    private static BidiClass Strong(BidiClass c) => c is BidiClass.L ? BidiClass.L : BidiClass.R;
}
