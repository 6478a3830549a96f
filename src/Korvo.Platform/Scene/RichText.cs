/*
 * Turns tagged text into a flat list of coloured runs in one left-to-right scan. Parse hands each
 * possible tag to Classify, which reads colour values through TryColor, and uses a stack of outer
 * colours so that nested colour tags restore the right one when closed. Text gathers in a buffer
 * that Flush turns into a run at a colour boundary. Anything not recognised as a tag stays in the
 * output as typed. Strip reuses the same scan, so plain and coloured text agree on what a tag is.
 */
using System.Globalization;
using System.Text;
using Korvo.Platform.Rendering;

namespace Korvo.Platform.Scene;

/// <summary>Turns text with rich-text tags into coloured runs: &lt;color=#RRGGBB[AA]&gt; and &lt;color=name&gt; colour; b, i, size and material tags are dropped.</summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["blue"] = new(0, 0, 1),
        ["brown"] = new(0.647f, 0.165f, 0.165f),
        ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1),
        ["darkblue"] = new(0, 0, 0.627f),
        ["fuchsia"] = new(1, 0, 1),
        ["green"] = new(0, 0.502f, 0),
        ["grey"] = new(0.502f, 0.502f, 0.502f),
        ["gray"] = new(0.502f, 0.502f, 0.502f),
        ["lightblue"] = new(0.678f, 0.847f, 0.902f),
        ["lime"] = new(0, 1, 0),
        ["magenta"] = new(1, 0, 1),
        ["maroon"] = new(0.502f, 0, 0),
        ["navy"] = new(0, 0, 0.502f),
        ["olive"] = new(0.502f, 0.502f, 0),
        ["orange"] = new(1, 0.647f, 0),
        ["purple"] = new(0.502f, 0, 0.502f),
        ["red"] = new(1, 0, 0),
        ["silver"] = new(0.753f, 0.753f, 0.753f),
        ["teal"] = new(0, 0.502f, 0.502f),
        ["white"] = Color.White,
        ["yellow"] = new(1, 0.922f, 0.016f),
    };

    /// <summary>
    /// Matched against the whole trimmed name before any '='; the tags vanish but the text between
    /// them stays.
    /// </summary>
    private static readonly string[] DroppedTags = ["b", "i", "size", "material", "quad"];

    /// <summary>Parses <paramref name="text"/>; text outside colour tags takes <paramref name="baseColor"/>.</summary>
    public static List<TextRun> Parse(string text, Color baseColor)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var current = baseColor;
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            // Without a '<' here or a '>' after it this is -1, and the character is taken
            // literally.
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            var color = baseColor;
            var kind = close > i ? Classify(text.AsSpan(i + 1, close - i - 1), out color) : TagKind.None;
            switch (kind)
            {
                case TagKind.ColorOpen:
                    // Flushed before the colour changes, because the buffered text belongs to the
                    // outer colour.
                    Flush(runs, sb, current);
                    stack.Push(current);
                    current = color;
                    i = close + 1;
                    continue;
                case TagKind.ColorClose when stack.Count > 0:
                    Flush(runs, sb, current);
                    current = stack.Pop();
                    i = close + 1;
                    continue;
                // A closing tag with no open colour is removed without touching the current one.
                case TagKind.ColorClose:
                case TagKind.Dropped:
                    // No flush here, so "a<b>b</b>c" stays a single run "abc".
                    i = close + 1;
                    continue;
                default:
                    // Only the '<' of an unknown tag is consumed, so a real tag further on is
                    // still found: in "1 < 2 <b>x" the first '<' is kept and <b> is dropped.
                    sb.Append(text[i]);
                    i++;
                    break;
            }
        }

        // Emits the tail; a colour left open simply runs to the end of the text.
        Flush(runs, sb, current);
        return runs;
    }

    /// <summary>The text without any of the tags <see cref="Parse"/> understands.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        // The base colour is arbitrary, since only the text of the runs is used.
        foreach (var r in Parse(text, Color.White))
        {
            sb.Append(r.Text);
        }

        return sb.ToString();
    }

    private static void Flush(List<TextRun> runs, StringBuilder sb, Color color)
    {
        // Adjacent tags leave nothing buffered, so no empty runs are made, and empty text gives an
        // empty list.
        if (sb.Length > 0)
        {
            runs.Add(new TextRun(sb.ToString(), color));
            sb.Clear();
        }
    }

    private static TagKind Classify(ReadOnlySpan<char> tag, out Color color)
    {
        color = default;
        tag = tag.Trim();
        var open = true;
        if (tag.Length > 0 && tag[0] == '/')
        {
            open = false;
            tag = tag[1..].Trim();
        }

        var eq = tag.IndexOf('=');
        var name = (eq >= 0 ? tag[..eq] : tag).Trim();
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!open)
            {
                // A closing tag takes no value: "</color=red>" is shown as text.
                return eq < 0 ? TagKind.ColorClose : TagKind.None;
            }

            var value = eq < 0 ? default : tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
            // An unreadable or absent colour makes the opening tag literal text.
            return eq >= 0 && TryColor(value, out color) ? TagKind.ColorOpen : TagKind.None;
        }

        foreach (var d in DroppedTags)
        {
            if (name.Equals(d, StringComparison.OrdinalIgnoreCase) && (open || eq < 0))
            {
                return TagKind.Dropped;
            }
        }

        return TagKind.None;
    }

    private enum TagKind
    {
        None,
        ColorOpen,
        ColorClose,
        Dropped,
    }

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3)
            {
                // Each digit is doubled, then parsed as six: "#F80" becomes "#FF8800".
                Span<char> full = [hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]];
                return TryColor(("#" + new string(full)).AsSpan(), out color);
            }

            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Six digits carry no alpha, so opaque is appended: FF8800 becomes FF8800FF, which
                // has the same layout as the eight-digit form.
                v = (v << 8) | 0xFF;
            }

            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        return Named.TryGetValue(value.ToString(), out color);
    }
}
