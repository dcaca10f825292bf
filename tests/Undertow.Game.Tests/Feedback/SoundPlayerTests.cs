/*
 * Checks SoundPlayer's pool of audio sources: which source a sound takes, at what volume it plays,
 * when a loop ends and how the sound switch is stored. MakePlayer builds a configured player in a
 * world whose output is a FakeAudioOutput. Tests then play sounds, advance time with TickFor, and
 * read both the recorded requests and the state of the sources. Whooshes also depend on a doll,
 * whose isReadyToMove flag or destruction ends them.
 */
using Undertow.Game.Feedback;
using Undertow.Platform;
using static Undertow.Game.Feedback.SoundPlayer;

namespace Undertow.Game.Tests.Feedback;

public sealed class SoundPlayerTests : IDisposable
{
    private const float Frame = 1 / 60f;
    /// <summary>
    /// Neither 1 nor equal to any of the player's volumes, so a missing scale or a reset source
    /// shows up in the recorded numbers.
    /// </summary>
    private const float SourceVolume = 0.5f;
    private readonly FakeAudioOutput _output = new();
    private readonly World _world;

    public SoundPlayerTests()
    {
        _world = new World { Audio = _output };
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>
    /// The length matters even without audio data: a source counts as busy until its clip has run
    /// out.
    /// </summary>
    private static AudioClip Clip(string name, float length = 0.5f) => new(name, length);

    /// <summary>
    /// Adds the player to the world only once its fields are filled, because it makes its sources
    /// and reads the stored switch as it starts. The configure step runs after the defaults and
    /// before that start, so a test can replace a clip or empty a list in time.
    /// </summary>
    private SoundPlayer MakePlayer(Action<SoundPlayer>? configure = null)
    {
        var player = new SoundPlayer
        {
            audiosourcePrefab = new Prefab("Source", () =>
            {
                // Runs for each source made from the prefab, so each one has its own object and
                // its own volume.
                var obj = new SceneObject();
                obj.AddComponent(new AudioSource { Volume = SourceVolume });
                return obj;
            }),
            volumeAttack = 0.8f,
            volumeWin = 0.7f,
            volumeWinNoize = 0.9f,
            volumeLose = 0.6f,
            volumeLoseNoize = 0.4f,
            volumeVzhuh = 0.25f,
            attack = Clip("attack"),
            steps = [Clip("steps-0", 0.4f)],
            win = Clip("win", 1.5f),
            winNoize = Clip("win-noise", 1.2f),
            lose = Clip("lose", 1.5f),
            loseNoize = Clip("lose-noise", 1.2f),
            vzhuh = [Clip("vzhuh-0")],
        };
        configure?.Invoke(player);
        var obj = new SceneObject("SoundPlayer");
        obj.AddComponent(player);
        _world.Add(obj);
        return player;
    }

    private void TickFor(float seconds)
    {
        // The small margin keeps rounding in the summed time from adding a frame: one second gives
        // 60 ticks, not 61.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            _world.Tick(Frame);
        }
    }

    [Fact]
    public void The_pool_starts_at_four_grows_by_one_when_all_are_busy_and_never_shrinks()
    {
        var player = MakePlayer();
        Assert.Same(player, instance);
        Assert.Equal(4, player.audioSources.Count);

        // Four attacks fill the pool; the fifth finds no free source and adds one at index 4.
        for (var i = 0; i < 5; i++)
        {
            player.Play(SoundType.Attack);
        }

        Assert.Equal(5, player.audioSources.Count);
        Assert.Same(player.audioSources[4], _output.Plays[4].source);
        Assert.Equal(5, player.Transform.ChildCount);

        // One second outlasts the 0.5 s clips, so the five sources are free again and two more
        // sounds need no new one.
        TickFor(1f);
        player.Play(SoundType.Attack);
        player.Play(SoundType.Attack);
        Assert.Equal(5, player.audioSources.Count);
    }

    [Fact]
    public void The_free_source_nearest_the_end_of_the_pool_is_used()
    {
        var player = MakePlayer();
        player.Play(SoundType.Attack);
        player.Play(SoundType.Attack);
        // The search runs from the end: index 3 first, then 2 while 3 is busy.
        Assert.Same(player.audioSources[3], _output.Plays[0].source);
        Assert.Same(player.audioSources[2], _output.Plays[1].source);
    }

