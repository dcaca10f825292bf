using System.Numerics;
using Raylib_cs;
using Undertow.Game.Assist;
using Undertow.Game.Moves;
using Undertow.Game.View;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// What makes the game's moments land on screen, drawn from what the game already tells: a shark's
/// lunge and bite with a splash and a short flash as the character is pulled under; a caught shark
/// thrashing in its net, tangled in ropes, with a splash as it lands; a burst of confetti and spray
/// as the character climbs out; the dolls easing back after an undo; dolls in one cell side by side;
/// a shark left behind greyed, still, its eyes shut and casting no shadow. The game's rules and timings are untouched:
/// only how the dolls are posed and what is drawn over them. Everything is kept in pools made
/// once, so a frame allocates nothing. The effects move on in <see cref="Update"/>, after the world's
/// tick; drawing only reads them.
/// </summary>
internal sealed class BoardEffects
{
    /// <summary>How long the dolls take to ease back to the board an undo put back (none with reduced motion).</summary>
    public const float UndoSeconds = 0.22f;

    /// <summary>From a shark's attack to its jaws closing on the character: the splash and the flash.</summary>
    public const float BiteAt = 0.32f;

    private const int MaxTracks = 96;
    private const int MaxParticles = 768;
    private const float Gravity = 9f;
    private const float FlashSeconds = 0.16f;

    // A win's confetti comes into sight over this many frames rather than all in one, so no single
    // frame pays for drawing all of it. Every piece is made, and flies, from the burst's first frame:
    // once all are in sight the burst is, piece for piece, what it always was.
    private const int BurstFrames = 3;

    // How long a doll's moment moves it after it began, in seconds: the lunge and its shake, the
    // struggle in a net down to its last strong twitch, the settling of a shark left behind, the bite.
    private const double AttackMoves = 1.6;
    private const double CaughtMoves = 2.5;
    private const double OutOfPlayMoves = 0.5;
    private const double FearMoves = 1.6;

    // How far a shark left behind settles back from its cell and aside, in world units.
    private const float FallBack = 0.3f;
    private const float StepAside = 0.32f;

    private static readonly Colour s_outOfPlay = new(0.66f, 0.67f, 0.68f);
    private static readonly Color[] s_confetti =
    [
        new(255, 214, 64, 255), new(255, 96, 120, 255), new(80, 200, 255, 255), new(120, 230, 120, 255), new(255, 150, 40, 255), new(190, 120, 255, 255),
    ];

    private readonly DollStage _stage = new();
    private readonly Track[] _tracks = new Track[MaxTracks];
    private readonly Particle[] _particles = new Particle[MaxParticles];
    private readonly ParticleMesh _mesh = new();
    private int _trackCount;
    private int _particleCount;
    private double _now;
    private double _last = double.NaN;
    private World? _world;
    private UndoMotion? _undo;
    private double _flashAt = double.NegativeInfinity;
    private float _flashPeak;
    private uint _seed = 0x9E3779B9;
    private bool _reduced;

