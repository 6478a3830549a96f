namespace Korvo.Client.Tests.Offline;

/// <summary>A random source that hands out the given values in order (each must lie in the asked range).</summary>
internal sealed class ScriptedRandom(params int[] values) : Random
{
    private int _next;

    public int Used => _next;

    public override int Next(int minValue, int maxValue)
    {
        Assert.True(_next < values.Length, "the dice script ran out after " + values.Length + " draws");
        var v = values[_next++];
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }
}
