namespace Korvo.Tambola;

/// <summary>Uniform random integers for dealing tickets and drawing numbers; injectable so tests can seed it.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, <paramref name="maxExclusive"/>); <paramref name="maxExclusive"/> is at least 1.</summary>
    int Next(int maxExclusive);
}
