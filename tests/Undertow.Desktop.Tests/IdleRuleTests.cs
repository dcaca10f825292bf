using Undertow.Desktop.Window;
using Undertow.Game.Controls;
using Undertow.Game.Menu;
using Undertow.Game.Screen;
using Undertow.Game.Tests.Support;

namespace Undertow.Desktop.Tests;

/// <summary>
/// When the window rests, headless: a real game put in each state, ticked a frame at a time as the
/// window ticks it, its motion read as the window reads it, and the idle rule asked on a clock of
/// the test's own.
/// </summary>
public sealed class IdleRuleTests
{
    private const double Frame = 1.0 / 60;

    public enum State
    {
        AtRest,
        Sliding,
        CardShown,
        CameraGliding,
        Particles,
        MenuOpen,
        ReducedMotion,
    }

    // For each state: the kind of the frame right after it is set up, and of the frame once the
    // quiet has lasted (while the state lasts: a slide, a glide and particles are held going).
    public static TheoryData<State, string, string> States => new()
    {
        // At rest the scene is kept from the first frame, drawn anew only for its ambient motion.
        { State.AtRest, nameof(FrameKind.FullKept), nameof(FrameKind.Idle) },
        { State.Sliding, nameof(FrameKind.Full), nameof(FrameKind.Full) },
        { State.CardShown, nameof(FrameKind.Full), nameof(FrameKind.Idle) },
        { State.CameraGliding, nameof(FrameKind.Full), nameof(FrameKind.Full) },
        { State.Particles, nameof(FrameKind.Full), nameof(FrameKind.Full) },
        // Behind a menu the game stands still: the scene is kept at once and the window idles.
        { State.MenuOpen, nameof(FrameKind.FullKept), nameof(FrameKind.Idle) },
        { State.ReducedMotion, nameof(FrameKind.FullKept), nameof(FrameKind.Idle) },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_window_rests_only_once_nothing_moves_and_the_player_has_been_quiet_a_while(State state, string first, string afterQuiet)
    {
        using var levels = new LevelFolder("E . . . . / C . . . .", "E . . . . / C . . . .");
        using var game = new ScreenGame(levels.Path).Settle();
        var particles = 0;
        var motion = new BoardMotion(() => game.World, () => particles);
        var rule = new IdleRule();
        var clock = 0.0;
        Step(game, motion, rule, ref clock, new(false, true, false, false, false, false), 1);

        var held = SetUp(state, game, ref particles);
        var reduced = state == State.ReducedMotion;
        var firstKind = Step(game, motion, rule, ref clock, Quiet(game, reduced), 1, held);
        Assert.Equal(first, firstKind.ToString());

        var frames = (int)((IdleRule.QuietSeconds + 0.5) / Frame);
        var kind = Step(game, motion, rule, ref clock, Quiet(game, reduced), frames, held);
        Assert.Equal(afterQuiet, kind.ToString());
    }

    // Idling, what wakes the window and how: the pointer alone draws the screen over the kept
    // scene; a key, a click and a window made larger draw the scene anew.
    // What came (acted, pointed, the window changed, a menu open), and the frame it makes.
    public static TheoryData<string, bool, bool, bool, bool, string> Wakes => new()
    {
        { "nothing", false, false, false, false, nameof(FrameKind.Idle) },
        { "the pointer moved", false, true, false, false, nameof(FrameKind.Kept) },
        { "a key", true, false, false, false, nameof(FrameKind.Full) },
        { "the window resized", false, false, true, false, nameof(FrameKind.Full) },
        { "the pointer, with a menu open", false, true, false, true, nameof(FrameKind.Kept) },
    };

    [Fact]
    public void At_rest_before_the_quiet_has_lasted_the_scene_is_drawn_anew_a_few_times_a_second_and_kept_between()
    {
        var rule = new IdleRule();
        var rest = new FrameActivity(false, false, false, false, false, false);
        rule.Next(0, rest with { Acted = true });
        var second = Enumerable.Range(1, 60).Select(i => rule.Next(i * Frame, rest)).ToList();
        Assert.InRange(second.Count(k => k == FrameKind.FullKept), IdleRule.AmbientFps - 1, IdleRule.AmbientFps + 1);
        Assert.Equal(60, second.Count(k => k is FrameKind.FullKept or FrameKind.Kept));

        // A menu stops the game, a slide under it too: the scene is kept once and the window idles
        // straight after, the game's clock standing still behind the menu.
        var menu = rest with { MenuOpen = true, Moving = true };
        Assert.Equal(FrameKind.FullKept, rule.Next(2, menu with { Acted = true }));
        var behind = Enumerable.Range(1, 60).Select(i => rule.Next(2 + (i * Frame), menu)).ToList();
        Assert.Equal([FrameKind.Idle], behind.Distinct());
    }

    [Fact]
    public void The_tutorial_hand_keeps_the_window_from_idling_over_the_kept_scene()
    {
        var rule = new IdleRule();
        var hand = new FrameActivity(false, false, false, false, false, false, MarksMove: true);
        rule.Next(0, hand with { Acted = true });
        var kinds = Enumerable.Range(1, 400).Select(i => rule.Next(i * Frame, hand)).ToList();
        Assert.DoesNotContain(FrameKind.Idle, kinds);
        Assert.Equal(FrameKind.Kept, kinds[^1]);
    }

    [Theory]
    [MemberData(nameof(Wakes))]
    public void Once_idle_the_pointer_redraws_only_the_screen_and_anything_else_the_whole_frame(string what, bool acted, bool pointed, bool windowChanged, bool menuOpen, string expected)
    {
        var activity = new FrameActivity(false, acted, pointed, windowChanged, menuOpen, false);
        var rule = new IdleRule();
        var quiet = new FrameActivity(false, false, false, false, activity.MenuOpen, false);
        var t = 0.0;
        var kinds = new List<FrameKind> { rule.Next(t, quiet with { Acted = true }) };
        for (var i = 0; i < 400; i++)
        {
            t += Frame;
            kinds.Add(rule.Next(t, quiet));
        }

        // One frame keeps the scene before the rest: never idle with nothing kept.
        Assert.InRange(kinds.IndexOf(FrameKind.FullKept), 0, kinds.IndexOf(FrameKind.Idle) - 1);
        Assert.Equal(FrameKind.Idle, kinds[^1]);
        Assert.True(rule.Next(t + Frame, activity).ToString() == expected, $"after {what}");
    }

    private static FrameActivity Quiet(ScreenGame game, bool reduced) =>
        new(false, false, false, false, game.Screen.Page != MenuPage.None, reduced);

    /// <summary>Puts the game in <paramref name="state"/>; returns what keeps it going each frame, if anything must.</summary>
    private static Action? SetUp(State state, ScreenGame game, ref int particles)
    {
        switch (state)
        {
            case State.Sliding:
                // The slide is long over by the time the quiet has lasted: a swipe each way keeps one going.
                var right = true;
                game.Press(PlayerCommand.Right);
                return () =>
                {
                    if (game.Session.IsBoardReady)
                    {
                        right = !right;
                        game.Press(right ? PlayerCommand.Right : PlayerCommand.Left);
                    }
                };
            case State.CardShown:
                // The win goes on to the next level by itself, which opens with a card that stays.
                game.Press(PlayerCommand.Up);
                var won = false;
                for (var i = 0; i < 900 && !(won && game.Screen.Hud.Card == CardKind.Swipe); i++)
                {
                    game.Tick();
                    won |= game.Screen.Hud.Card == CardKind.Win;
                }

                Assert.Equal(CardKind.Swipe, game.Screen.Hud.Card);
                return null;
            case State.CameraGliding:
                // Further along every frame, wherever the game's own framing puts it.
                var camera = game.World.MainCamera!.Transform;
                var along = 0f;
                return () => camera.Position += new System.Numerics.Vector3(along += 0.01f, 0f, 0f);
            case State.Particles:
                particles = 40;
                return null;
            case State.MenuOpen:
                game.Press(PlayerCommand.Menu);
                game.Tick();
                Assert.Equal(MenuPage.Pause, game.Screen.Page);
                return null;
            default:
                return null;
        }
    }

    /// <summary><paramref name="frames"/> frames as the window runs them; the last one's kind.</summary>
    private static FrameKind Step(ScreenGame game, BoardMotion motion, IdleRule rule, ref double clock, FrameActivity activity, int frames, Action? held = null)
    {
        var kind = FrameKind.Full;
        for (var i = 0; i < frames; i++)
        {
            game.Tick();
            held?.Invoke();
            clock += Frame;
            kind = rule.Next(clock, activity with { Moving = motion.AnythingMoves, MarksMove = motion.MarksMove, MenuOpen = game.Screen.Page != MenuPage.None });
        }

        return kind;
    }
}