    [Fact]
    public void A_whoosh_request_through_Play_plays_nothing_but_still_takes_a_source()
    {
        var player = MakePlayer();
        player.Play(SoundType.Vzhuh);
        Assert.Empty(_output.Plays);
        Assert.Equal(4, player.audioSources.Count);

        // The whoosh played nothing, so its source is still free and four attacks fit into four
        // sources.
        for (var i = 0; i < 4; i++)
        {
            player.Play(SoundType.Attack);
        }

        player.Play(SoundType.Vzhuh);
        Assert.Equal(4, _output.Plays.Count);
        // The second whoosh met a full pool and added a source it then left silent. Had the first
        // one kept its source busy, the count would be 6.
        Assert.Equal(5, player.audioSources.Count);
    }

    [Theory]
    [InlineData(SoundType.Win, "win", 0.9f, "win-noise", 0.7f)]
    [InlineData(SoundType.Lose, "lose", 0.4f, "lose-noise", 0.6f)]
    public void A_jingle_plays_on_two_sources_with_the_volumes_crossed(SoundType type, string main, float mainScale, string noise, float noiseScale)
    {
        var player = MakePlayer();
        player.Play(type);

        Assert.Equal(2, _output.Plays.Count);
        var (first, second) = (_output.Plays[0], _output.Plays[1]);
        Assert.Equal((player.audioSources[3], main, true), (first.source, first.clip, first.oneShot));
        Assert.Equal((player.audioSources[2], noise, true), (second.source, second.clip, second.oneShot));
        // The main clip is scaled by the noise volume and the noise by the main one: for a win,
        // 0.5 * 0.9 = 0.45 and 0.5 * 0.7 = 0.35.
        Assert.Equal(SourceVolume * mainScale, first.volume, 5);
        Assert.Equal(SourceVolume * noiseScale, second.volume, 5);
    }

    [Fact]
    public void The_second_clip_of_a_jingle_avoids_the_first_source_even_when_that_one_plays_nothing()
    {
        var player = MakePlayer(p => p.win = null);
        player.Play(SoundType.Win);
        var only = Assert.Single(_output.Plays);
        Assert.Equal("win-noise", only.clip);
        // With no win clip, source 3 is chosen but stays idle. The noise still goes to source 2,
        // so the first choice is ruled out by itself and not because it is busy.
        Assert.Same(player.audioSources[2], only.source);
    }

    [Fact]
    public void A_whoosh_loops_until_its_doll_is_at_rest_and_leaves_its_volume_on_the_source()
    {
        var player = MakePlayer();
        var doll = DollFixture.InertDoll(_world);
        doll.isReadyToMove = false;

        // The sound type does not pick the clip here: Attack is passed, yet a clip from the vzhuh
        // list plays.
        player.PlayWithRepeatUntil(SoundType.Attack, doll);
        var source = player.audioSources[3];
        Assert.Equal((source, "vzhuh-0", true, 0.25f, false), _output.Plays[0]);

        // Twice the clip's 0.5 s, so only a looping source is still playing.
        TickFor(1f);
        Assert.True(source.IsPlaying);

        doll.isReadyToMove = true;
        _world.Tick(Frame);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.False(source.Loop);

        // The whoosh's volume stays: a later one-shot on that source is scaled by it.
        player.Play(SoundType.Attack);
        Assert.Same(source, _output.Plays[^1].source);
        // 0.25 * 0.8 = 0.2, where an untouched source would give 0.5 * 0.8 = 0.4.
        Assert.Equal(0.25f * 0.8f, _output.Plays[^1].volume, 5);
        Assert.Equal(SourceVolume, player.audioSources[0].Volume);
    }

    [Fact]
    public void A_whoosh_for_a_doll_already_at_rest_starts_and_stops_at_the_first_check()
    {
        var player = MakePlayer();
        // The doll's flag keeps its initial value, which already counts as at rest.
        var doll = DollFixture.InertDoll(_world);

        player.PlayWithRepeatUntil(SoundType.Vzhuh, doll);
        Assert.Single(_output.Plays);
        // No tick has run, so the start and the stop both happen inside the call.
        Assert.Contains(player.audioSources[3], _output.Stops);
        Assert.False(player.audioSources[3].IsPlaying);
    }

    [Fact]
    public void A_whoosh_ends_when_its_doll_is_destroyed_before_it_comes_to_rest()
    {
        var player = MakePlayer();
        var doll = DollFixture.InertDoll(_world);
        doll.isReadyToMove = false;
        player.PlayWithRepeatUntil(SoundType.Vzhuh, doll);

        // The flag will never turn true now, so the routine has to notice the destruction itself
        // or the loop would run on.
        _world.Destroy(doll.SceneObject);
        _world.Tick(Frame);
        _world.Tick(Frame);
        Assert.False(player.audioSources[3].IsPlaying);
        Assert.Equal(0, _world.Routines.Count);
    }

