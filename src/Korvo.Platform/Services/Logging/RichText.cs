using System.Text.RegularExpressions;

namespace Korvo.Platform.Services;

/// <summary>Rich-text markup the game puts into texts and log lines.</summary>
public static partial class RichText
{
    /// <summary>
    /// Removes colour, bold, italic and size tags (<c>&lt;color=red&gt;</c>, <c>&lt;/Color&gt;</c>, <c>&lt;b&gt;</c>,
    /// <c>&lt;size=30&gt;</c> …), any case, leaving the text between them.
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
