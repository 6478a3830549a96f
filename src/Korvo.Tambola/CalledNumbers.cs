namespace Korvo.Tambola;

/// <summary>The numbers called in a match, in call order, with constant-time lookup.</summary>
public sealed class CalledNumbers
{
    private readonly bool[] _called;
    private readonly List<int> _sequence = [];

    public CalledNumbers(int maxNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxNumber, 1);
        MaxNumber = maxNumber;
        _called = new bool[maxNumber + 1];
    }

    public int MaxNumber { get; }

    public int Count => _sequence.Count;

    /// <summary>The calls so far, oldest first (the "open_seq" of "CN" and "RJTT").</summary>
    public IReadOnlyList<int> Sequence => _sequence;

    /// <summary>The latest call, or 0 before the first.</summary>
    public int Last => _sequence.Count == 0 ? 0 : _sequence[^1];

    public bool Contains(int number) => number >= 1 && number <= MaxNumber && _called[number];

    /// <summary>Records a call; false (and nothing recorded) for a number outside 1…max or already called.</summary>
    public bool Add(int number)
    {
        if (number < 1 || number > MaxNumber || _called[number])
        {
            return false;
        }
        _called[number] = true;
        _sequence.Add(number);
        return true;
    }

    /// <summary>The calls of a received sequence; entries outside the range or repeated are skipped.</summary>
    public static CalledNumbers From(int maxNumber, IEnumerable<int> sequence)
    {
        var called = new CalledNumbers(maxNumber);
        foreach (int n in sequence)
        {
            called.Add(n);
        }
        return called;
    }
}
