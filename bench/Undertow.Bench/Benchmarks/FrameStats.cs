namespace Undertow.Bench.Benchmarks;

/// <summary>Median and spread of a run of frame times, warm-up frames left out.</summary>
internal readonly record struct FrameStats(int Frames, double Middle, double P90, double Mean)
{
    public static FrameStats Of(IReadOnlyList<double> times, int warmUp)
    {
        var kept = times.Skip(warmUp).Order().ToArray();
        if (kept.Length == 0)
        {
            return default;
        }

        return new FrameStats(kept.Length, kept[kept.Length / 2], kept[(int)(kept.Length * 0.9)], kept.Average());
    }

    /// <summary>The median of a few values (the mean of the middle two for an even count).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : (v[(v.Length - 1) / 2] + v[v.Length / 2]) / 2;
    }

    /// <summary>"median (least–most over N rounds)".</summary>
    public static string Spread(IReadOnlyCollection<double> values, string format) =>
        $"{Median(values).ToString(format, System.Globalization.CultureInfo.InvariantCulture)} ({values.Min().ToString(format, System.Globalization.CultureInfo.InvariantCulture)}–{values.Max().ToString(format, System.Globalization.CultureInfo.InvariantCulture)} over {values.Count} rounds)";

    public override string ToString() => $"median {Middle:0.000} ms, p90 {P90:0.000} ms, mean {Mean:0.000} ms over {Frames} frames";
}