    public BoardEffects()
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            _tracks[i] = new Track();
        }
    }

    /// <summary>Live particles, for the tests and the benchmark.</summary>
    public int ParticleCount => _particleCount;

    /// <summary>Live particles in sight this frame (a burst's come into sight over a few frames), for the tests.</summary>
    public int ShownCount
    {
        get
        {
            var shown = 0;
            for (var i = 0; i < _particleCount; i++)
            {
                shown += _particles[i].HiddenFrames == 0 ? 1 : 0;
            }

            return shown;
        }
    }

    /// <summary>Whether <paramref name="world"/> is the world these effects last moved on with.</summary>
    public bool Follows(World world) => ReferenceEquals(world, _world);

    /// <summary>
    /// Whether anything here still moves: a particle or confetti still to come, a flash, an undo's
    /// easing, dolls in one cell still moving apart, or a doll in the midst of its moment. A caught
    /// shark's tail twitches on as long as it lies in the net; past its struggle that counts as the
    /// board's ambient motion, as the dolls' idle bobbing does.
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            if (_particleCount > 0 || _now - _flashAt < FlashSeconds)
            {
                return true;
            }

            if (_undo is { } undo && !_reduced && _now - undo.Time < UndoSeconds)
            {
                return true;
            }

            for (var t = 0; t < _trackCount; t++)
            {
                var track = _tracks[t];
                if ((track.Target - track.Spread).LengthSquared() > 1e-6f
                    || (track.Attack && _now - track.AttackSince < AttackMoves)
                    || (track.Fear && _now - track.FearSince < FearMoves)
                    || (track.Standing == DollStanding.Caught && _now - track.StandingSince < CaughtMoves)
                    || (track.Standing == DollStanding.OutOfPlay && _now - track.StandingSince < OutOfPlayMoves))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Makes the particles' mesh; with the window open.</summary>
    public void Load() => _mesh.Load();

    public void Unload() => _mesh.Unload();

    /// <summary>
    /// Reads the board in play of <paramref name="world"/> once per frame, after its tick and before
    /// it is drawn: what changed since the last frame starts its effect, and the particles move on.
    /// </summary>
    public void Update(World world, UndoMotion? undo)
    {
        world.MakeCurrent();
        _now = world.TimeSeconds;
        var dt = ReferenceEquals(world, _world) && !double.IsNaN(_last) ? (float)Math.Clamp(_now - _last, 0.0, 0.1) : 0f;
        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _trackCount = 0;
            _particleCount = 0;
        }

        _last = _now;
        _undo = undo;
        _reduced = Motion.Reduced;
        _stage.Read(CellsManager.instance?.Gameboard);
        for (var i = 0; i < _particleCount; i++)
        {
            if (_particles[i].HiddenFrames > 0)
            {
                _particles[i].HiddenFrames--;
            }
        }

        for (var t = 0; t < _trackCount; t++)
        {
            _tracks[t].Seen = false;
        }

        for (var i = 0; i < _stage.Count; i++)
        {
            var doll = _stage.DollAt(i);
            var track = Find(doll) ?? Begin(doll, _stage.StandingAt(i));
            if (track is null)
            {
                continue;
            }

            track.Seen = true;
            track.NetShown = false;
            Follow(track, _stage.StandingAt(i), _stage.SpreadAt(i), dt);
        }

        // A doll no longer read: the bitten character has gone under, with a last splash.
        for (var t = _trackCount - 1; t >= 0; t--)
        {
            var track = _tracks[t];
            if (track.Seen)
            {
                continue;
            }

            if (track.Fear && track.Doll is { } gone && gone.SceneObject.IsDestroyed && _now - track.FearSince < 1.6)
            {
                Splash(track.Position, 14, 0.7f);
            }

            track.Doll = null;
            track.Animator = null;
            _tracks[t] = _tracks[_trackCount - 1];
            _tracks[_trackCount - 1] = track;
            _trackCount--;
        }

        Move(dt);
    }

    /// <summary>Poses one doll's drawing for its moment; called as it is drawn, after <see cref="Update"/>.</summary>
    public void Stage(Drawable drawable, in Matrix4x4 world, ref DollPose pose, ref Colour? tint)
    {
        if (drawable.Doll is not { } doll)
        {
            return;
        }

        if (_undo is { } undo && !_reduced && _now - undo.Time < UndoSeconds && undo.TryGet(doll, out var from, out var to))
        {
            var left = 1f - EaseOut((float)((_now - undo.Time) / UndoSeconds));
            pose.Offset += (from - to) * left;
        }

        if (Find(doll) is not { } track)
        {
            return;
        }

        pose.Offset += track.Spread;
        if (doll._SubjectType == Subject.SubjectType.Shark)
        {
            StageShark(track, world, ref pose, ref tint);
            if (track.Standing == DollStanding.Caught)
            {
                track.NetBody = BoardModels.SharkBody(world, pose);
                track.NetShown = true;
            }
        }
        else if (track.Fear)
        {
            StageBitten(track, ref pose);
        }
    }

    /// <summary>False for a doll whose shadow would not show: a shark out of play, a character nearly gone.</summary>
    public bool CastsShadow(Drawable drawable)
    {
        if (drawable.Doll is not { } doll || Find(doll) is not { } track)
        {
            return true;
        }

        if (track.Standing == DollStanding.OutOfPlay)
        {
            // A shadow would say it still stands over the board. The first frames are let pass: a
            // shark whose cell a bite is about to begin in reads as out of play for a frame or so.
            return _now - track.StandingSince < 0.05;
        }

        return !track.Fear || _now - track.FearSince < 0.75;
    }

    /// <summary>
    /// The caught sharks' nets (through the library's batch) and then the particles (one mesh), in the
    /// library's 3D mode with <paramref name="camera"/>, after the water: both blend over it.
    /// </summary>
    public void Draw(in Camera3D camera)
    {
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);

        for (var t = 0; t < _trackCount; t++)
        {
            if (_tracks[t].NetShown)
            {
                DrawNet(_tracks[t].NetBody, forward);
            }
        }

        // The nets first, as they always went into the batch before the particles.
        Rlgl.DrawRenderBatchActive();
        _mesh.Begin();
        for (var i = 0; i < _particleCount; i++)
        {
            ref var p = ref _particles[i];
            if (p.HiddenFrames > 0)
            {
                continue;
            }

            var at = ViewCamera.Mirror(p.Position);
            var fade = 1f - (p.Age / p.Life * (p.Age / p.Life));
            var colour = p.Colour;
            colour.A = (byte)(colour.A * Math.Clamp(fade, 0f, 1f));
            switch (p.Kind)
            {
                case ParticleKind.Drop:
                    Disc(at, right, up, p.Size, colour, solid: true);
                    break;
                case ParticleKind.Confetti:
                    var (s, c) = MathF.SinCos(p.Spin);
                    var flutter = MathF.Abs(MathF.Cos(p.Spin * 1.7f));
                    Quad(at, ((right * c) + (up * s)) * (p.Size * (0.25f + flutter)), ((up * c) - (right * s)) * (p.Size * 0.6f), colour);
                    break;
                case ParticleKind.Glow:
                    Disc(at, right, up, p.Size * (0.6f + (0.4f * p.Age / p.Life)), colour, solid: false);
                    break;
                case ParticleKind.Ring:
                    Ring(at, p.Size + (p.Age * 1.4f), 0.05f * fade + 0.01f, colour);
                    break;
            }
        }

        _mesh.Draw();
    }

    /// <summary>The short flash of a bite over the whole board, in 2D, under the player's screen.</summary>
    public void DrawFlash(int width, int height)
    {
        var since = (float)(_now - _flashAt);
        if (since < 0f || since >= FlashSeconds)
        {
            return;
        }

        var alpha = _flashPeak * (1f - (since / FlashSeconds));
        Raylib.DrawRectangle(0, 0, width, height, new Color((byte)255, (byte)236, (byte)226, (byte)(alpha * 255f)));
    }

    /// <summary>A burst of confetti and spray at <paramref name="at"/> (world space): a win's, also the benchmark's load.</summary>
    public void Burst(Vector3 at)
    {
        var pieces = _reduced ? 40 : 90;
        var perFrame = (pieces + BurstFrames - 1) / BurstFrames;
        for (var i = 0; i < pieces; i++)
        {
            var angle = Next() * MathF.Tau;
            var out_ = 0.4f + (Next() * 1.4f);
            Spawn(ParticleKind.Confetti, at + new Vector3(0f, 0.5f, 0f),
                new Vector3(MathF.Cos(angle) * out_, 2.6f + (Next() * 2.2f), MathF.Sin(angle) * out_),
                0.05f + (Next() * 0.03f), 1.8f + Next(), s_confetti[i % s_confetti.Length], (byte)(i / perFrame));
        }

        Splash(at, _reduced ? 8 : 18, 1f);
    }

    private void Follow(Track track, DollStanding standing, Vector3 spread, float dt)
    {
        var doll = track.Doll!;
        var animator = track.Animator;
        track.Position = doll.Transform.Position;
        var ease = 1f - MathF.Exp(-dt * 14f);
        track.Target = spread;
        track.Spread += (spread - track.Spread) * ease;

        if (standing != track.Standing)
        {
            track.Standing = standing;
            track.StandingSince = _now;
            if (standing == DollStanding.Caught)
            {
                Splash(track.Position, _reduced ? 10 : 20, 1f);
            }
        }

        if (doll._SubjectType == Subject.SubjectType.Shark)
        {
            if (doll.sharkAttack && !track.Attack)
            {
                track.Attack = true;
                track.AttackSince = _now;
                track.Bitten = false;
            }

            if (track.Attack && !track.Bitten && _now - track.AttackSince >= BiteAt)
            {
                track.Bitten = true;
                // Where the jaws close: at the character beside it, else just ahead of the shark.
                var toward = track.Spread.LengthSquared() > 1e-4f ? -Vector3.Normalize(track.Spread) : Vector3.Transform(Vector3.UnitX, doll.Transform.Rotation);
                var mouth = track.Position + track.Spread + (toward * (DollStage.Spacing * 0.8f));
                Splash(mouth, _reduced ? 12 : 26, 1.2f);
                Spawn(ParticleKind.Glow, mouth + new Vector3(0f, 0.35f, 0f), Vector3.Zero, 0.55f, 0.14f, new Color(255, 250, 235, 230));
                _flashAt = _now;
                _flashPeak = _reduced ? 0.12f : 0.3f;
            }

            return;
        }

        if (animator is null)
        {
            return;
        }

        if (!track.Fear && animator.GetBool("Fear"))
        {
            track.Fear = true;
            track.FearSince = _now;
        }

        if (!track.Ladder && animator.GetBool("Ladder"))
        {
            track.Ladder = true;
            Burst(track.Position);
        }
    }

    private void StageShark(Track track, in Matrix4x4 world, ref DollPose pose, ref Colour? tint)
    {
        var since = (float)(_now - track.StandingSince);
        switch (track.Standing)
        {
            case DollStanding.OutOfPlay:
                {
                    // Out of play: it settles low and still, greys over and shuts its eyes; it bites no one now.
                    var rest = Smooth(since / 0.5f);
                    pose.Flatten = 0.3f * rest;
                    pose.Tail *= 1f - rest;
                    pose.Sway *= 1f - rest;
                    pose.Lift *= 1f - rest;
                    pose.Jaw *= 1f - rest;
                    pose.Offset.Y -= 0.02f * rest;
                    pose.EyesShut = rest;

                    // It falls back from the cell it was beaten to and aside, toward the camera (or to the
                    // right, facing up or down the board), so the shark that took the cell stands clear of it.
                    var ahead = new Vector3(world.M31, 0f, world.M33);
                    if (ahead.LengthSquared() > 1e-6f)
                    {
                        ahead = Vector3.Normalize(ahead);
                        var aside = new Vector3(ahead.Z, 0f, -ahead.X);
                        if (aside.Z > 0f || (MathF.Abs(aside.Z) < 0.1f && aside.X < 0f))
                        {
                            aside = -aside;
                        }

                        pose.Offset += ((aside * StepAside) - (ahead * FallBack)) * rest;
                    }

                    tint = Mix(tint ?? Palette.SharkBack, s_outOfPlay, rest);
                    return;
                }

            case DollStanding.Caught:
                {
                    // A hard struggle as the net closes, dying down to a twitch of the tail.
                    var struggle = MathF.Exp(-since * 1.6f);
                    pose.Sway = 16f * struggle * MathF.Sin(since * 26f);
                    pose.Tail = (38f * struggle * MathF.Sin(since * 31f)) + (7f * MathF.Sin(since * 3.1f));
                    pose.Roll = 18f * Smooth(since * 4f);
                    pose.Lift = -0.02f;
                    pose.ShakeX = 0f;
                    pose.ShakeZ = 0f;
                    return;
                }
        }

        if (!track.Attack)
        {
            return;
        }

        // The lunge: a draw back, a dart forward with the jaw open, the snap, then a shake of the head.
        var t = (float)(_now - track.AttackSince);
        var back = t < 0.14f ? MathF.Sin(MathF.PI * t / 0.14f) : 0f;
        var lunge = (0.3f * Smooth((t - 0.12f) / 0.2f) * (1f - (0.6f * Smooth((t - 0.9f) / 0.5f)))) - (0.07f * back);
        var thrash = t > BiteAt ? MathF.Exp(-(t - BiteAt) * 2.5f) : 0f;
        pose.ShakeX = 0f;
        pose.ShakeZ = lunge;
        pose.Lift = 0.04f * Smooth((t - 0.1f) / 0.2f) * (1f - Smooth((t - 0.5f) / 0.4f));
        pose.Jaw = t < BiteAt ? Smooth((t - 0.04f) / 0.2f) : MathF.Max(0f, 1f - ((t - BiteAt) / 0.05f));
        pose.Sway = (TurnToward(world, -track.Spread) * Smooth(t / 0.12f)) + (20f * thrash * MathF.Sin(t * 28f));
        pose.Tail = 36f * MathF.Max(thrash, 0.3f) * MathF.Sin(t * 30f);
    }

    /// <summary>The turn of a doll's body (degrees, as <see cref="DollPose.Sway"/>) that points it along <paramref name="direction"/> (world); none for no direction.</summary>
    private static float TurnToward(in Matrix4x4 world, Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-4f)
        {
            return 0f;
        }

        // The model looks along its +Z; a turn of a about its vertical takes that to sin a * its +X + cos a * its +Z.
        var ahead = Vector3.TransformNormal(Vector3.UnitZ, world);
        var side = Vector3.TransformNormal(Vector3.UnitX, world);
        return MathF.Atan2(Vector3.Dot(direction, side), Vector3.Dot(direction, ahead)) * Geometry.Rad2Deg;
    }

    private void StageBitten(Track track, ref DollPose pose)
    {
        // Caught in the jaws, dragged toward the shark and under.
        var t = (float)(_now - track.FearSince);
        var pull = Smooth((t - BiteAt) / 0.3f);
        var gone = Smooth((t - BiteAt - 0.08f) / 0.55f);
        var toward = track.Spread.LengthSquared() > 1e-4f ? -Vector3.Normalize(track.Spread) : Vector3.Zero;
        pose.Offset += (toward * (0.24f * pull)) - new Vector3(0f, 0.14f * gone, 0f);
        pose.Roll = 40f * pull;
        pose.Shrink = gone;
    }

    private void DrawNet(in Matrix4x4 body, Vector3 forward)
    {
        // Ropes over the back, head to tail and round it, a touch out from the body so they show.
        var centre = new Vector3(0f, 0.21f, 0.02f);
        var radii = new Vector3(0.2f, 0.165f, 0.5f);
        var rope = ModelKit.ToColor(Palette.Rope);
        const int Steps = 6;
        for (var k = 0; k < 4; k++)
        {
            var (s, c) = MathF.SinCos((-55f + (k * 36.7f)) * Geometry.Deg2Rad);
            var previous = Vector3.Zero;
            for (var j = 0; j <= Steps; j++)
            {
                var z = -0.42f + (0.84f * j / Steps);
                var q = MathF.Sqrt(MathF.Max(0f, 1f - (z / radii.Z * (z / radii.Z))));
                var point = ViewCamera.Mirror(Vector3.Transform(centre + new Vector3(s * radii.X * q, c * radii.Y * q, z), body));
                if (j > 0)
                {
                    Ribbon(previous, point, forward, 0.012f, rope);
                }

                previous = point;
            }
        }

        for (var k = 0; k < 4; k++)
        {
            var z = -0.3f + (0.2f * k);
            var q = MathF.Sqrt(1f - (z / radii.Z * (z / radii.Z)));
            var previous = Vector3.Zero;
            for (var j = 0; j <= Steps; j++)
            {
                var (s, c) = MathF.SinCos((-85f + (170f * j / Steps)) * Geometry.Deg2Rad);
                var point = ViewCamera.Mirror(Vector3.Transform(centre + new Vector3(s * radii.X * q, c * radii.Y * q, z), body));
                if (j > 0)
                {
                    Ribbon(previous, point, forward, 0.012f, rope);
                }

                previous = point;
            }
        }
    }

    private void Splash(Vector3 at, int drops, float strength)
    {
        for (var i = 0; i < drops; i++)
        {
            var angle = Next() * MathF.Tau;
            var out_ = (0.5f + (Next() * 1.1f)) * strength;
            var shade = (byte)(200 + (Next() * 55f));
            Spawn(ParticleKind.Drop, at + new Vector3(0f, 0.15f, 0f),
                new Vector3(MathF.Cos(angle) * out_, (2.2f + (Next() * 2f)) * strength, MathF.Sin(angle) * out_),
                0.035f + (Next() * 0.03f), 0.7f + (Next() * 0.4f), new Color(shade, (byte)245, (byte)255, (byte)230));
        }

        Spawn(ParticleKind.Ring, new Vector3(at.X, BoardRenderer.WaterLevel + 0.1f, at.Z), Vector3.Zero, 0.25f, 0.6f, new Color(235, 250, 255, 210));
    }

    private void Spawn(ParticleKind kind, Vector3 position, Vector3 velocity, float size, float life, Color colour, byte hiddenFrames = 0)
    {
        if (_particleCount == _particles.Length)
        {
            return;
        }

        _particles[_particleCount++] = new Particle
        {
            Kind = kind,
            Position = position,
            Velocity = velocity,
            Size = size,
            Life = life,
            Colour = colour,
            Spin = Next() * MathF.Tau,
            HiddenFrames = hiddenFrames,
        };
    }

    private void Move(float dt)
    {
        for (var i = _particleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            switch (p.Kind)
            {
                case ParticleKind.Drop:
                    p.Velocity.Y -= Gravity * dt;
                    p.Position += p.Velocity * dt;
                    if (p.Position.Y < BoardRenderer.WaterLevel && p.Velocity.Y < 0f)
                    {
                        p.Age = p.Life;
                    }

                    break;
                case ParticleKind.Confetti:
                    // Light paper: little weight, much drag, a flutter sideways as it turns.
                    p.Velocity.Y -= 3.2f * dt;
                    p.Velocity *= MathF.Max(0f, 1f - (1.7f * dt));
                    p.Position += p.Velocity * dt;
                    p.Position.X += MathF.Sin((p.Age * 7f) + p.Spin) * 0.35f * dt;
                    p.Spin += dt * 7f;
                    break;
            }

            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_particleCount];
            }
        }
    }

    private Track? Find(Subject doll)
    {
        for (var t = 0; t < _trackCount; t++)
        {
            if (_tracks[t].Doll == doll)
            {
                return _tracks[t];
            }
        }

        return null;
    }

    /// <summary>A doll seen for the first time is taken as it stands: nothing it already is starts an effect.</summary>
    private Track? Begin(Subject doll, DollStanding standing)
    {
        if (_trackCount == _tracks.Length)
        {
            return null;
        }

        var track = _tracks[_trackCount++];
        var animator = doll.GetComponent<Animator>();
        track.Doll = doll;
        track.Animator = animator;
        track.Standing = standing;
        track.StandingSince = double.NegativeInfinity;
        track.Attack = doll.sharkAttack;
        track.AttackSince = double.NegativeInfinity;
        track.Bitten = true;
        track.Fear = false;
        track.FearSince = double.NegativeInfinity;
        track.Ladder = animator?.GetBool("Ladder") ?? false;
        track.Spread = Vector3.Zero;
        track.Target = Vector3.Zero;
        track.NetShown = false;
        return track;
    }

    private void Quad(Vector3 at, Vector3 halfRight, Vector3 halfUp, Color colour)
    {
        if (!_mesh.Fits(6))
        {
            return;
        }

        _mesh.Corner(at - halfRight - halfUp, colour);
        _mesh.Corner(at + halfRight - halfUp, colour);
        _mesh.Corner(at + halfRight + halfUp, colour);
        _mesh.Corner(at - halfRight - halfUp, colour);
        _mesh.Corner(at + halfRight + halfUp, colour);
        _mesh.Corner(at - halfRight + halfUp, colour);
    }

    /// <summary>A disc turned to the camera: <paramref name="solid"/> for a drop, else fading to its rim (a flash of light).</summary>
    private void Disc(Vector3 at, Vector3 right, Vector3 up, float radius, Color colour, bool solid)
    {
        var sides = solid ? 6 : 12;
        if (!_mesh.Fits(sides * 3))
        {
            return;
        }

        var edge = colour;
        edge.A = solid ? colour.A : (byte)0;
        var previous = at + (right * radius);
        for (var k = 1; k <= sides; k++)
        {
            var (s, c) = MathF.SinCos(k * MathF.Tau / sides);
            var next = at + (((right * c) + (up * s)) * radius);
            _mesh.Corner(at, colour);
            _mesh.Corner(previous, edge);
            _mesh.Corner(next, edge);
            previous = next;
        }
    }

    /// <summary>A ring lying on the water (library space: y up), a splash's spreading wave.</summary>
    private void Ring(Vector3 at, float radius, float width, Color colour)
    {
        const int Sides = 20;
        if (!_mesh.Fits(Sides * 6))
        {
            return;
        }

        for (var k = 0; k < Sides; k++)
        {
            var (s0, c0) = MathF.SinCos(k * MathF.Tau / Sides);
            var (s1, c1) = MathF.SinCos((k + 1) * MathF.Tau / Sides);
            var a = at + new Vector3(c0 * radius, 0f, s0 * radius);
            var b = at + new Vector3(c1 * radius, 0f, s1 * radius);
            var a2 = at + new Vector3(c0 * (radius + width), 0f, s0 * (radius + width));
            var b2 = at + new Vector3(c1 * (radius + width), 0f, s1 * (radius + width));
            _mesh.Corner(a, colour);
            _mesh.Corner(a2, colour);
            _mesh.Corner(b2, colour);
            _mesh.Corner(a, colour);
            _mesh.Corner(b2, colour);
            _mesh.Corner(b, colour);
        }
    }

    /// <summary>A rope from <paramref name="a"/> to <paramref name="b"/> (library space) as a strip turned to the camera.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 forward, float halfWidth, Color colour)
    {
        var across = Vector3.Cross(b - a, forward);
        if (across.LengthSquared() < 1e-10f)
        {
            return;
        }

        across = Vector3.Normalize(across) * halfWidth;
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(a - across);
        Vertex(b - across);
        Vertex(b + across);
        Vertex(a - across);
        Vertex(b + across);
        Vertex(a + across);
        Rlgl.End();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private static float EaseOut(float x)
    {
        x = 1f - Math.Clamp(x, 0f, 1f);
        return 1f - (x * x * x);
    }

    private static Colour Mix(Colour a, Colour b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    // A small generator of its own: the effects' scatter needs no quality, and must allocate nothing.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }

    private enum ParticleKind : byte
    {
        Drop,
        Confetti,
        Glow,
        Ring,
    }

    private struct Particle
    {
        public ParticleKind Kind;
        public Vector3 Position;
        public Vector3 Velocity;
        public float Size;
        public float Age;
        public float Life;
        public float Spin;
        public Color Colour;

        // Updates still to come before it is drawn: a burst's pieces come into sight over a few frames.
        public byte HiddenFrames;
    }

    /// <summary>What the effects keep of one doll between frames.</summary>
    private sealed class Track
    {
        public Subject? Doll;
        public Animator? Animator;
        public bool Seen;
        public DollStanding Standing;
        public double StandingSince;
        public bool Attack;
        public double AttackSince;
        public bool Bitten;
        public bool Fear;
        public double FearSince;
        public bool Ladder;
        public Vector3 Position;
        public Vector3 Spread;
        public Vector3 Target;
        public bool NetShown;
        public Matrix4x4 NetBody;
    }
}
