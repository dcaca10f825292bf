/*
 * Builds a synthetic world and drives World.Tick directly, without a window, to get a tick rate
 * and the bytes allocated per tick. Run pins the process, builds the world, ticks it for two
 * seconds, counts allocations over a fixed number of ticks, then times a three-second stretch. The
 * watchers and routines write to one shared Counters object, which shows whether triggers and
 * routines ran while the clock did. The allocation count has to follow the warm-up, because
 * one-off allocations in the first ticks would count against a target of zero.
 */
using System.Diagnostics;
using System.Numerics;
using Undertow.Platform;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// A world shaped like a busy level: 200 behaviours with an Update, 50 routines that keep waiting,
/// and 20 small colliders sliding back and forth through a board of 50 trigger volumes.
/// Measures ticks per second on one core and bytes allocated per tick once warm.
/// </summary>
public static class EngineBenchmark
{
    private const float Dt = 1 / 60f;
    internal const int TargetTicksPerSecond = 50_000;

    public const string Name = "engine";

    /// <summary>Prints both figures; 0 when both targets are met.</summary>
    public static int Run()
    {
        var output = Console.Out;
        PinToOneCore(output);
        using var world = new World();
        var counters = Build(world);

        // Warm up long enough for the tiered compiler to settle on its final code.
        RunFor(world, TimeSpan.FromSeconds(2));

        const int allocationTicks = 100_000;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < allocationTicks; i++)
        {
            world.Tick(Dt);
        }

        // Divided as a double so that a rare allocation still shows: a single 24-byte object in
        // 100,000 ticks gives 0.00024, which prints as 0.00 but fails the exact comparison with
        // zero below. The counter covers this thread only.
        var bytesPerTick = (double)(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / allocationTicks;

        // Taken after the allocation pass, so the differences printed later cover the timed
        // stretch alone.
        var enters = counters.Enters;
        var resumes = counters.Resumes;
        var ticks = RunFor(world, TimeSpan.FromSeconds(3), out var elapsed);
        var ticksPerSecond = ticks / elapsed.TotalSeconds;

        output.WriteLine("engine: 200 behaviours with Update, 50 routines, 20 colliders through 50 trigger volumes, dt 1/60 s");
        output.WriteLine($"  ticks per second:        {ticksPerSecond,12:N0}   (target at least {TargetTicksPerSecond:N0})");
        output.WriteLine($"  bytes allocated per tick: {bytesPerTick,11:N2}   (target 0)");
        output.WriteLine($"  work done while timed:   {counters.Enters - enters:N0} trigger enters, {counters.Resumes - resumes:N0} routine resumes");

        // Both counters must have grown as well; a world whose triggers or routines had stopped
        // would tick fast and allocate nothing.
        var met = ticksPerSecond >= TargetTicksPerSecond && bytesPerTick == 0 && counters.Enters > enters && counters.Resumes > resumes;
        output.WriteLine(met ? "  targets met" : "  TARGET MISSED");
        return met ? 0 : 1;
    }

