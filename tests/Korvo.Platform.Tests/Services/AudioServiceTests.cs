/*
 * Tests AudioService and its sources against a backend that plays nothing but writes down each
 * play, stop and volume call. A test loads or creates clips, drives a source through its
 * properties, and compares the resulting call list, so both the calls and their order matter. Clip
 * files live in a temporary folder and log messages land in a ListLogger. The test framework makes
 * a new class instance per test, so these lists start empty.
 */
using Korvo.Platform.Audio;
using Korvo.Platform.Services;
using Microsoft.Extensions.Logging;

namespace Korvo.Platform.Tests.Services;

public sealed class AudioServiceTests : IDisposable
{
    private readonly TempFolder _assets = new();
    private readonly RecordingBackend _backend = new();
    private readonly ListLogger _log = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Clips_load_by_name_and_play_from_the_start_cutting_the_previous_one()
    {
        Directory.CreateDirectory(_assets.File("sounds/voices"));
        // One byte is enough content, because the recording backend looks only at the file name.
        File.WriteAllBytes(_assets.File("sounds/click.wav"), [1]);
        File.WriteAllBytes(_assets.File("sounds/voices/n7.ogg"), [1]);
        File.WriteAllBytes(_assets.File("sounds/readme.txt"), [1]);
        var audio = new AudioService(_backend, _assets.Path, _log);
        // The text file is not counted. Names are relative to the loaded folder and lose their
        // extension, so voices/n7.ogg becomes voices/n7.
        Assert.Equal(2, audio.LoadFolder("sounds"));
        Assert.True(audio.Contains("click") && audio.Contains("voices/n7"));
        var beep = audio.Create("beep", new short[100], 22050);

        var source = audio.CreateSource();
        source.Play(audio.Get("click"));
        source.Play(beep);
        // One source holds one voice: the old one is stopped before the new one starts. The number
        // is the volume and the last word tells whether it loops.
        Assert.Equal(["play click.wav 1 False", "stop click.wav", "play samples 1 False"], _backend.Calls);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Mute_volume_loop_and_enable_control_the_voice()
    {
        var audio = new AudioService(_backend, _assets.Path, _log);
        var music = audio.CreateSource();
        music.Clip = audio.Create("music", new short[10], 8000);
        music.Loop = true;
        music.Volume = 0.65f;
        // Setting this on a source that is already enabled starts nothing; it takes effect when
        // Enabled goes from false to true.
        music.PlayOnEnable = true;
        music.Play();
        // Muting keeps the voice alive at volume 0, so unmuting restores 0.65 without a restart.
        music.Mute = true;
        music.Mute = false;
        music.Enabled = false;
        music.Play(); // disabled sources stay quiet
        // Disabling stopped the voice, so enabling starts a new one from PlayOnEnable, with the
        // volume and loop setting kept.
        music.Enabled = true;
        Assert.Equal(["play samples 0.65 True", "volume 0", "volume 0.65", "stop samples", "play samples 0.65 True"], _backend.Calls);
    }

    [Fact]
    public void Without_a_device_everything_is_silent_and_said_once()
    {
        File.WriteAllBytes(_assets.File("click.wav"), [1]);
        // A null backend stands for a machine without audio. Loading and playing still go through,
        // but no voice results, and the notice is logged once for all these calls.
        var audio = new AudioService(null, _assets.Path, _log);
        Assert.True(audio.IsSilent);
        var source = audio.CreateSource();
        source.Play(audio.Load("click", "click.wav"));
        Assert.False(source.IsPlaying);
        Assert.Single(_log.Lines, l => l == "no audio device, running silent");
    }

    [Fact]
    public void Missing_and_escaping_clips_are_refused_and_logged()
    {
        var audio = new AudioService(_backend, _assets.Path, _log);
        Assert.Null(audio.Load("x", "../outside.wav"));
        Assert.Null(audio.Load("y", "nope.wav"));
        Assert.Null(audio.Get("nope"));
        Assert.Null(audio.Get("nope"));
        // The two lookups of the same unknown name leave a single line, so a sound requested over
        // and over cannot flood the log.
        Assert.Single(_log.Lines, l => l == "no clip named nope");
        audio.CreateSource().Play(audio.Get("nope")); // no clip: nothing happens
        Assert.Empty(_backend.Calls);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Voice has no equality of its own, so entries are told apart by reference and two plays
        /// of one clip stay separate.
        /// </summary>
        private readonly HashSet<object> _playing = [];

        public List<string> Calls { get; } = [];

        public bool HasDevice => true;

        public object? LoadClip(string filePath) => Path.GetFileName(filePath);

        public object? CreateClip(short[] samples, int sampleRate) => "samples";

        public object? Play(object clip, float volume, bool loop)
        {
            // Invariant formatting keeps the decimal point in 0.65 whatever the culture of the
            // machine.
            Calls.Add(FormattableString.Invariant($"play {clip} {volume} {loop}"));
            var voice = new Voice(clip);
            _playing.Add(voice);
            return voice;
        }

        public void Stop(object voice)
        {
            // The cast accepts only handles that Play returned.
            Calls.Add($"stop {((Voice)voice).Clip}");
            _playing.Remove(voice);
        }

        /// <summary>
        /// A voice plays until Stop is called; nothing here lets it run out by itself.
        /// </summary>
        public bool IsPlaying(object voice) => _playing.Contains(voice);

        public void SetVolume(object voice, float volume) => Calls.Add(FormattableString.Invariant($"volume {volume}"));

        public void Update()
        {
        }

        private sealed class Voice(object clip)
        {
            public object Clip { get; } = clip;
        }
    }
}

internal sealed class ListLogger : ILogger
{
    public List<string> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (Lines)
        {
            // Stores the rendered message without level or category, which is why tests can
            // compare whole lines.
            Lines.Add(formatter(state, exception));
        }
    }
}
