namespace Korvo.Platform.Services;

/// <summary>
/// Plays one clip at a time: <see cref="Play"/> starts the clip from its start, cutting off what was playing.
/// Mute keeps playing silently; disabling stops it, and enabling plays again when <see cref="PlayOnEnable"/> is set.
/// </summary>
public sealed class AudioSource
{
    private readonly AudioService _audio;
    private object? _voice;
    private float _volume = 1f;
    private bool _mute;
    private bool _enabled = true;

    internal AudioSource(AudioService audio) => _audio = audio;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Start the clip when the source becomes enabled (background music).</summary>
    public bool PlayOnEnable { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                Stop();
            }
            else if (PlayOnEnable)
            {
                Play();
            }
        }
    }

    public bool IsPlaying
    {
        get
        {
            try
            {
                return _voice != null && _audio.Backend.IsPlaying(_voice);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _audio.Report("audio backend failed", ex);
                return false;
            }
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start; nothing happens without a clip or while disabled.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null || !_enabled)
        {
            return;
        }

        try
        {
            _voice = _audio.Backend.Play(Clip.Handle, EffectiveVolume, Loop);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _voice = null;
            _audio.Report($"clip {Clip.Name} cannot be played", ex);
        }
    }

    /// <summary>Sets the clip and plays it from its start.</summary>
    public void Play(AudioClip? clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop()
    {
        var voice = _voice;
        _voice = null;
        if (voice == null)
        {
            return;
        }

        try
        {
            _audio.Backend.Stop(voice);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _audio.Report("audio backend failed to stop a voice", ex);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_voice == null)
        {
            return;
        }

        try
        {
            _audio.Backend.SetVolume(_voice, EffectiveVolume);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _audio.Report("audio backend failed to set the volume", ex);
        }
    }
}
