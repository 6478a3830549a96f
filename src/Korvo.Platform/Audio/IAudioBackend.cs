namespace Korvo.Platform.Audio;

/// <summary>
/// Low-level audio output. A backend without a device implements it silently.
/// Clips are 16-bit PCM; handles are backend objects.
/// </summary>
public interface IAudioBackend
{
    bool HasDevice { get; }

    /// <summary>Loads a clip from a WAV or OGG file; null when it cannot be read.</summary>
    object? LoadClip(string filePath);

    /// <summary>Makes a clip from mono 16-bit samples.</summary>
    object? CreateClip(short[] samples, int sampleRate);

    /// <summary>Starts a voice playing the clip from its start; returns the voice (or null).</summary>
    object? Play(object clip, float volume, bool loop);

    void Stop(object voice);

    bool IsPlaying(object voice);

    void SetVolume(object voice, float volume);

    /// <summary>Called once a frame (streams, loops).</summary>
    void Update();
}
