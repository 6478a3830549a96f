using System.Security.Cryptography;

namespace Korvo.Tambola;

/// <summary>The cryptographically secure generator; the source for real matches.</summary>
public sealed class SecureRandomSource : IRandomSource
{
    public static SecureRandomSource Shared { get; } = new();

    public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);
}
