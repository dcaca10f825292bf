/*
 * Checks that the version printed by the program and written at the head of its log is
 * AppVersion.Text, and that each icon size the window uses is embedded as a PNG of that size. The
 * version tests run the program through GameProcess; the icon test reads the assembly's resources
 * directly. No test depends on another.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Undertow.Desktop.Window;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

public sealed class VersionAndIconTests
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public void The_program_says_the_version_the_build_sets_without_the_commit()
    {
        var (code, stdout, _) = GameProcess.Run("--version");

        Assert.Equal(0, code);
        Assert.Equal(AppVersion.Text, stdout.Trim());
        // Equality alone would still pass if both sides carried a suffix; this refuses one such as
        // 1.2.3+abc.
        Assert.Matches(@"^\d+\.\d+\.\d+$", AppVersion.Text);
    }

    [WindowFact]
    public void The_log_of_a_run_begins_with_the_game_and_its_version()
    {
        var data = Directory.CreateTempSubdirectory("undertow-version-").FullName;
        try
        {
            var (code, _, err) = GameProcess.Run("--mute", "--data-dir", data, "--frames", "2");
            Assert.True(code == 0, err);
            var first = File.ReadLines(Path.Combine(data, PlayCommand.LogFileName)).First();
            // Escaping keeps the version's dots literal; the ending matches a pair such as
            // (linux-x64).
            Assert.Matches($@"^\S+ \[info\] Undertow {Regex.Escape(AppVersion.Text)} \([a-z]+-[a-z0-9]+\)$", first);
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }

    [Fact]
    public void Every_size_the_window_is_given_is_built_into_the_program_at_that_size()
    {
        // Reaches just past the height: signature 8 bytes, chunk length 4, chunk type 4, width at
        // 16, height at 20. ReadExactly overwrites it all for each size and throws on a shorter
        // resource.
        var head = new byte[24];
        foreach (var size in WindowIcon.Sizes)
        {
            using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"undertow-{size}.png");
            Assert.NotNull(stream);
            stream.ReadExactly(head);
            // The PNG signature, then the header chunk's width and height.
            Assert.True(head.AsSpan(0, 8).SequenceEqual(PngSignature), $"undertow-{size}.png is not a PNG");
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20))));
        }
    }
}
