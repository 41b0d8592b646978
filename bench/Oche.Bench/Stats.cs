/*
 * Collects measured values and turns them into the text of the results table. Sample keeps its
 * values in order of arrival and sorts a copy for each quantile; a statistic of an empty sample is
 * NaN, which Format and Describe print as "n/a".
 */
using System.Globalization;

namespace Oche.Bench;

/// <summary>A measured figure: its samples, median and spread.</summary>
public sealed class Sample(string unit)
{
    private readonly List<double> values = [];

    public string Unit { get; } = unit;

    public int Count => values.Count;

    public void Add(double value) => values.Add(value);

    public void AddRange(IEnumerable<double> more) => values.AddRange(more);

    public double Quantile(double q)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToArray();
        // Interpolates between the two nearest ranks: for 10, 20, 30, 40 and q = 0.5 the position
        // is 1.5, which gives 20 + 10 × 0.5 = 25.
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // At q = 1 the lower rank is already the last one, so the upper must not pass it.
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    public double Median => Quantile(0.5);

    public double P99 => Quantile(0.99);

    public double Max => values.Count == 0 ? double.NaN : values.Max();

    public double Min => values.Count == 0 ? double.NaN : values.Min();

    /// <summary>"median (p5–p95, n)".</summary>
    public string Describe(string format = "0.0") => Count == 0
        ? "n/a"
        : Median.ToString(format, CultureInfo.InvariantCulture) + " " + Unit + " (" + Quantile(0.05).ToString(format, CultureInfo.InvariantCulture) + "–"
            + Quantile(0.95).ToString(format, CultureInfo.InvariantCulture) + ", n=" + Count + ")";
}

/// <summary>One line of the printed table.</summary>
public sealed record Figure(string Name, string Oche, string Bare, string Ratio, string Budget, string Verdict);

public static class Format
{
    public static string N(double value, string format = "0.0") =>
        double.IsNaN(value) ? "n/a" : value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A zero divisor also gives "n/a" instead of infinity.
    /// </summary>
    public static string Ratio(double a, double b) => double.IsNaN(a) || double.IsNaN(b) || b == 0 ? "n/a" : (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "×";
}
