/*
 * Walks a node tree depth first and appends its text to one StringBuilder, so the order of the
 * appends is the order of the output. Containers recurse one level deeper; leaves go to
 * WriteValue, which picks a writer by the value's kind. A number either keeps its text, is copied
 * as a plain integer, or is parsed to a double whose digits and exponent ParseDigits extracts and
 * WriteNumber lays out again. Strings take one of two escaping routes, chosen by the style. No
 * state is kept between calls; the builder and the style are passed down through each step.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvo.Json;

/// <summary>
/// JSON text of System.Text.Json nodes, by default written the way JavaScript's JSON.stringify writes it: only quote,
/// backslash, control characters and lone surrogates are escaped; numbers use JavaScript's shortest form. Other
/// <see cref="JsJsonStyle"/>s keep numbers as received, escape as System.Text.Json's relaxed encoder, or indent.
/// </summary>
public static class JsJson
{
    public static string Serialize(JsonNode? node) => Serialize(node, JsJsonStyle.Stringify);

    public static string Serialize(JsonNode? node, JsJsonStyle style)
    {
        var sb = new StringBuilder();
        Write(sb, node, style);
        return sb.ToString();
    }

    public static void Write(StringBuilder sb, JsonNode? node) => Write(sb, node, JsJsonStyle.Stringify);

    public static void Write(StringBuilder sb, JsonNode? node, JsJsonStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        Write(sb, node, style, 0);
    }

    /// <summary>
    /// A JSON null inside a container is a null reference in System.Text.Json.Nodes, so the null
    /// case serves nested nulls as well as a null root. The depth is the nesting level of the node
    /// itself: its members are indented at depth + 1 and its closing bracket at depth.
    /// </summary>
    private static void Write(StringBuilder sb, JsonNode? node, JsJsonStyle style, int depth)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject obj:
                sb.Append('{');
                var first = true;
                foreach (var (key, value) in obj)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }

                    first = false;
                    NewLine(sb, style, depth + 1);
                    WriteString(sb, key, style);
                    sb.Append(style.Indented ? ": " : ":");
                    Write(sb, value, style, depth + 1);
                }

                // If first is still true there were no members, and the line break is left out so
                // that an empty object stays "{}" even when indented.
                if (!first)
                {
                    NewLine(sb, style, depth);
                }

                sb.Append('}');
                break;
            case JsonArray arr:
                sb.Append('[');
                for (var i = 0; i < arr.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    NewLine(sb, style, depth + 1);
                    Write(sb, arr[i], style, depth + 1);
                }

                if (arr.Count > 0)
                {
                    NewLine(sb, style, depth);
                }

                sb.Append(']');
                break;
            case JsonValue value:
                WriteValue(sb, value, style);
                break;
        }
    }

    /// <summary>
    /// Does nothing unless the style is indented, so callers need no check of their own. At depth 2
    /// it writes a line break and four spaces.
    /// </summary>
    private static void NewLine(StringBuilder sb, JsJsonStyle style, int depth)
    {
        if (style.Indented)
        {
            sb.Append(Environment.NewLine).Append(' ', depth * 2);
        }
    }

    private static void WriteValue(StringBuilder sb, JsonValue value, JsJsonStyle style)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                // TryGetValue fails when the node wraps another .NET type that serializes as a
                // string, such as a Guid. Its JSON text is then parsed back to get the unescaped
                // string, so that the style's own escaping is applied once.
                WriteString(sb, value.TryGetValue<string>(out var str) ? str : JsonSerializer.Deserialize<string>(value.ToJsonString())!, style);
                break;
            case JsonValueKind.True:
                sb.Append("true");
                break;
            case JsonValueKind.False:
                sb.Append("false");
                break;
            // This guarded case must stay ahead of the plain Number case, which would otherwise
            // take these values too.
            case JsonValueKind.Number when style.NumbersAsWritten:
                sb.Append(value.ToJsonString());
                break;
            case JsonValueKind.Number:
                WriteNumberText(sb, value.ToJsonString());
                break;
            default:
                sb.Append("null");
                break;
        }
    }

    private static void WriteNumberText(StringBuilder sb, string text)
    {
        // Plain integers below 1e21 print in full in JavaScript too.
        var digits = text.AsSpan(text.StartsWith('-') ? 1 : 0);
        // The limit is 21 digits because 10^21, the first value JavaScript prints with an
        // exponent, has 22. That one goes through the double below and comes out as "1e+21".
        if (digits.Length is > 0 and <= 21 && !digits.ContainsAnyExcept("0123456789"))
        {
            // "-0" passes the digit test, but JavaScript prints negative zero without its sign.
            sb.Append(text == "-0" ? "0" : text);
            return;
        }

        // Text with a fraction or exponent is normalised here: "1.50" becomes 1.5 and "1e3"
        // becomes 1000. A number too large for a double, such as 1e400, parses as infinity, which
        // WriteNumber turns into null.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            WriteNumber(sb, d);
        }
        else
        {
            sb.Append("null");
        }
    }

    /// <summary>Number.prototype.toString for a double (NaN and infinities become null, as in JSON.stringify).</summary>
    public static void WriteNumber(StringBuilder sb, double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value))
        {
            sb.Append("null");
            return;
        }

        // Negative zero also equals 0, so it is caught here and loses its sign.
        if (value == 0)
        {
            sb.Append('0');
            return;
        }

        if (value < 0)
        {
            sb.Append('-');
            value = -value;
        }

        // Shortest round-trip digits and the decimal exponent n (value = 0.d1d2..dk × 10^n).
        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        ParseDigits(shortest, out var ds, out var n);
        var k = ds.Length;
        // Integer whose digits end at or before the point: 1500 has ds "15" and n = 4, so two
        // zeros are added.
        if (k <= n && n <= 21)
        {
            sb.Append(ds).Append('0', n - k);
        }
        else if (0 < n && n <= 21)
        {
            // The point falls inside the digits: 12.5 has ds "125" and n = 2.
            sb.Append(ds, 0, n).Append('.').Append(ds, n, k - n);
        }
        else if (-6 < n && n <= 0)
        {
            // Small fractions: 0.00015 has ds "15" and n = -3, so three zeros follow "0.". The
            // smallest n here is -5, as in 0.000001; 1e-7 has n = -6 and takes the exponent form.
            sb.Append("0.").Append('0', -n).Append(ds);
        }
        else
        {
            // n places the point before the first digit, while the exponent form has it after that
            // digit, hence one less. For 1.5e-7, n is -6 and e is -7.
            var e = n - 1;
            sb.Append(ds[0]);
            if (k > 1)
            {
                sb.Append('.').Append(ds, 1, k - 1);
            }

            sb.Append('e').Append(e < 0 ? '-' : '+').Append(Math.Abs(e).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Expects the invariant text of a positive double, with or without an exponent. "1.5E-07"
    /// gives digits "15" and n = 1 - 7 = -6.
    /// </summary>
    private static void ParseDigits(string s, out string digits, out int n)
    {
        var exp = 0;
        var ePos = s.IndexOfAny(['E', 'e']);
        var mantissa = s;
        if (ePos >= 0)
        {
            exp = int.Parse(s.AsSpan(ePos + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            mantissa = s[..ePos];
        }

        var dot = mantissa.IndexOf('.');
        var intPart = dot >= 0 ? mantissa[..dot] : mantissa;
        var frac = dot >= 0 ? mantissa[(dot + 1)..] : "";
        var all = intPart + frac;
        var pointPos = intPart.Length + exp;
        var lead = 0;
        // Stops before the last character so that one digit remains. Each leading zero dropped
        // moves the point one place left: "0.05" starts at 1, loses two zeros and ends with n =
        // -1.
        while (lead < all.Length - 1 && all[lead] == '0')
        {
            lead++;
        }

        all = all[lead..];
        pointPos -= lead;
        // Trailing zeros can go without touching n, which is counted from the front.
        digits = all.TrimEnd('0');
        if (digits.Length == 0)
        {
            digits = "0";
        }

        n = pointPos;
    }

    public static void WriteString(StringBuilder sb, string s, JsJsonStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        if (style.RelaxedEscaping)
        {
            WriteRelaxedString(sb, s);
        }
        else
        {
            WriteString(sb, s);
        }
    }

    /// <summary>A string as JSON.stringify writes it.</summary>
    public static void WriteString(StringBuilder sb, string s)
    {
        ArgumentNullException.ThrowIfNull(sb);
        ArgumentNullException.ThrowIfNull(s);
        sb.Append('"');
        // Marks the first character not yet copied. Unescaped runs are appended in one piece when
        // an escape or the end is reached.
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            string? esc = null;
            if (c == '"')
            {
                esc = "\\\"";
            }
            else if (c == '\\')
            {
                esc = "\\\\";
            }
            else if (c < 0x20)
            {
                esc = c switch
                {
                    '\b' => "\\b",
                    '\f' => "\\f",
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                };
            }
            else if (char.IsHighSurrogate(c))
            {
                // A valid pair is stepped over as a unit and stays in the pending run; otherwise
                // its low half would be seen as a lone surrogate on the next pass.
                if (i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    i++;
                    continue;
                }

                esc = "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
            }
            else if (char.IsLowSurrogate(c))
            {
                esc = "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);
            }

            if (esc != null)
            {
                sb.Append(s, start, i - start).Append(esc);
                start = i + 1;
            }
        }

        sb.Append(s, start, s.Length - start).Append('"');
    }

    /// <summary>
    /// A string escaped by the relaxed encoder, which also escapes characters outside the basic plane as surrogate
    /// pairs; those pairs are written back as they are.
    /// </summary>
    private static void WriteRelaxedString(StringBuilder sb, string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var encoded = JavaScriptEncoder.UnsafeRelaxedJsonEscaping.Encode(s);
        sb.Append('"');
        for (var i = 0; i < encoded.Length; i++)
        {
            var c = encoded[i];
            if (c == '\\' && i + 11 < encoded.Length && encoded[i + 1] == 'u' && TryHex(encoded, i + 2, out var high) && char.IsHighSurrogate(high)
                && encoded[i + 6] == '\\' && encoded[i + 7] == 'u' && TryHex(encoded, i + 8, out var low) && char.IsLowSurrogate(low))
            {
                sb.Append(high).Append(low);
                // The loop's own increment makes up the twelfth character.
                i += 11;
            }
            else if (c == '\\' && i + 1 < encoded.Length)
            {
                // Both characters are consumed together so that the second half of an escaped
                // backslash is not taken for the start of a new escape: a literal backslash
                // followed by "ud83d" stays as text.
                sb.Append(c).Append(encoded[i + 1]); // any other escape stays as it is
                i++;
            }
            else
            {
                sb.Append(c);
            }
        }

        sb.Append('"');
    }

    /// <summary>
    /// Reads exactly four hex digits of either case. AllowHexSpecifier admits no sign or white
    /// space, and four digits always fit a ushort. On failure value is '\0'.
    /// </summary>
    private static bool TryHex(string s, int start, out char value)
    {
        value = '\0';
        if (start + 4 > s.Length || !ushort.TryParse(s.AsSpan(start, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        value = (char)v;
        return true;
    }
}
