namespace Korvo.Tambola;

/// <summary>A reproducible generator of a fixed seed, for tests and replays. Not for real matches.</summary>
public sealed class SeededRandomSource(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}
