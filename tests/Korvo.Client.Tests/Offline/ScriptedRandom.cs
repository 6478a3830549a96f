namespace Korvo.Client.Tests.Offline;

/// <summary>A random source that hands out the given values in turn (each must lie in the asked range).</summary>
internal sealed class ScriptedRandom(params int[] values) : Random
{
    private int _next;

    public override int Next(int minValue, int maxValue)
    {
        var v = values[_next++ % values.Length];
        Assert.InRange(v, minValue, maxValue - 1);
        return v;
    }
}
