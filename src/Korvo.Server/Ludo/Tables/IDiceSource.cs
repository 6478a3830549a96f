using System.Security.Cryptography;

namespace Korvo.Server.Ludo.Tables;

/// <summary>Dice values 1..6.</summary>
public interface IDiceSource
{
    int Roll();
}

/// <summary>Uniform dice from the operating system's cryptographically secure generator.</summary>
public sealed class CryptoDice : IDiceSource
{
    public int Roll() => RandomNumberGenerator.GetInt32(1, 7);
}

/// <summary>Reproducible dice from a seed (setting Ludo:DiceSeed).</summary>
public sealed class SeededDice(int seed) : IDiceSource
{
    private readonly Random random = new(seed);

    public int Roll() => random.Next(1, 7);
}
