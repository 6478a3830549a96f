using System.Text.RegularExpressions;

namespace Korvo.Platform.Services;

/// <summary>Log lines as written to the console and the log file.</summary>
public static partial class LogText
{
    /// <summary>
    /// Removes every colour, bold, italic and size tag (<c>&lt;color=red&gt;</c>, <c>&lt;Color&gt;</c>,
    /// <c>&lt;/Color&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=30&gt;</c> …), any case and any value, leaving the text
    /// between them. Unlike the display parser it also drops tags that name no valid colour.
    /// </summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        return text.Contains('<', StringComparison.Ordinal) ? TagPattern().Replace(text, string.Empty) : text;
    }

    [GeneratedRegex(@"<\s*/?\s*(?:color|b|i|size)\s*(?:=[^<>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();
}
