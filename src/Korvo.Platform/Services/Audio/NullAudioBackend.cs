using Korvo.Platform.Audio;

namespace Korvo.Platform.Services;

/// <summary>The backend used without an audio device: clips load (if their files exist) and nothing is heard.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public object? LoadClip(string filePath) => File.Exists(filePath) ? new SilentClip(filePath) : null;

    public object? CreateClip(short[] samples, int sampleRate) => new SilentClip("samples");

    public object? Play(object clip, float volume, bool loop) => null;

    public void Stop(object voice)
    {
    }

    public bool IsPlaying(object voice) => false;

    public void SetVolume(object voice, float volume)
    {
    }

    public void Update()
    {
    }

    private sealed record SilentClip(string Source);
}
