/*
 * Checks the two camera components together: CameraFollower eases the camera towards a character,
 * and CameraBounder then clamps its x and z. The constructor puts both on one camera object and
 * ticks once before placing the camera at s_placed, the spot the tests measure from. Tests switch
 * the components on through Activate or their own enablers, tick, and compare positions.
 */
using System.Numerics;
using Undertow.Game.Feedback;
using Undertow.Platform;

namespace Undertow.Game.Tests.Feedback;

public sealed class CameraTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private static readonly Vector3 s_placed = new(0f, 10f, -8f);
    private readonly World _world;
    private readonly SceneObject _camera;
    private readonly CameraFollower _follower;
    private readonly CameraBounder _bounder;
    private readonly SceneObject _character;

    public CameraTests()
    {
        _world = new World();
        _camera = new SceneObject("Main Camera");
        _camera.AddComponent<Camera>();
        _world.Add(_camera);
        _follower = _camera.AddComponent<CameraFollower>();
        _bounder = _camera.AddComponent<CameraBounder>();
        _character = _world.Add(new SceneObject("character"));
        _character.Transform.Position = new Vector3(3f, 0f, 3f);
        _world.Tick(Frame);
        // Set after the first tick, so nothing done in that frame can shift the starting spot.
        _camera.Transform.Position = s_placed;
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>
    /// Both enablers take a flag that means "off", so the argument is negated: Activate(true, ...)
    /// passes false to each and switches both on.
    /// </summary>
    private void Activate(bool isCameraFollowerEnable, Vector2 hor, Vector2 vert)
    {
        _follower.FollowerEnabler(!isCameraFollowerEnable, _character.Transform);
        _bounder.CameraBounderEnabler(!isCameraFollowerEnable, hor, vert);
    }

    [Fact]
    public void A_level_that_does_not_follow_leaves_the_camera_where_it_was_placed()
    {
        // The placed camera (x 0, z -8) lies outside these bounds, so a clamp that still ran would
        // move it to x 2, z -2 and fail the test.
        Activate(false, new Vector2(2f, 4f), new Vector2(-2f, 0f));
        for (var i = 0; i < 120; i++)
        {
            _world.Tick(Frame);
        }

        Assert.Equal(s_placed, _camera.Transform.Position);
    }

    [Fact]
    public void A_following_level_eases_the_camera_towards_the_character_and_holds_it_within_the_bounds()
    {
        Assert.Same(_follower, CameraFollower.instance);
        Assert.Same(_bounder, CameraBounder.instance);
        Activate(true, new Vector2(-10f, 10f), new Vector2(-10f, 10f));
        // The target keeps the camera's own height over the character's, with the offset's x and z.
        Assert.Equal(new Vector3(0f, 10f, -8.5f), _follower.offset);

        _world.Tick(0.02f);
        // Character (3, 0, 3) plus offset (0, 10, -8.5). One 0.02 s tick covers a tenth of the way
        // from s_placed, to about (0.3, 10, -7.75).
        var target = new Vector3(3f, 10f, -5.5f);
        Assert.True(Vector3.Distance(s_placed + (target - s_placed) * 0.1f, _camera.Transform.Position) < 1e-5f);

        // The x limit of 1 now lies short of the target's 3, while the target's z of -5.5 stays
        // inside its bounds, so one axis shows the clamp and the other the easing.
        _bounder.CameraBounderEnabler(false, new Vector2(-10f, 1f), new Vector2(-10f, 10f));
        for (var i = 0; i < 300; i++)
        {
            _world.Tick(Frame);
        }

        // The clamp comes after the physics steps, so the frame ends on the bound.
        Assert.Equal(1f, _camera.Transform.Position.X);
        // Easing only nears its target, so z is compared to three decimals, while the clamped x is
        // exact.
        Assert.Equal(-5.5f, _camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void Following_stops_when_switched_off_and_when_the_character_is_gone()
    {
        Activate(true, new Vector2(-10f, 10f), new Vector2(-10f, 10f));
        _follower.FollowerEnabler(true, _character.Transform);
        // Long enough to show a move: the test above sees one after 0.02 s.
        _world.Tick(0.1f);
        Assert.Equal(s_placed, _camera.Transform.Position);

        _follower.FollowerEnabler(false, _character.Transform);
        _world.Destroy(_character);
        _world.Tick(Frame);
        // Read one tick after the destruction, so a last move in that frame is allowed but none
        // later.
        var left = _camera.Transform.Position;
        _world.Tick(0.1f);
        Assert.Equal(left, _camera.Transform.Position);
    }

    [Theory]
    [InlineData(-2f, 4f, 1f, 1f)]
    [InlineData(-2f, 4f, -2f, -2f)]
    [InlineData(-2f, 4f, 4f, 4f)]
    [InlineData(-2f, 4f, -2.5f, -2f)]
    [InlineData(-2f, 4f, 7f, 4f)]
    [InlineData(3f, 1f, 0f, 3f)]
    [InlineData(3f, 1f, 2f, 3f)]
    [InlineData(3f, 1f, 3f, 1f)]
    [InlineData(3f, 1f, 5f, 1f)]
    public void The_bounder_puts_a_camera_beyond_a_bound_on_it_and_crossed_bounds_favour_the_largest(float min, float max, float at, float expected)
    {
        // With crossed bounds the lower limit is tested first and only one limit applies: 2 is
        // below 3 and goes to 3, while 3 is not below 3 but is above 1, so it goes to 1. The
        // height of 7 must stay untouched.
        _bounder.CameraBounderEnabler(false, new Vector2(min, max), new Vector2(min, max));
        _camera.Transform.Position = new Vector3(at, 7f, at);
        _world.Tick(Frame);
        Assert.Equal(new Vector3(expected, 7f, expected), _camera.Transform.Position);
    }
}
