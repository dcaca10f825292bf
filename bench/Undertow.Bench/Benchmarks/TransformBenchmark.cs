using System.Diagnostics;
using System.Numerics;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// Reading a doll's world pose as the renderer does each frame (position, rotation and scale) for a
/// doll five levels deep (a board, a row, a cell, a holder, the doll), every level turned, stretched
/// and offset. Timed on one core, once warm, in two ways: the doll standing still between reads
/// (most frames of a puzzle), and the doll moved before every read (a slide), where nothing can be
/// kept from one read to the next. Target: a read while it stands still at most a third of
/// <see cref="BaselineNanoseconds"/>, what a read cost when every read walked the parents.
/// </summary>
internal static class TransformBenchmark
{
    public const string Name = "transform";

    private const int Depth = 5;
    private const int Reads = 2_000_000;
    private const int Rounds = 7;

    // A still read, measured on this machine when every read walked the parents (same benchmark,
    // interleaved with the cached build): what the target divides.
    private const double BaselineNanoseconds = 41.0;

    public static int Run()
    {
        EngineBenchmark.PinToOneCore(Console.Out);
        using var world = new World();
        var doll = Chain(world);
        var still = new List<double>();
        var moving = new List<double>();
        var sink = 0f;
        for (var round = 0; round <= Rounds; round++)
        {
            var s = Still(doll, ref sink);
            var m = Moving(doll, ref sink);
            if (round > 0)
            {
                // The first round warms the compiler up.
                still.Add(s);
                moving.Add(m);
            }
        }

        var median = FrameStats.Median(still);
        Console.WriteLine($"transform: a doll {Depth} levels deep, position + rotation + scale per read, median of {Rounds} rounds of {Reads:N0} reads (checksum {sink:0})");
        Console.WriteLine($"  standing still:        {median,8:0.0} ns per read   (target at most {BaselineNanoseconds / 3:0.0}, a third of {BaselineNanoseconds:0.0})");
        Console.WriteLine($"  moved before each read: {FrameStats.Median(moving),7:0.0} ns per read");
        var met = median <= BaselineNanoseconds / 3;
        Console.WriteLine(met ? "  target met" : "  TARGET MISSED");
        return met ? 0 : 1;
    }

    private static double Still(Transform doll, ref float sink)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++)
        {
            sink += Read(doll);
        }

        return watch.Elapsed.TotalNanoseconds / Reads;
    }

    private static double Moving(Transform doll, ref float sink)
    {
        var step = new Vector3(1e-6f, 0f, 0f);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++)
        {
            doll.localPosition += (i & 1) == 0 ? step : -step;
            sink += Read(doll);
        }

        return watch.Elapsed.TotalNanoseconds / Reads;
    }

    private static float Read(Transform doll)
    {
        var p = doll.position;
        var q = doll.rotation;
        var s = doll.lossyScale;
        return p.X + q.W + s.Y;
    }

    private static Transform Chain(World world)
    {
        Transform? parent = null;
        for (var i = 0; i < Depth; i++)
        {
            var t = new SceneObject($"level {i}").transform;
            if (parent is null)
            {
                world.Add(t.sceneObject);
            }
            else
            {
                t.SetParent(parent, keepWorld: false);
            }

            t.localPosition = new Vector3(0.5f * i, 0.1f, -0.25f * i);
            t.localEulerAngles = new Vector3(2f * i, 15f * i, 1f * i);
            t.localScale = new Vector3(1f + (0.01f * i), 1f, 1f - (0.01f * i));
            parent = t;
        }

        return parent!;
    }
}