    internal static void PinToOneCore(TextWriter output)
    {
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsLinux())
            {
                // The affinity is a bit mask, so 1 means the first core only, for the whole
                // process. Where that is refused, the run goes on unpinned after a note.
                Process.GetCurrentProcess().ProcessorAffinity = 1;
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            output.WriteLine($"  (could not pin to one core: {e.Message})");
        }
    }

    private static long RunFor(World world, TimeSpan span) => RunFor(world, span, out _);

    private static long RunFor(World world, TimeSpan span, out TimeSpan elapsed)
    {
        var watch = Stopwatch.StartNew();
        long ticks = 0;
        // The clock is read once per 1000 ticks to keep its cost out of the rate. The run
        // therefore overshoots the span by up to one batch, which is why callers divide by the
        // elapsed time handed back.
        while (watch.Elapsed < span)
        {
            for (var i = 0; i < 1000; i++)
            {
                world.Tick(Dt);
            }

            ticks += 1000;
        }

        elapsed = watch.Elapsed;
        return ticks;
    }

    internal static Counters Build(World world)
    {
        var counters = new Counters();
        var board = world.Add(new SceneObject("board"));

        // 50 cells of a 10 x 5 board, as children of the board: a trigger volume and an Update each.
        for (var i = 0; i < 50; i++)
        {
            var cell = new SceneObject($"cell{i}");
            cell.Transform.SetParent(board.Transform, keepWorld: false);
            // Integer division picks the row: cell 37 lands at x 7, z 3.
            cell.Transform.LocalPosition = new Vector3(i % 10, 0, i / 10);
            cell.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 0.2f, 0.9f) });
            cell.AddComponent(new CellWatcher { Counters = counters });
        }

        // 20 small colliders gliding along the rows and back, crossing a volume every few frames.
        for (var i = 0; i < 20; i++)
        {
            var doll = world.Add(new SceneObject($"doll{i}"));
            doll.Transform.Position = new Vector3(i % 10, 0.1f, i % 5);
            doll.AddComponent(new SphereCollider { Radius = 0.05f, Layer = Layers.IgnoreRaycast });
            // Speeds run from 3 to 7.75 units a second, at most about 0.13 a tick, so a glider
            // cannot jump over a 0.9-wide volume. Dolls 3 and 13 start on the same spot but part
            // at once, at 3.75 and 6.25.
            doll.AddComponent(new Glider { Speed = 3f + i * 0.25f });
        }

        // 130 more behaviours with an Update; 50 of them keep a routine going.
        for (var i = 0; i < 130; i++)
        {
            var obj = new SceneObject($"ticker{i}");
            if (i % 2 == 0)
            {
                obj.Transform.SetParent(board.Transform, keepWorld: false);
            }
            else
            {
                world.Add(obj);
            }

            var ticker = obj.AddComponent(new Ticker());
            if (i < 50)
            {
                ticker.StartRoutine(Keep(i % 3, counters));
            }
        }

        return counters;
    }

    private static IEnumerator<Wait> Keep(int kind, Counters counters)
    {
        var frame = 0;
        // Created once, outside the loop, so waiting again allocates no new delegate. The captured
        // count makes it true on each third call.
        Func<bool> everyThird = () => ++frame % 3 == 0;
        while (true)
        {
            counters.Resumes++;
            yield return kind switch
            {
                0 => Wait.NextFrame,
                1 => Wait.Seconds(0.05f),
                _ => Wait.Until(everyThird),
            };
        }
    }

    internal sealed class Counters
    {
        public long Enters;
        public long Resumes;
    }

    private sealed class CellWatcher : Behaviour
    {
        public Counters Counters = null!;
        /// <summary>
        /// A count, not a flag, since several gliders can be inside one cell together.
        /// </summary>
        private int _inside;
        private float _glow;

        protected internal override void Update() => _glow = _inside > 0 ? MathF.Min(1f, _glow + Time.DeltaTime) : MathF.Max(0f, _glow - Time.DeltaTime);

        protected internal override void OnTriggerEnter(Collider other)
        {
            _inside++;
            Counters.Enters++;
        }

        protected internal override void OnTriggerExit(Collider other) => _inside--;
    }

    private sealed class Glider : Behaviour
    {
        public float Speed;

        protected internal override void Update()
        {
            var p = Transform.Position;
            p.X += Speed * Time.DeltaTime;
            // The turning points lie half a cell beyond the outer centres, 0 and 9. Clamping puts
            // the glider back on the edge, so the reversed speed takes it inward on the next tick
            // instead of flipping again.
            if (p.X > 9.5f || p.X < -0.5f)
            {
                Speed = -Speed;
                p.X = Math.Clamp(p.X, -0.5f, 9.5f);
            }

            Transform.Position = p;
        }
    }

    private sealed class Ticker : Behaviour
    {
        // Work of a behaviour's size each frame; nothing reads it.
        public float Phase { get; private set; }

        protected internal override void Update() => Phase += Time.DeltaTime;
    }
}
