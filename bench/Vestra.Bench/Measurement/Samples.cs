namespace Vestra.Bench.Measurement;

/// <summary>Timings of one side of a benchmark, with the figures the tables report.</summary>
internal sealed class Samples
{
    private readonly List<double> _values = new();

    public int Count => _values.Count;

    public IReadOnlyList<double> Values => _values;

    public void Add(double value) => _values.Add(value);

    public void AddRange(IEnumerable<double> values) => _values.AddRange(values);

    public double Median => Quantile(0.5);

    public double Quantile(double q)
    {
        if (_values.Count == 0) return double.NaN;
        var sorted = _values.ToArray();
        Array.Sort(sorted);
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    public double Mean => _values.Count == 0 ? double.NaN : _values.Average();
}

/// <summary>Ratios of one block or round against its baseline in the same run: the figure is their median, the spread their range.</summary>
internal sealed class RatioSeries
{
    private readonly Samples _ratios = new();

    public void Add(double subject, double baseline) => _ratios.Add(subject / baseline);

    public int Count => _ratios.Count;

    public double Median => _ratios.Median;

    public double Min => _ratios.Quantile(0);

    public double Max => _ratios.Quantile(1);

    public override string ToString() => $"{Median:0.00} (per round {Min:0.00} to {Max:0.00}, {Count} rounds)";
}
