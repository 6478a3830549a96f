/*
 * Checks sound effects, background music and the spinning coin by stepping a headless host.
 * SoundHost loads one screen with the shared sound objects and routes their audio to a backend
 * that plays nothing but keeps a record of each voice started. Tests change the sound preference
 * or the music flag, step frames where the change is picked up per frame, and then read the music
 * source or the recorded voices. The rotation test needs no audio and builds a bare host of its
 * own.
 */
using Korvo.Game.Ludo.Lobby;
using Korvo.Game.Screens;
using Korvo.Platform.Audio;
using Korvo.Platform.Headless;
using Korvo.Platform.Services;

namespace Korvo.Client.Tests.Lobby;

public class SoundTests
{
    [Fact]
    public void EffectsPlayFromTheStartCuttingOffTheLastAndStaySilentWithSoundOff()
    {
        using var h = new SoundHost("LudoDashBoard");
        var sm = SoundManager.Inst!;
        sm.PlaySound(sm.DiceRoll);
        sm.PlaySound(sm.ButtonClick);
        // The looping music voice is filtered out, which leaves the effects in the order they were
        // started.
        Assert.Equal(["DiceRoll", "ButtonClick"], h.Backend.Started.Where(v => !v.Loop).Select(v => v.Clip));
        Assert.True(h.Backend.Started.First(v => v.Clip == "DiceRoll").Stopped, "the second effect cut the first off");

        GamePrefs.SetInt("SOUND", 0);
        // Counted after the preference changes and with no frame in between, so any difference
        // could come only from PlayClick.
        var before = h.Backend.Started.Count;
        SoundManager.PlayClick();
        Assert.Equal(before, h.Backend.Started.Count);
    }

    [Fact]
    public void DashboardMusicFollowsSoundAndOnMusicWithinAFrame()
    {
        using var h = new SoundHost("LudoDashBoard");
        var music = SoundManager.Inst!.Music!;
        Assert.True(music.Enabled);
        Assert.Contains(h.Backend.Started, v => v is { Clip: "Music", Loop: true, Stopped: false });

        GamePrefs.SetInt("SOUND", 0);
        h.Host.StepFrames();
        Assert.False(music.Enabled);
        Assert.All(h.Backend.Started.Where(v => v.Clip == "Music"), v => Assert.True(v.Stopped));

        GamePrefs.SetInt("SOUND", 1);
        // Sound is on again here, so it is OnMusic alone that keeps the source off in the next
        // frame.
        SoundManager.Inst.OnMusic = false;
        h.Host.StepFrames();
        Assert.False(music.Enabled);
        SoundManager.Inst.OnMusic = true;
        h.Host.StepFrames();
        Assert.True(music.Enabled);
    }

    /// <summary>
    /// Apart from the screen name, LudoPlay gets the same sound objects as the dashboard, so this
    /// shows that the per-frame switching depends on the screen. If the source starts enabled,
    /// OnMusic becomes false and SOUND is 0; either would silence the dashboard, yet here the
    /// source must not change.
    /// </summary>
    [Theory]
    [InlineData("LudoPlay")]
    [InlineData("GameSelection")]
    public void MatchAndSelectionScreensKeepTheirMusicSourceAsDesigned(string screen)
    {
        using var h = new SoundHost(screen);
        var music = SoundManager.Inst!.Music!;
        var designed = music.Enabled;
        GamePrefs.SetInt("SOUND", 0);
        SoundManager.Inst.OnMusic = !designed;
        h.Host.StepFrames(3);
        Assert.Equal(designed, music.Enabled);
    }

    [Fact]
    public void RotateSpinsAboutTheVerticalAxisAtAHundredDegreesASecond()
    {
        var host = new HeadlessHost();
        host.Screens.Register("S", (root, _) =>
        {
            var coin = root.AddChild("Coin");
            coin.LocalScale = new System.Numerics.Vector3(2, 2, 1);
            coin.LocalRotation = 30;
            coin.AddComponent<Rotate>();
        });
        host.Screens.LoadScreenImmediate("S");
        host.StepFrames();
        var rotate = host.FindRequired("Coin").GetComponent<Rotate>()!;
        var start = rotate.angle_y;
        host.Advance(0.9);
        // The start angle is subtracted because a frame has already run. At 100 degrees a second,
        // 0.9 s gives 90 degrees, and the range leaves room for whole frames.
        var turned = rotate.angle_y - start;
        Assert.InRange(turned, 89f, 92f);
        var coin = host.FindRequired("Coin");
        // The turn shows as a narrowing width: the designed X scale 2 is multiplied by the cosine,
        // so 60 degrees would give 1. Height and the designed 30 degree tilt stay untouched.
        Assert.Equal(2 * MathF.Cos(rotate.angle_y * MathF.PI / 180f), coin.LocalScale.X, 3);
        Assert.Equal(2f, coin.LocalScale.Y);
        Assert.Equal(30f, coin.LocalRotation);
    }

    /// <summary>A host whose audio records every voice, with one registered screen carrying the sound set.</summary>
    private sealed class SoundHost : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "korvo-sound-tests", Guid.NewGuid().ToString("N"));
        private readonly IDisposable _scope;

        public SoundHost(string screen)
        {
            Host = new HeadlessHost();
            Services = PlatformServices.CreateForTests(_root, Host.MainThread);
            _scope = new ClientContext(Host, Services).Enter();
            // Backend is already set here, because property initializers run before the
            // constructor body.
            Audio = new AudioService(Backend, Path.Combine(AppContext.BaseDirectory, "assets"));
            Host.Screens.Register(screen, (root, _) => SharedObjects.AddSound(root, music: screen != "GameSelection", Audio));
            Host.Screens.LoadScreenImmediate(screen);
            Host.StepFrames();
        }

        public HeadlessHost Host { get; }

        public PlatformServices Services { get; }

        public AudioService Audio { get; }

        public RecordingAudio Backend { get; } = new();

        public void Dispose()
        {
            foreach (var top in Host.Root.Children.ToArray())
            {
                top.DestroyImmediate();
            }

            // The context is left only after the scene objects are destroyed, and the folder is
            // deleted once the services using it are disposed.
            _scope.Dispose();
            Services.Dispose();
            Directory.Delete(_root, recursive: true);
        }
    }

    private sealed class RecordingAudio : IAudioBackend
    {
        public List<Voice> Started { get; } = [];

        public bool HasDevice => true;

        /// <summary>
        /// A clip is represented by its bare file name, which is what the tests compare. A missing
        /// file gives null, so the sound files must be present under the assets folder.
        /// </summary>
        public object? LoadClip(string filePath) => File.Exists(filePath) ? Path.GetFileNameWithoutExtension(filePath) : null;

        public object? CreateClip(short[] samples, int sampleRate) => "samples";

        public object? Play(object clip, float volume, bool loop)
        {
            var v = new Voice((string)clip, loop);
            Started.Add(v);
            return v;
        }

        public void Stop(object voice) => ((Voice)voice).Stopped = true;

        /// <summary>
        /// A voice never ends by itself here; it counts as playing until Stop is called on it.
        /// </summary>
        public bool IsPlaying(object voice) => !((Voice)voice).Stopped;

        public void SetVolume(object voice, float volume)
        {
        }

        public void Update()
        {
        }

        public sealed class Voice(string clip, bool loop)
        {
            public string Clip { get; } = clip;

            public bool Loop { get; } = loop;

            public bool Stopped { get; set; }
        }
    }
}
