using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvo.Audio.Tests;

/// <summary>
/// Records raylib's final mix (what the device is sent, after every voice is mixed and its volume applied) as a
/// mono stream, and counts its frames so a test can mark where in the stream it played something.
/// </summary>
internal static unsafe class MixTap
{
    private const int Channels = 2; // raylib's device format: interleaved float stereo
    private const int Capacity = 48000 * 60;

    private static readonly float[] Mono = new float[Capacity];
    private static long _frames;

    /// <summary>Frames mixed since <see cref="Attach"/>.</summary>
    public static long Frames => Interlocked.Read(ref _frames);

    /// <summary>The most frames the device asked for at once.</summary>
    public static long LargestBlock { get; private set; }

    public static void Attach()
    {
        Interlocked.Exchange(ref _frames, 0);
        LargestBlock = 0;
        Raylib.AttachAudioMixedProcessor(&OnMix);
    }

    public static void Detach() => Raylib.DetachAudioMixedProcessor(&OnMix);

    /// <summary>Root mean square of the recorded frames [from, to).</summary>
    public static double Rms(long from, long to)
    {
        (from, to) = Clamp(from, to);
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += Mono[i] * (double)Mono[i];
        }

        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }

    public static float Peak(long from, long to)
    {
        (from, to) = Clamp(from, to);
        var peak = 0f;
        for (var i = from; i < to; i++)
        {
            peak = Math.Max(peak, Math.Abs(Mono[i]));
        }

        return peak;
    }

    /// <summary>The first and last frame in [from, to) louder than <paramref name="level"/>; null when none is.</summary>
    public static (long First, long Last)? Sounding(long from, long to, float level)
    {
        (from, to) = Clamp(from, to);
        long first = -1, last = -1;
        for (var i = from; i < to; i++)
        {
            if (Math.Abs(Mono[i]) > level)
            {
                if (first < 0)
                {
                    first = i;
                }

                last = i;
            }
        }

        return first < 0 ? null : (first, last);
    }

    private static (long, long) Clamp(long from, long to)
    {
        var end = Math.Min(Math.Min(to, Frames), Capacity);
        return (Math.Clamp(from, 0, end), end);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMix(void* buffer, uint frames)
    {
        var data = (float*)buffer;
        var start = Interlocked.Read(ref _frames);
        for (long i = 0; i < frames; i++)
        {
            var at = start + i;
            if (at < Capacity)
            {
                Mono[at] = (data[i * Channels] + data[(i * Channels) + 1]) * 0.5f;
            }
        }

        LargestBlock = Math.Max(LargestBlock, frames);
        Interlocked.Add(ref _frames, frames);
    }
}
