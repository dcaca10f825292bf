using System.Diagnostics;
using System.Numerics;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// Reading a doll's world pose as the renderer does each frame (position, rotation and scale) for a
/// doll five levels deep (a board, a row, a cell, a holder, the doll), every level turned, stretched
/// and offset. Timed on one core, once warm, in two ways: the doll standing still between reads
/// (most frames of a puzzle), and the doll moved before every read (a slide), where nothing can be
/// kept from one read to the next; beside them, taking turns with them, the same three values worked
/// out by walking up the parents on every read, as a read did before transforms kept their pose.
/// Target: a read while it stands still at most a third of the walk's.
/// </summary>
internal static class TransformBenchmark
{
    public const string Name = "transform";

    private const int Depth = 5;
    private const int Reads = 2_000_000;
    private const int Rounds = 7;

    public static int Run()
    {
        EngineBenchmark.PinToOneCore(Console.Out);
        using var world = new World();
        var doll = Chain(world);
        var walked = new List<double>();
        var still = new List<double>();
        var moving = new List<double>();
        var sink = 0.0;
        for (var round = 0; round <= Rounds; round++)
        {
            var w = Walked(doll, ref sink);
            var s = Still(doll, ref sink);
            var m = Moving(doll, ref sink);
            if (round > 0)
            {
                // The first round warms the compiler up.
                walked.Add(w);
                still.Add(s);
                moving.Add(m);
            }
        }

        var walk = FrameStats.Median(walked);
        var median = FrameStats.Median(still);
        Console.WriteLine($"transform: a doll {Depth} levels deep, position + rotation + scale per read, median of {Rounds} rounds of {Reads:N0} reads (checksum {sink:0})");
        Console.WriteLine($"  walking the parents:    {walk,7:0.0} ns per read");
        Console.WriteLine($"  standing still:         {median,7:0.0} ns per read   (target at most {walk / 3:0.0}, a third of the walk; {walk / median:0.0} times faster)");
        Console.WriteLine($"  moved before each read: {FrameStats.Median(moving),7:0.0} ns per read");
        var met = median <= walk / 3;
        Console.WriteLine(met ? "  target met" : "  TARGET MISSED");
        return met ? 0 : 1;
    }

    private static double Still(Transform doll, ref double sink)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++)
        {
            sink += Read(doll);
        }

        return watch.Elapsed.TotalNanoseconds / Reads;
    }

    private static double Walked(Transform doll, ref double sink)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++)
        {
            sink += Walk(doll);
        }

        return watch.Elapsed.TotalNanoseconds / Reads;
    }

    private static double Moving(Transform doll, ref double sink)
    {
        var step = new Vector3(1e-6f, 0f, 0f);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Reads; i++)
        {
            doll.LocalPosition += (i & 1) == 0 ? step : -step;
            sink += Read(doll);
        }

        return watch.Elapsed.TotalNanoseconds / Reads;
    }

    private static float Read(Transform doll)
    {
        var p = doll.Position;
        var q = doll.Rotation;
        var s = doll.LossyScale;
        return p.X + q.W + s.Y;
    }

    /// <summary>The three values as a read worked them out before: each its own walk up the parents.</summary>
    private static float Walk(Transform doll)
    {
        var p = doll.LocalPosition;
        var q = doll.LocalRotation;
        var s = doll.LocalScale;
        for (var t = doll.Parent; t is not null; t = t.Parent)
        {
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
        }

        for (var t = doll.Parent; t is not null; t = t.Parent)
        {
            q = t.LocalRotation * q;
        }

        for (var t = doll.Parent; t is not null; t = t.Parent)
        {
            s *= t.LocalScale;
        }

        return p.X + q.W + s.Y;
    }

    private static Transform Chain(World world)
    {
        Transform? parent = null;
        for (var i = 0; i < Depth; i++)
        {
            var t = new SceneObject($"level {i}").Transform;
            if (parent is null)
            {
                world.Add(t.SceneObject);
            }
            else
            {
                t.SetParent(parent, keepWorld: false);
            }

            t.LocalPosition = new Vector3(0.5f * i, 0.1f, -0.25f * i);
            t.LocalEulerAngles = new Vector3(2f * i, 15f * i, 1f * i);
            t.LocalScale = new Vector3(1f + (0.01f * i), 1f, 1f - (0.01f * i));
            parent = t;
        }

        return parent!;
    }
}
