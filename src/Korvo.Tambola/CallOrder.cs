namespace Korvo.Tambola;

/// <summary>The order in which a match calls its numbers.</summary>
public static class CallOrder
{
    /// <summary>Every number 1…<paramref name="maxNumber"/> once, in a uniformly random order.</summary>
    public static int[] Draw(int maxNumber, IRandomSource random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxNumber, 1);
        ArgumentNullException.ThrowIfNull(random);
        int[] order = Enumerable.Range(1, maxNumber).ToArray();
        random.Shuffle(order);
        return order;
    }
}
