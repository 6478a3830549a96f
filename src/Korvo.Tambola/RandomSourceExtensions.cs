/*
 * Shuffles an array in place by swapping each slot, from the last down to index 1, with a drawn
 * slot at or below it.
 */
namespace Korvo.Tambola;

public static class RandomSourceExtensions
{
    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(this IRandomSource random, T[] values)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(values);
        for (int i = values.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (values[i], values[j]) = (values[j], values[i]);
        }
    }
}
