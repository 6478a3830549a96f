/*
 * Draws a trivial scene for a set time and reports it in the line format that RunProbe timestamps
 * and Scenarios parses. The clock starts once the window exists, so the run length leaves out
 * window creation.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Korvo.Client.Bench;

/// <summary>
/// The floor: the smallest Raylib-cs window (same size, a rectangle and a line of text each frame at 60 fps),
/// printing the same timing lines as the client.
/// </summary>
internal static class FloorWindow
{
    public static int Run(double seconds, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "floor");
        Raylib.SetTargetFPS(60);
        Console.Out.WriteLine("timing: window");
        var clock = Stopwatch.StartNew();
        var first = true;
        var last = 0.0;
        var intervals = new List<double>();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawRectangle(40, 40, width / 2, height / 4, Color.Gold);
            Raylib.DrawText("floor", 60, 60, 40, Color.White);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.Out.WriteLine("timing: first-frame");
                // Both screen names come right after the first frame, so the login and board
                // scenarios can each wait on this one window.
                Console.Out.WriteLine("timing: screen Login");
                Console.Out.WriteLine("timing: screen LudoPlay");
            }
            else
            {
                // The first frame has no predecessor, so N frames give N - 1 intervals.
                intervals.Add(clock.Elapsed.TotalMilliseconds - last);
            }

            last = clock.Elapsed.TotalMilliseconds;
        }

        intervals.Sort();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing: frames LudoPlay {intervals.Count} interval-median {intervals[intervals.Count / 2]:F2} ms"));
        // Printed before the window closes, because quit time runs from this line to process exit
        // and should include the teardown.
        Console.Out.WriteLine("timing: total");
        Raylib.CloseWindow();
        return 0;
    }
}
