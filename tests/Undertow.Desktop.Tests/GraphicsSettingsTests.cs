/*
 * Checks how the anti-aliasing choice is stored, read back and resolved against the renderer's
 * name. The first three tests need no window: they pass a mode through an in-memory store or ask
 * MsaaOn directly. The last starts the real program through GameProcess and looks for the
 * resulting decision in its printed output.
 */
using Undertow.Desktop.Window;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

public sealed class GraphicsSettingsTests
{
    [Theory]
    [InlineData(null, (int)MsaaMode.Auto)]
    [InlineData(0, (int)MsaaMode.Auto)]
    [InlineData(1, (int)MsaaMode.On)]
    [InlineData(2, (int)MsaaMode.Off)]
    [InlineData(7, (int)MsaaMode.Auto)]
    [InlineData(-1, (int)MsaaMode.Auto)]
    public void The_stored_number_reads_as_a_choice_and_a_meaningless_one_as_auto(int? stored, int expected)
    {
        var store = SettingsStore.InMemory();
        // Null leaves the key unwritten, so that case reads an empty store, unlike a stored 0.
        if (stored is { } value)
        {
            store.SetInt(GraphicsSettings.MsaaKey, value);
        }

        Assert.Equal((MsaaMode)expected, GraphicsSettings.Read(store).Msaa);
    }

    [Fact]
    public void A_choice_written_is_the_choice_read()
    {
        var store = SettingsStore.InMemory();
        new GraphicsSettings(MsaaMode.Off).Write(store);
        Assert.Equal(MsaaMode.Off, GraphicsSettings.Read(store).Msaa);
    }

    /// <summary>
    /// The Radeon name also contains "LLVM", so matching on that word alone would turn a hardware
    /// renderer off. An empty name counts as hardware, and On or Off wins over whatever the name
    /// says.
    /// </summary>
    [Theory]
    [InlineData((int)MsaaMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData((int)MsaaMode.Auto, "softpipe", false)]
    [InlineData((int)MsaaMode.Auto, "Mesa X11 swrast", false)]
    [InlineData((int)MsaaMode.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", true)]
    [InlineData((int)MsaaMode.Auto, "", true)]
    [InlineData((int)MsaaMode.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData((int)MsaaMode.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Auto_is_off_on_a_software_renderer_and_on_elsewhere(int mode, string renderer, bool on) =>
        Assert.Equal(on, GraphicsSettings.MsaaOn((MsaaMode)mode, renderer));

    [WindowFact]
    public void The_window_says_once_at_start_what_anti_aliasing_it_chose_and_on_what_renderer()
    {
        var dir = GameProcess.TempFolder();
        try
        {
            // No mode is passed and the data folder lies in a new temporary one, so the line is
            // expected to report auto.
            var (code, stdout, err) = GameProcess.Run([.. WindowLevels.Write(dir), "--mute", "--data-dir", Path.Combine(dir, "data"), "--frames", "3"]);
            Assert.True(code == 0, err);
            // Both streams are searched together, so the test does not depend on which one carries
            // the line.
            var lines = (stdout + err).Split('\n').Where(l => l.Contains("Anti-aliasing", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(lines);
            // The test displays are drawn in software.
            Assert.Contains("off: auto", line, StringComparison.Ordinal);
            Assert.Contains("llvmpipe", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
