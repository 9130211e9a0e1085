namespace Engine.Diagnostics;

/// <summary>
/// Measured times of one quantity, kept in a buffer sized up front so recording a sample
/// allocates nothing, and the order statistics the benches print.
/// </summary>
public sealed class TimingSamples
{
    readonly double[] values;
    double[]? sorted;
    int count;

    public TimingSamples(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "at least one sample");
        values = new double[capacity];
    }

    public int Count => count;
    public int Capacity => values.Length;
    public bool IsFull => count == values.Length;

    public void Add(double value)
    {
        if (count == values.Length) throw new InvalidOperationException($"the samples are full ({values.Length})");
        values[count++] = value;
        sorted = null;
    }

    public void Clear()
    {
        count = 0;
        sorted = null;
    }

    public double Median => Percentile(50);
    public double Max => Sorted()[^1];
    public double Min => Sorted()[0];

    public double Sum
    {
        get
        {
            double s = 0;
            for (int i = 0; i < count; i++) s += values[i];
            return s;
        }
    }

    /// <summary>The sample at <paramref name="percent"/> of the sorted run, interpolated between neighbours.</summary>
    public double Percentile(double percent)
    {
        if (!(percent >= 0 && percent <= 100)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "a percentage from 0 to 100");
        var s = Sorted();
        double at = percent / 100 * (s.Length - 1);
        int lo = (int)at;
        int hi = System.Math.Min(lo + 1, s.Length - 1);
        return s[lo] + (s[hi] - s[lo]) * (at - lo);
    }

    double[] Sorted()
    {
        if (count == 0) throw new InvalidOperationException("no samples were taken");
        if (sorted is null)
        {
            sorted = values.AsSpan(0, count).ToArray();
            Array.Sort(sorted);
        }
        return sorted;
    }
}
