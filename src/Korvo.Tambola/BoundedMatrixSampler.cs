namespace Korvo.Tambola;

/// <summary>
/// Draws a random matrix of integers 0…cap with given row and column sums. Columns are filled one at a time in a
/// random order; each column's split is drawn uniformly from the splits that leave the remaining columns
/// fillable, so a fillable problem never gets stuck.
/// </summary>
internal static class BoundedMatrixSampler
{
    public static int[,] Sample(int[] rowSums, int[] columnSums, int cap, IRandomSource random)
    {
        int rows = rowSums.Length;
        int columns = columnSums.Length;
        int[] rowLeft = (int[])rowSums.Clone();
        int[] order = Enumerable.Range(0, columns).ToArray();
        random.Shuffle(order);
        if (!IsFillable(rowLeft, columnSums, order, 0, cap))
        {
            throw new ArgumentException("no matrix has these sums");
        }

        var result = new int[rows, columns];
        var split = new int[rows];
        var chosen = new int[rows];
        for (int i = 0; i < columns; i++)
        {
            int column = order[i];
            int seen = 0;
            Enumerate(0, columnSums[column]);
            if (seen == 0)
            {
                throw new InvalidOperationException("a fillable matrix left a column without a split");
            }
            for (int r = 0; r < rows; r++)
            {
                result[r, column] = chosen[r];
                rowLeft[r] -= chosen[r];
            }

            // Reservoir sampling over the admissible splits of this column.
            void Enumerate(int row, int left)
            {
                if (row == rows)
                {
                    if (left == 0 && IsFillable(rowLeft, columnSums, order, i + 1, cap, split) && random.Next(++seen) == 0)
                    {
                        split.CopyTo(chosen, 0);
                    }
                    return;
                }
                int most = Math.Min(Math.Min(cap, rowLeft[row]), left);
                for (int v = 0; v <= most; v++)
                {
                    split[row] = v;
                    Enumerate(row + 1, left - v);
                }
                split[row] = 0;
            }
        }
        return result;
    }

    // A matrix with entries 0…cap, row sums r and column sums c exists exactly when the sums agree and, for each k,
    // the k largest row sums together are at most the sum over columns of min(c_j, cap·k).
    private static bool IsFillable(int[] rowLeft, int[] columnSums, int[] order, int from, int cap, int[]? taken = null)
    {
        Span<int> r = stackalloc int[rowLeft.Length];
        int rowTotal = 0;
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = rowLeft[i] - (taken?[i] ?? 0);
            rowTotal += r[i];
        }
        int columnTotal = 0;
        for (int i = from; i < order.Length; i++)
        {
            columnTotal += columnSums[order[i]];
        }
        if (rowTotal != columnTotal)
        {
            return false;
        }
        r.Sort();
        r.Reverse();
        int prefix = 0;
        for (int k = 1; k <= r.Length; k++)
        {
            prefix += r[k - 1];
            int supply = 0;
            for (int i = from; i < order.Length; i++)
            {
                supply += Math.Min(columnSums[order[i]], cap * k);
            }
            if (prefix > supply)
            {
                return false;
            }
        }
        return true;
    }
}
