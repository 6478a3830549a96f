namespace Korvo.Json;

/// <summary>How <see cref="JsJson"/> writes numbers and strings.</summary>
/// <param name="NumbersAsWritten">Numbers keep the text System.Text.Json holds for them ("1.50" stays) instead of
/// JavaScript's shortest form.</param>
/// <param name="RelaxedEscaping">Strings are escaped as System.Text.Json's relaxed encoder does (also DEL, C1 controls,
/// U+2028/U+2029 and unassigned characters; lone surrogates become U+FFFD; upper-case hex), characters outside the
/// basic plane kept as they are; otherwise only what JSON.stringify escapes.</param>
/// <param name="Indented">Two-space indentation, one member per line, as System.Text.Json indents.</param>
public sealed record JsJsonStyle(bool NumbersAsWritten, bool RelaxedEscaping, bool Indented)
{
    /// <summary>JSON.stringify's output: the wire form of the server transport.</summary>
    public static JsJsonStyle Stringify { get; } = new(false, false, false);

    /// <summary>The client's text form of parsed values: numbers as received, relaxed escaping.</summary>
    public static JsJsonStyle AsParsed { get; } = new(true, true, false);

    /// <summary><see cref="AsParsed"/>, indented for logs.</summary>
    public static JsJsonStyle AsParsedIndented { get; } = new(true, true, true);
}
