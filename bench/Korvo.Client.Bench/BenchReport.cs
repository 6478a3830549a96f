/*
 * Gathers figures by source and figure name over repeated runs, then prints one row per figure.
 * Add appends each run's values to the lists that Print later summarises, so a row covers just
 * what was added before Print was called.
 */
using System.Globalization;

namespace Korvo.Client.Bench;

/// <summary>Collects each run's figures and prints min / median / max for the floor and the client side by side.</summary>
internal sealed class BenchReport
{
    private readonly Dictionary<string, Dictionary<string, List<double>>> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Names in the order first seen from either source; this sets the row order.
    /// </summary>
    private readonly List<string> _order = [];

    public void Add(string who, Dictionary<string, double> figures)
    {
        if (!_values.TryGetValue(who, out var byName))
        {
            _values[who] = byName = new(StringComparer.Ordinal);
        }

        foreach (var (name, value) in figures)
        {
            if (!_order.Contains(name))
            {
                _order.Add(name);
            }

            if (!byName.TryGetValue(name, out var list))
            {
                byName[name] = list = [];
            }

            list.Add(value);
        }
    }

    public void Print(string window)
    {
        Console.WriteLine($"window {window}; min / median / max over the runs");
        Console.WriteLine($"{"figure",-44} {"floor",-26} {"client",-26} {"client/floor",12}");
        foreach (var name in _order)
        {
            // A suffixed client figure is compared with the floor's plain one: "board RSS MB
            // (separate server)" looks up "board RSS MB".
            var floor = Get("floor", name.EndsWith(Scenarios.SeparateSuffix, StringComparison.Ordinal) ? name[..^Scenarios.SeparateSuffix.Length] : name);
            var client = Get("client", name);
            var ratio = floor.Count > 0 && client.Count > 0 ? Median(client) / Median(floor) : double.NaN;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-44} {Format(floor),-26} {Format(client),-26} {ratio,12:F2}"));
        }
    }

    private List<double> Get(string who, string name) =>
        _values.TryGetValue(who, out var byName) && byName.TryGetValue(name, out var list) ? list : [];

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        // An even count takes the upper middle: of 4 values, index 2, the third smallest. The list
        // must not be empty, so callers check Count first.
        return s[s.Length / 2];
    }

    private static string Format(List<double> v) => v.Count == 0
        ? "-"
        : string.Create(CultureInfo.InvariantCulture, $"{v.Min():F1} / {Median(v):F1} / {v.Max():F1}");
}
