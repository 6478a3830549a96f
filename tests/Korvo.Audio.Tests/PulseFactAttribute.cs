namespace Korvo.Audio.Tests;

/// <summary>A test that needs a PulseAudio server to record into; skipped, saying why, where it is not installed.</summary>
internal sealed class PulseFactAttribute : FactAttribute
{
    public PulseFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the recorded-audio test runs on Linux (PulseAudio null sink)";
        }
        else if (PulseSink.Executable == null)
        {
            Skip = "pulseaudio is not installed (apt-get install pulseaudio): no audio sink to record";
        }
    }
}
