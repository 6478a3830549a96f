/*
 * Plays the dashboard music and three effects through raylib into a PulseAudio null sink and
 * judges what was mixed. One test runs three stretches in order: music alone, sound switched off,
 * then the effects one at a time with music off. Each stretch is bracketed by readings of
 * MixTap.Frames, and the levels are computed from those positions only after all playing is over.
 * Wait drives both the host's frames and the passage of time, so positions, windows and clip
 * lengths share the device's frame count.
 */
using System.Diagnostics;
using Korvo.Game.Core;
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Screens;
using Korvo.Platform.Headless;
using Korvo.Platform.RaylibBackend.Audio;
using Korvo.Platform.Services;
using Raylib_cs;
using Xunit.Abstractions;

namespace Korvo.Audio.Tests;

/// <summary>
/// The game's clips played through raylib's real audio device, its mix recorded: each clip sounds where it was
/// played and for about its length, and nothing sounds with "SOUND" off.
/// </summary>
public sealed class GameSoundTests(ITestOutputHelper output)
{
    private const float SoundingLevel = 0.003f; // about -50 dBFS
    private const float SilenceLevel = 1e-4f; // -80 dBFS
    private const int SinkRate = 48000; // raylib opens the device at the sink's own rate
    private const double Onset = 0.25; // seconds a clip may take to reach the mix after it is played

