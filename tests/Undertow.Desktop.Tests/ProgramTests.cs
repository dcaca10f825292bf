/*
 * Starts the real program as a child process and checks its exit code and error text when it
 * cannot run as asked: 1 when no display can be used, 2 when a move letter is not a direction.
 */
using System.Diagnostics;

namespace Undertow.Desktop.Tests;

public sealed class ProgramTests
{
    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_1()
    {
        var psi = GameProcess.StartInfo(GameProcess.Program);
        // Both variables must go, since either one could still lead the child to a display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // The stream is drained before the wait, because a child blocked on a full pipe would
        // never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(30_000);
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("no display", err);
    }

    [Fact]
    public void A_display_that_is_named_but_cannot_be_reached_is_said_plainly_and_exits_1_not_a_crash()
    {
        // WAYLAND_DISPLAY is emptied so that the named X display is the one tried.
        var env = new Dictionary<string, string> { ["DISPLAY"] = ":4711", ["WAYLAND_DISPLAY"] = "" };
        var (code, _, err) = GameProcess.RunWith(env, "--mute", "--frames", "1");
        Assert.Equal(1, code);
        Assert.Contains("no display", err);
        Assert.Contains(":4711", err);
    }

    // One reading of move letters for every tool: the same words and the usage exit code.
    [Theory]
    [InlineData("--frames", "1", "--moves", "UX")]
    [InlineData("simulate", "--level", "1", "--moves", "UX")]
    [InlineData("solve", "--level", "1", "--after", "UX")]
    public void A_move_that_is_not_a_direction_is_refused_naming_it_with_exit_code_2(params string[] args)
    {
        var (code, _, err) = GameProcess.Run(args);
        Assert.Equal(2, code);
        Assert.Contains("move 'X' at position 2 of \"UX\" is not one of U, D, L, R", err);
    }
}
