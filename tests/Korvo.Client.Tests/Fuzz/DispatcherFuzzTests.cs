using System.Globalization;
using System.Numerics;
using Korvo.Client.Tests.Support;
using Korvo.Game.Screens;
using Xunit.Abstractions;

namespace Korvo.Client.Tests.Fuzz;

/// <summary>
/// The dispatcher fed mutated server events through the socket on each screen: nothing escapes into the host and
/// the screen still answers a click. KORVO_FUZZ sets the events per screen (10⁶ for a long local run),
/// KORVO_FUZZ_SEED the seed.
/// </summary>
public sealed class DispatcherFuzzTests(ITestOutputHelper output)
{
    // A stable salt per screen (string.GetHashCode differs between runs), so each screen gets its own sequence.
    private static int ScreenSalt(string screen)
    {
        var salt = 0;
        foreach (var c in screen)
        {
            salt = unchecked((salt * 31) + c);
        }
        return salt & 0xFFFF;
    }

    private static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>A button of each screen and what its click shows.</summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        { "Login", "Login/Buttons/Guest", "sign-up" },
        { "GameSelection", "GameSelection/Ludo", "LudoDashBoard" },
        { "LudoDashBoard", "Dashboard/Modes/Computer", "ComputerScreen/BG" },
        { "LudoPlay", "Header/ExitBtn", "ExitToLobby/BG" },
        { "TambolaDashBoard", "RightInfo/Back", "ExitToLobby/BG" },
        { "TambolaPlay", "LeftSlider/BackToLobby", "ExitToLobby" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Mutated_events_leave_the_screen_working(string screen, string button, string shows)
    {
        var count = FromEnvironment("KORVO_FUZZ", 1500);
        var seed = FromEnvironment("KORVO_FUZZ_SEED", 1234) + ScreenSalt(screen);
        using var h = new ClientHarness(screens: ScreenCatalog.RegisterAll);
        h.Connect();
        var mutator = new EventMutator(seed, [.. SocketEventReceiver.Inst.Codes]);
        var left = 0;
        var batches = 0;
        for (var sent = 0; sent < count;)
        {
            Open(h, screen);
            for (var i = 0; i < 200 && sent < count; i++, sent++)
            {
                var ev = mutator.Next();
                var failure = Record.Exception(() => h.Socket.Raise("res", ev));
                Assert.True(failure == null, $"event {sent} (seed {seed}) escaped: {failure}\n{Shown(ev)}");
                if (i % 8 == 0)
                {
                    h.Host.StepFrames();
                }
            }

            h.Host.Advance(0.5);
            AssertNoHostErrors(h, seed);
            left += h.Screen == screen ? 0 : 1;
            batches++;

            // Checked: a long run keeps no log (huge strings would pile up).
            lock (h.Logged)
            {
                h.Logged.Clear();
            }
        }

        output.WriteLine($"{screen}: {count} events in {batches} batches (seed {seed}), {left} batches left the screen");

        // What the events legitimately put over the screen is dismissed first: the loading overlay, and the
        // sign-in window a reply naming a Facebook or Google login opens.
        if (h.Host.FindComponent<AccountPanel>() is { IsOpen: true } panel)
        {
            panel.Cancel();
            h.Host.Advance(1);
        }

        Open(h, screen);
        LudoLoading.Inst?.CloseLoadingScreen();

        var signUps = h.Socket.Sent("SP").Count();
        var hit = h.Host.HitTest(h.Host.FindRequired(button).WorldCenter);
        h.Host.Click(button);
        h.Host.Advance(1);
        Assert.True(shows switch
        {
            "sign-up" => h.Socket.Sent("SP").Count() > signUps,
            "LudoDashBoard" => h.Screen == "LudoDashBoard",
            _ => h.Host.FindRequired(shows).LocalScale == Vector3.One,
        }, $"{hit?.Path} {button} did nothing after {count} events ({left} batches left the screen)");
        AssertNoHostErrors(h, seed);
    }

    private static void Open(ClientHarness h, string screen)
    {
        if (h.Screen != screen)
        {
            h.Host.Screens.LoadScreen(screen);
        }

        h.Host.StepFrames(2);
    }

    private static void AssertNoHostErrors(ClientHarness h, int seed)
    {
        string[] errors;
        lock (h.Logged)
        {
            errors = [.. h.Logged.Where(l => l.StartsWith("HOST ERROR", StringComparison.Ordinal))];
        }

        Assert.True(errors.Length == 0, $"seed {seed}: {errors.Length} exceptions escaped into the host:\n" + string.Join("\n", errors.Select(e => string.Join(" | ", e.Split('\n').Take(3))).Distinct().Take(10)));
    }

    private static string Shown(System.Text.Json.Nodes.JsonNode ev)
    {
        try
        {
            var s = ev.ToJsonString();
            return s.Length > 600 ? s[..600] + "…" : s;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or System.Text.Json.JsonException)
        {
            return "(not printable: " + ex.Message + ")";
        }
    }
}
