namespace Korvo.DevTools;

/// <summary>
/// A developer walk or demo, chosen by its option: <paramref name="OptionKey"/> is the settings key the option
/// sets (e.g. "match-tour" for --match-tour DIR), <paramref name="Start"/> runs it with the option's value.
/// </summary>
public sealed record DevScenario(string OptionKey, bool UsesTapInput, Action<DevScenarioContext, string> Start);
