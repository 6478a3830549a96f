/*
 * Maps command options to developer demos and tours. Find walks the list and returns the first
 * entry whose option has a value; the caller then runs that entry's Start with a context and the
 * value. The tours that need the normal sign-in path call StartGame before they start their own
 * component.
 */
namespace Korvo.DevTools;

/// <summary>Every developer scenario the executable offers, keyed by its option.</summary>
public static class DevScenarios
{
    /// <summary>
    /// List order is priority when several options are set. The bool must be true for an entry that
    /// uses c.Input!, because the context holds a pointer only when the scenario asks for one.
    /// </summary>
    public static IReadOnlyList<DevScenario> All { get; } =
    [
        new(LudoPlayDemo.OptionKey, false, (c, colour) =>
            LudoPlayDemo.Start(c.Host, c.Services, colour, c.Option(LudoPlayDemo.NamesKey))),
        new(TambolaPlayDemo.OptionKey, false, (c, option) =>
            TambolaPlayDemo.Start(c.Host, c.Services, option, dir => c.CaptureInto(Path.GetFullPath(dir)))),
        new(LocalMatchTour.OptionKey, true, (c, dir) =>
            LocalMatchTour.Start(c.Host, c.Services, c.Input!, c.CaptureInto(Path.GetFullPath(dir)))),
        new(LobbyTour.OptionKey, false, (c, dir) =>
        {
            c.StartGame();
            LobbyTour.Start(c.Host, c.CaptureInto(Path.GetFullPath(dir)));
        }),
        new(MatchTour.OptionKey, true, (c, dir) =>
        {
            c.StartGame();
            MatchTour.Start(c.Host, c.Input!, c.CaptureInto(Path.GetFullPath(dir)), c.Option(MatchTour.ColourKey));
        }),
        new(PrivateTour.OptionKey, true, (c, value) =>
        {
            // A value that does not parse is logged and quits the host before the game is started.
            if (PrivateTour.Parse(value) is not var (creator, dir))
            {
                GameLog.Error("--private-tour needs creator:DIR or joiner:DIR, not '" + value + "'");
                c.Host.Quit();
                return;
            }

            var folder = Path.GetFullPath(dir);
            c.StartGame();
            // Creator and joiner write to separate subfolders, so two runs given the same DIR keep
            // their pictures apart.
            PrivateTour.Start(c.Host, c.Input!, creator, folder, c.CaptureInto(Path.Combine(folder, creator ? "creator" : "joiner")));
        }),
        new(TambolaTour.OptionKey, true, (c, dir) =>
        {
            c.StartGame();
            TambolaTour.Start(c.Host, c.Input!, c.CaptureInto(Path.GetFullPath(dir)));
        }),
        new(ResumeTour.OptionKey, true, (c, dir) =>
        {
            c.StartGame();
            ResumeTour.Start(c.Host, c.Input!, c.CaptureInto(Path.GetFullPath(dir)), c.EndSession);
        }),
    ];

    /// <summary>The first scenario whose option is set, with the option's value; null when none is.</summary>
    public static (DevScenario Scenario, string Value)? Find(Func<string, string?> option)
    {
        ArgumentNullException.ThrowIfNull(option);
        foreach (var scenario in All)
        {
            // An empty value counts as not set, and the search moves on.
            if (option(scenario.OptionKey) is { Length: > 0 } value)
            {
                return (scenario, value);
            }
        }

        return null;
    }
}
