using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Tests.Ludo;

/// <summary>Gives the queued values first, then seeded random ones.</summary>
internal sealed class ScriptedDice(int seed = 1) : IDiceSource
{
    private readonly Random random = new(seed);

    public Queue<int> Next { get; } = new();

    public int Roll() => Next.Count > 0 ? Next.Dequeue() : random.Next(1, 7);
}
