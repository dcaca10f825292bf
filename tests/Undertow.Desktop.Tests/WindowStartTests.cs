/*
 * Checks how a window that cannot open is reported, at two levels. WindowStart.FailureIn is given
 * single log lines, and the whole program is run against an X server whose GLX extension is
 * switched off. For that run the nested VirtualDisplay starts Xvfb, waits for the display number
 * the server picks, and the test hands it to the program through DISPLAY. The server has to
 * outlive the run; the using declaration stops it at the end of the try block, before the folder
 * is deleted.
 */
using System.Diagnostics;
using Undertow.Desktop.Window;

namespace Undertow.Desktop.Tests;

public sealed class WindowStartTests
{
    // Lines of the window library's log while it opens the window, as it prints them, and whether
    // the window can still come (null) or the reason it cannot.
    [Theory]
    [InlineData("GLFW: Error: 65544 Description: Win32: Failed to create helper window: Success.", "Win32: Failed to create helper window: Success")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "GLX: GLX extension not found")]
    [InlineData("GLFW: Error: 65543 Description: WGL: Failed to create OpenGL context", "WGL: Failed to create OpenGL context")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :9", "X11: Failed to open display :9")]
    [InlineData("GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize GLFW")]
    [InlineData("GLFW: Failed to initialize Window", "GLFW: Failed to initialize Window")]
    [InlineData("PLATFORM: Failed to initialize graphics device", "PLATFORM: Failed to initialize graphics device")]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65547 Description: X11: Standard cursor shape unavailable", null)]
    [InlineData("GLFW: Error: 65539 Description: Invalid window hint 0x0002200C", null)]
    [InlineData("TEXTURE: Failed to load texture", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    public void A_line_of_the_library_log_tells_whether_the_window_failed(string line, string? reason)
    {
        // A numbered error yields the text after "Description: " without its closing full stop;
        // the other fatal lines come back whole. Neither the shape nor the words "Failed to"
        // decide: error 65548 and the TEXTURE line both expect null.
        Assert.Equal(reason, WindowStart.FailureIn(line));
    }

    // A display the window library can reach but cannot draw on (an X server without OpenGL): the
    // library goes on after its window fails and crashed the program; it must say so and exit 1.
    [WindowTheory]
    [InlineData("play")]
    [InlineData("edit")]
    public void A_display_without_OpenGL_is_said_in_one_line_and_exits_1_not_a_crash(string command)
    {
        var dir = GameProcess.TempFolder();
        try
        {
            using var display = VirtualDisplay.Start("-extension", "GLX");
            // DISPLAY leads the program to this test's server; WAYLAND_DISPLAY is blanked so that
            // a desktop session of the machine is not used instead.
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = "" };
            // The word "play" is only the case's label: the game is started by arguments without a
            // command word.
            string[] args = command == "edit"
                ? ["edit", "--new", "5x5", Path.Combine(dir, "new.json")]
                : ["--mute", "--frames", "5", "--data-dir", Path.Combine(dir, "data")];
            var (code, stdout, stderr) = GameProcess.RunWith(env, args);
            Assert.True(code == 1, $"exit code {code}\n{stdout}\n{stderr}");
            Assert.Contains("undertow: the window could not be opened (GLX: GLX extension not found).", stderr, StringComparison.Ordinal);
        }
        finally
        {
            GameProcess.DeleteFolder(dir);
        }
    }

    /// <summary>An X server of the test's own, on a display number it picks itself.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start(params string[] options)
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 the server picks a free number and writes it to its standard
            // output, so displays already in use do not clash.
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", .. options])
            {
                psi.ArgumentList.Add(a);
            }

            Process server;
            try
            {
                server = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("this test starts an X server of its own and needs Xvfb installed", e);
            }

            // Standard error is redirected, so it must be drained: a full pipe would block the
            // server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The server writes its display number once it accepts connections.
            var number = server.StandardOutput.ReadLineAsync();
            // A server that exits early ends the stream and gives null, which fails here just as
            // silence does. A line "99" becomes the display ":99".
            if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } n)
            {
                // No VirtualDisplay owns the process yet, so it is stopped here.
                server.Kill();
                server.Dispose();
                throw new TimeoutException("Xvfb did not say its display number within 20 s");
            }

            return new VirtualDisplay(server, ":" + n.Trim());
        }

        public void Dispose()
        {
            _server.Kill();
            _server.WaitForExit(10_000);
            _server.Dispose();
        }
    }
}
