/*
 * Plays clips through raylib voices that are pooled per clip. LoadClip and CreateClip make a Clip,
 * Play borrows a Voice from it, and that Voice object is the handle Stop, IsPlaying and SetVolume
 * take back. Looping is done here rather than by raylib: Play lists the voice in _looping, and
 * Update, which has to be called regularly, starts it again once it has ended. Dispose unloads the
 * sounds before it closes the device, and from then on playback calls do nothing.
 */
using Korvo.Platform.Audio;
using Raylib_cs;

namespace Korvo.Platform.RaylibBackend.Audio;

/// <summary>
/// Audio through raylib's device. Each clip is a sound with aliases as extra voices, so the same clip can overlap
/// itself. Looping voices are restarted when they end. Without a device everything is silent: clips still load
/// (so names resolve) and nothing plays.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    /// <summary>
    /// Holds only clips that own a raylib sound, because Dispose unloads each entry; silent clips
    /// are handed out without being added.
    /// </summary>
    private readonly List<Clip> _clips = [];
    /// <summary>
    /// Can still hold a voice whose Loop is now false, when a looping voice was taken over for a
    /// one-shot sound, so Update checks the flag as well.
    /// </summary>
    private readonly List<Voice> _looping = [];
    private bool _disposed;

    public RaylibAudio()
    {
        // Has to come before InitAudioDevice, since opening the device is what makes libasound
        // print.
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        HasDevice = Raylib.IsAudioDeviceReady();
    }

    public bool HasDevice { get; }

    public object? LoadClip(string filePath)
    {
        // Checked before the device, so a missing file gives null on a silent machine too.
        if (!File.Exists(filePath))
        {
            return null;
        }

        if (!HasDevice)
        {
            return new Clip(default, hasSound: false);
        }

        var wave = Raylib.LoadWave(filePath);
        if (!Raylib.IsWaveValid(wave))
        {
            return null;
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the wave's buffer can go at once.
        Raylib.UnloadWave(wave);
        return Keep(sound);
    }

    public object? CreateClip(short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (!HasDevice)
        {
            return new Clip(default, hasSound: false);
        }

        if (samples.Length == 0 || sampleRate <= 0)
        {
            return null;
        }

        // The array needs pinning only while raylib copies from it. Data points into managed
        // memory, so this wave must not go to UnloadWave.
        fixed (short* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames (mono)
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            return Keep(Raylib.LoadSoundFromWave(wave));
        }
    }

    public object? Play(object clip, float volume, bool loop)
    {
        if (clip is not Clip c || !c.HasSound || _disposed)
        {
            return null;
        }

        var voice = c.FreeVoice();
        if (voice == null)
        {
            return null;
        }

        voice.Loop = loop;
        voice.Stopped = false;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice.Sound);
        // A voice taken over while looping is already listed; a second entry would outlive the
        // single Remove in Stop.
        if (loop && !_looping.Contains(voice))
        {
            _looping.Add(voice);
        }

        return voice;
    }

    public void Stop(object voice)
    {
        if (voice is Voice v && !_disposed)
        {
            v.Stopped = true;
            v.Loop = false;
            _looping.Remove(v);
            Raylib.StopSound(v.Sound);
        }
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart by the
    /// next Update.
    /// </summary>
    public bool IsPlaying(object voice) =>
        voice is Voice v && !_disposed && !v.Stopped && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void SetVolume(object voice, float volume)
    {
        if (voice is Voice v && !_disposed)
        {
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Update()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var v in _looping)
        {
            if (v.Loop && !v.Stopped && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (HasDevice)
        {
            foreach (var c in _clips)
            {
                c.Unload();
            }

            Raylib.CloseAudioDevice();
        }

        _clips.Clear();
        _looping.Clear();
    }

    private Clip Keep(Sound sound)
    {
        var clip = new Clip(sound, hasSound: true);
        _clips.Add(clip);
        return clip;
    }

    private sealed class Clip(Sound sound, bool hasSound)
    {
        private readonly List<Voice> _voices = [];

        public bool HasSound { get; } = hasSound;

        /// <summary>A voice that is not playing (the sound itself first, then aliases, then the oldest one).</summary>
        public Voice? FreeVoice()
        {
            if (_voices.Count == 0)
            {
                _voices.Add(new Voice(sound, isAlias: false));
            }

            foreach (var v in _voices)
            {
                // A looping voice that has just ended is still in use, as Update is about to
                // restart it; only Stop or a later one-shot makes it free.
                if ((v.Stopped || !v.Loop) && !Raylib.IsSoundPlaying(v.Sound))
                {
                    return v;
                }
            }

            if (_voices.Count < MaxVoicesPerClip)
            {
                var alias = new Voice(Raylib.LoadSoundAlias(sound), isAlias: true);
                _voices.Add(alias);
                return alias;
            }

            // With all 8 voices busy, a ninth Play cuts off the front one. Moving it to the back
            // makes a tenth take the next voice instead of the same one again.
            var oldest = _voices[0];
            _voices.RemoveAt(0);
            _voices.Add(oldest);
            Raylib.StopSound(oldest.Sound);
            return oldest;
        }

        public void Unload()
        {
            // Aliases share the sample data of the sound, so they go first. IsAlias decides, not
            // the position, because FreeVoice reorders the list.
            foreach (var v in _voices)
            {
                if (v.IsAlias)
                {
                    Raylib.UnloadSoundAlias(v.Sound);
                }
            }

            Raylib.UnloadSound(sound);
        }
    }

    private sealed class Voice(Sound sound, bool isAlias)
    {
        public Sound Sound { get; } = sound;

        public bool IsAlias { get; } = isAlias;

        public bool Loop { get; set; }

        public bool Stopped { get; set; }
    }
}
