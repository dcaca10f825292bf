namespace Undertow.Bench.Benchmarks;

/// <summary>Median and spread of a run of frame times, warm-up frames left out.</summary>
internal readonly record struct FrameStats(int frames, double median, double p90, double mean)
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

    public override string ToString() => $"median {median:0.000} ms, p90 {p90:0.000} ms, mean {mean:0.000} ms over {frames} frames";
}