    [PulseFact]
    public void DashboardMusicAndEffectsReachTheMixAndSoundOffIsSilent()
    {
        var root = Path.Combine(Path.GetTempPath(), "korvo-audio-tests", Guid.NewGuid().ToString("N"));
        // The sink starts before the backend opens its device, and the using declarations dispose
        // them in reverse, after the finally block has detached the tap.
        using var sink = PulseSink.Start(SinkRate);
        using var backend = new RaylibAudio();
        Assert.True(backend.HasDevice, "raylib opened no audio device on the PulseAudio null sink: " + sink.Log);
        MixTap.Attach();
        var host = new HeadlessHost();
        var services = PlatformServices.CreateForTests(root, host.MainThread);
        try
        {
            using (new ClientContext(host, services).Enter())
            {
                const double rate = SinkRate;
                var audio = new AudioService(backend, Path.Combine(AppContext.BaseDirectory, "assets"));
                Wait(host, 0.1); // the stream has started
                // Both are read together so that the report can divide the frames mixed by the
                // time elapsed and show the real rate beside the nominal 48000.
                var (flowing, clock) = (MixTap.Frames, Stopwatch.StartNew());
                host.Screens.Register("LudoDashBoard", (r, _) => SharedObjects.AddSound(r, music: true, audio));

                var musicStart = MixTap.Frames;
                host.Screens.LoadScreenImmediate("LudoDashBoard");
                host.StepFrames();
                var sm = SoundManager.Inst!;
                Wait(host, 1.0);
                var musicEnd = MixTap.Frames;

                GamePrefs.SetInt("SOUND", 0);
                host.StepFrames();
                // Music mixed before the switch took effect gets this long to die away; offStart
                // is read afterwards so that it cannot count against the silence check.
                Wait(host, Onset);
                var offStart = MixTap.Frames;
                SoundManager.PlayClick();
                sm.PlaySound(sm.DiceRoll);
                Wait(host, 0.8);
                var offEnd = MixTap.Frames;

                GamePrefs.SetInt("SOUND", 1);
                // Music must be off here, or it would fill the quiet gaps and be measured as part
                // of the effects.
                sm.OnMusic = false;
                host.StepFrames();
                var effects = new List<(string Name, long At, double Seconds)>();
                foreach (var (name, clip) in new[] { ("ButtonClick", sm.ButtonClick), ("DiceRoll", sm.DiceRoll), ("TokenKill", sm.TokenKill) })
                {
                    var seconds = ClipSeconds(Path.Combine(audio.AssetsFolder, SoundClips.Folder, name + ".ogg"));
                    effects.Add((name, MixTap.Frames, seconds));
                    sm.PlaySound(clip);
                    // The extra half second leaves quiet after the clip, which the next effect's
                    // 0.3 s "before" window relies on.
                    Wait(host, seconds + 0.5);
                }

                var end = MixTap.Frames;

                var report = new List<string> { $"{end - flowing} frames mixed in {clock.Elapsed.TotalSeconds:F2} s ({(end - flowing) / clock.Elapsed.TotalSeconds:F0} a second), blocks of up to {MixTap.LargestBlock}" };
                var music = MixTap.Rms(musicStart + Frames(Onset, rate), musicEnd);
                report.Add($"Music: rms {Db(music):F1} dBFS");
                var offPeak = MixTap.Peak(offStart, offEnd);
                report.Add($"sound off (click + dice): peak {Db(offPeak):F1} dBFS");
                // Failures are collected rather than asserted at once, so one run reports every
                // measurement even when several checks fail.
                var failures = new List<string>();
                if (music < 0.01)
                {
                    failures.Add("dashboard music is not in the mix");
                }

                if (offPeak > SilenceLevel)
                {
                    failures.Add("with SOUND off the click and dice roll reached the mix");
                }

                for (var i = 0; i < effects.Count; i++)
                {
                    var (name, at, seconds) = effects[i];
                    // An effect's search ends where the next one was played, or at the end of the
                    // recording for the last, so a neighbour's sound is not credited to it.
                    var next = i + 1 < effects.Count ? effects[i + 1].At : end;
                    // For the first effect this window reaches back into the sound-off stretch, so
                    // it also needs that stretch to be silent.
                    var before = MixTap.Peak(at - Frames(0.3, rate), at);
                    var sounding = MixTap.Sounding(at, next, SoundingLevel);
                    var rms = MixTap.Rms(at, at + Frames(seconds + Onset, rate));
                    var line = $"{name} ({seconds:F3} s): before peak {Db(before):F1} dBFS, window rms {Db(rms):F1} dBFS";
                    if (sounding is { } s)
                    {
                        line += $", sounds from +{(s.First - at) / rate:F3} s for {(s.Last - s.First) / rate:F3} s";
                        if ((s.First - at) / rate > Onset)
                        {
                            failures.Add($"{name} started late");
                        }

                        var length = (s.Last - s.First) / rate;
                        // The lower bound is loose because quiet parts at a clip's ends may stay
                        // under SoundingLevel; a 0.4 s clip passes between 0.2 s and 0.45 s.
                        if (length < seconds * 0.5 || length > seconds + 0.05)
                        {
                            failures.Add($"{name} sounded {length:F3} s, the clip is {seconds:F3} s");
                        }
                    }
                    else
                    {
                        failures.Add($"{name} is not in the mix");
                    }

                    if (before > SilenceLevel)
                    {
                        failures.Add($"the mix is not silent before {name}");
                    }

                    report.Add(line);
                }

                foreach (var line in report)
                {
                    output.WriteLine(line);
                }

                Assert.True(failures.Count == 0, string.Join("; ", failures) + Environment.NewLine + string.Join(Environment.NewLine, report));
            }
        }
        finally
        {
            MixTap.Detach();
            // ToArray takes a snapshot, since destroying a child may change the collection being
            // walked.
            foreach (var top in host.Root.Children.ToArray())
            {
                top.DestroyImmediate();
            }

            services.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    private static long Frames(double seconds, double rate) => (long)(seconds * rate);

    /// <summary>
    /// The floor of 1e-9 makes pure silence read -180 dB instead of minus infinity.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    private static double ClipSeconds(string file)
    {
        var wave = Raylib.LoadWave(file);
        try
        {
            return wave.SampleCount / (double)wave.SampleRate;
        }
        finally
        {
            // The wave's samples lie in unmanaged memory, so they are released even if reading the
            // length throws.
            Raylib.UnloadWave(wave);
        }
    }

    // Keeps the host's frames running until the device has mixed another <paramref name="seconds"/> of sound (the
    // stream's own clock, so a slow machine only makes the test slower).
    private static void Wait(HeadlessHost host, double seconds)
    {
        var until = MixTap.Frames + Frames(seconds, SinkRate);
        var clock = Stopwatch.StartNew();
        while (MixTap.Frames < until)
        {
            // The limit is wall-clock time, because a stalled device would leave the frame count
            // still and the loop would never end.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the audio device stopped asking for frames");
            host.StepFrames();
            Thread.Sleep(5);
        }
    }
}