    [Fact]
    public void Footsteps_loop_for_two_and_a_half_seconds_then_the_source_is_cleared()
    {
        var player = MakePlayer();
        player.Play(SoundType.Steps);
        var source = player.audioSources[3];
        // Footsteps have no volume of their own and play at the source's.
        Assert.Equal((source, "steps-0", true, SourceVolume, false), _output.Plays[0]);

        // The two waits bracket the 2.5 s limit at 2.45 s and 2.55 s. The clip lasts 0.4 s, so
        // only looping keeps it going that long.
        TickFor(2.45f);
        Assert.True(source.IsPlaying);
        TickFor(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.False(source.Loop);
    }

    [Fact]
    public void Stopping_everything_frees_a_looping_source_at_once_but_its_routine_still_cuts_it_at_the_end()
    {
        // At 5 s the attack cannot end by itself within the 2.6 s waited below.
        var player = MakePlayer(p => p.attack = Clip("attack", 5f));
        player.Play(SoundType.Steps);
        var source = player.audioSources[3];

        player.StopAllPlaying();
        // Idle sources are stopped too, so the count is the size of the pool.
        Assert.Equal(4, _output.Stops.Count);
        Assert.False(source.IsPlaying);

        player.Play(SoundType.Attack);
        Assert.Same(source, _output.Plays[^1].source);
        TickFor(2.6f);
        // The routine of the stopped footsteps is still counting and clears the source at 2.5 s,
        // whatever plays on it by then. Here that is the attack, about halfway through.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void With_sound_off_nothing_takes_a_source_or_plays_but_stopping_still_stops_every_source()
    {
        var player = MakePlayer();
        player.SoundsSwitcher(false);
        var doll = DollFixture.InertDoll(_world);
        doll.isReadyToMove = false;

        // Goes through the enum itself, so a sound type added later is covered too.
        foreach (var type in Enum.GetValues<SoundType>())
        {
            player.Play(type);
        }

        player.PlayWithRepeatUntil(SoundType.Vzhuh, doll);
        Assert.Empty(_output.Plays);
        Assert.Equal(4, player.audioSources.Count);
        Assert.Equal(0, _world.Routines.Count);

        player.StopAllPlaying();
        // The stops come in pool order, first source to last.
        Assert.Equal(player.audioSources, _output.Stops);
    }

    [Fact]
    public void Switching_stores_the_choice_under_both_keys_and_leaves_playing_sounds_alone()
    {
        var player = MakePlayer();
        player.Play(SoundType.Win);

        player.SoundsSwitcher(false);
        // The fallback of 99 is a value the player does not store, so a key that was never written
        // would show.
        Assert.Equal(0, _world.Settings.GetInt(SoundsSettingsKey, 99));
        Assert.Equal(-1, _world.Settings.GetInt(SoundsSettingsChangedKey, 99));
        Assert.True(player.audioSources[3].IsPlaying);

        player.SoundsSwitcher(true);
        Assert.True(player.soundOn);
        Assert.Equal(1, _world.Settings.GetInt(SoundsSettingsKey, 99));
        // The second key holds -1 after either choice; only the first one follows the switch.
        Assert.Equal(-1, _world.Settings.GetInt(SoundsSettingsChangedKey, 99));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_switch_is_restored_at_start_and_sound_is_on_without_one(int? stored, bool expectedOn)
    {
        // Has to be stored before MakePlayer, since the switch is read when the player starts. The
        // null row leaves the key unset.
        if (stored is { } value)
        {
            _world.Settings.SetInt(SoundsSettingsKey, value);
        }

        Assert.Equal(expectedOn, MakePlayer().soundOn);
    }

    [Fact]
    public void Empty_clip_lists_play_nothing_instead_of_failing()
    {
        var player = MakePlayer(p =>
        {
            p.steps = [];
            p.vzhuh = [];
        });
        var doll = DollFixture.InertDoll(_world);
        doll.isReadyToMove = false;

        player.Play(SoundType.Steps);
        player.PlayWithRepeatUntil(SoundType.Vzhuh, doll);
        // Longer than the 2.5 s of the footsteps, so anything left to run at their end has its
        // turn as well.
        TickFor(3f);
        Assert.Empty(_output.Plays);
    }
}
