/*
 * Checks the release archives from the outside: their file lists, content bytes, machine types,
 * icon sizes, bundle and menu metadata, and a run of the Linux program. The tests share one
 * ReleaseArchives fixture, which unpacks an archive when it is first asked for, so they need no
 * order among themselves. ReleaseBinaries reads the headers of executables and icons, Plist
 * flattens the bundle's property list, and Tool runs the external validators. The tests are
 * skipped unless the environment variable read by ReleaseFactAttribute names the folder of
 * archives.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>
/// The archives tools/release.sh makes, unpacked as a player would: what each holds, nothing of the
/// designer's build in any, the icons at the sizes each system asks for, the bundle and the Linux
/// menu entry as their systems read them, and the Linux build playing from where it was unpacked.
/// </summary>
public sealed class ReleaseArchiveTests(ReleaseArchives archives) : IClassFixture<ReleaseArchives>
{
    /// <summary>
    /// The bundle identifier, the Linux icon names, the menu entry and the metainfo file are all
    /// checked against this one value, so changing it means changing them together.
    /// </summary>
    private const string Id = "org.undertowgame.Undertow";
    private const string MacOs = "Undertow.app/Contents/MacOS/";

    /// <summary>The program's own files in each archive, apart from content/, licences/ and (Linux) share/: exactly these.</summary>
    private static readonly Dictionary<string, string[]> s_programFiles = new(StringComparer.Ordinal)
    {
        ["linux-x64"] = ["README.txt", "install-menu-entry.sh", "libe_sqlite3.so", "libraylib.so", "undertow"],
        ["win-x64"] = ["README.txt", "e_sqlite3.dll", "raylib.dll", "undertow.exe"],
        ["osx-arm64"] = ["README.txt", "Undertow.app/Contents/Info.plist", "Undertow.app/Contents/PkgInfo", "Undertow.app/Contents/Resources/undertow.icns", MacOs + "libe_sqlite3.dylib", MacOs + "libraylib.dylib", MacOs + "undertow"],
        ["osx-x64"] = ["README.txt", "Undertow.app/Contents/Info.plist", "Undertow.app/Contents/PkgInfo", "Undertow.app/Contents/Resources/undertow.icns", MacOs + "libe_sqlite3.dylib", MacOs + "libraylib.dylib", MacOs + "undertow"],
    };

    /// <summary>The executables and native libraries of each archive, each built for the archive's machine.</summary>
    private static readonly Dictionary<string, (string Machine, string[] Files)> s_native = new(StringComparer.Ordinal)
    {
        ["linux-x64"] = ("x86-64", ["undertow", "libraylib.so", "libe_sqlite3.so"]),
        ["win-x64"] = ("x86-64", ["undertow.exe", "raylib.dll", "e_sqlite3.dll"]),
        ["osx-arm64"] = ("arm64", [MacOs + "undertow", MacOs + "libraylib.dylib", MacOs + "libe_sqlite3.dylib"]),
        ["osx-x64"] = ("x86-64", [MacOs + "undertow", MacOs + "libraylib.dylib", MacOs + "libe_sqlite3.dylib"]),
    };

    /// <summary>
    /// The trailing slash matters: callers use the result both as a prefix to match and as a length
    /// to cut off.
    /// </summary>
    private static string ContentIn(string runtime) => runtime.StartsWith("osx", StringComparison.Ordinal) ? "Undertow.app/Contents/Resources/content/" : "content/";

    [ReleaseFact]
    public void Each_archive_holds_the_program_the_whole_content_a_readme_and_the_licences_and_nothing_else()
    {
        var repoContent = Path.Combine(AppContext.BaseDirectory, "content");
        // Separators become '/' because archive entries are keyed that way, and both sides are
        // sorted ordinally so that the comparison does not depend on the file system's order.
        var shipped = Directory.GetFiles(repoContent, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(repoContent, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        foreach (var runtime in ReleaseArchives.Runtimes)
        {
            var archive = archives.Of(runtime);
            // Modes is searched here rather than Files, because Files already drops entries
            // outside the top folder and would hide a stray one.
            Assert.All(archive.Modes.Keys, k => Assert.True(k == ReleaseArchives.Top || k.StartsWith(ReleaseArchives.Top + "/", StringComparison.Ordinal), $"{runtime}: {k} is outside {ReleaseArchives.Top}/"));
            var files = archive.Files.ToList();
            var content = ContentIn(runtime);
            // With the prefix cut off, content/a/b.json becomes a/b.json, which lines up with the
            // paths in the shipped list. Equality catches missing and extra files alike.
            Assert.Equal(shipped, files.Where(f => f.StartsWith(content, StringComparison.Ordinal)).Select(f => f[content.Length..]).Order(StringComparer.Ordinal));
            foreach (var file in shipped)
            {
                // The names are known to match by now, so this compares the bytes, which finds a
                // stale or altered file under the right name.
                Assert.True(File.ReadAllBytes(Path.Combine(repoContent, file)).AsSpan().SequenceEqual(File.ReadAllBytes(archive.PathOf(content + file))), $"{runtime}: {content}{file} differs from the game's");
            }

            // What is left after the three folders are taken out must equal the table for the
            // runtime, so a file newly shipped beside the program has to be added to
            // s_programFiles as well.
            var program = files.Where(f => !f.StartsWith(content, StringComparison.Ordinal) && !f.StartsWith("licences/", StringComparison.Ordinal) && !f.StartsWith("share/", StringComparison.Ordinal));
            Assert.Equal(s_programFiles[runtime].Order(StringComparer.Ordinal), program.Order(StringComparer.Ordinal));

            Assert.Contains($"Undertow {AppVersion.Text}", File.ReadAllText(archive.PathOf("README.txt")), StringComparison.Ordinal);
            // The first argument is the set that must be contained, so an archive may carry
            // further licences without failing here.
            Assert.Superset(new HashSet<string>(["licences/NOTICE.txt", "licences/dotnet-LICENSE.txt", "licences/dotnet-THIRD-PARTY-NOTICES.txt", "licences/Apache-2.0.txt", "licences/zlib-raylib.txt"]), files.ToHashSet());
            // Every licence the notice names is there.
            var notice = File.ReadAllText(archive.PathOf("licences/NOTICE.txt"));
            // A word counts as a licence name if it ends in .txt and has no slash, so
            // zlib-raylib.txt in the text is looked up as licences/zlib-raylib.txt.
            foreach (var named in notice.Split([' ', '\n', ','], StringSplitOptions.RemoveEmptyEntries).Where(w => w.EndsWith(".txt", StringComparison.Ordinal) && !w.Contains('/', StringComparison.Ordinal)))
            {
                Assert.True(File.Exists(archive.PathOf("licences/" + named)), $"{runtime}: NOTICE.txt names licences/{named}, which is missing");
            }
        }
    }

    [ReleaseFact]
    public void No_players_archive_carries_the_designers_libraries()
    {
        foreach (var runtime in ReleaseArchives.Runtimes)
        {
            // This looks at file names in the archive, which finds loose libraries. Those packed
            // inside a single-file program do not show up here and are searched for below.
            var designer = archives.Of(runtime).Files.Where(f =>
                f.Contains("skia", StringComparison.OrdinalIgnoreCase) || f.Contains("harfbuzz", StringComparison.OrdinalIgnoreCase) || f.Contains("scottplot", StringComparison.OrdinalIgnoreCase));
            Assert.Empty(designer);
        }

        // A single-file program holds its managed libraries inside: the plotting library must not be among them either.
        foreach (var (runtime, program) in new[] { ("win-x64", "undertow.exe"), ("osx-arm64", MacOs + "undertow") })
        {
            var bytes = File.ReadAllBytes(archives.Of(runtime).PathOf(program));
            // The library's name is searched for as raw UTF-8 bytes in the whole executable, so
            // the bundle format need not be parsed. IndexOf gives -1 when the name is absent.
            Assert.True(bytes.AsSpan().IndexOf("ScottPlot.dll"u8) < 0, $"{runtime}: {program} bundles the plotting library");
            Assert.True(bytes.AsSpan().IndexOf("System.CommandLine.dll"u8) >= 0, $"{runtime}: {program} bundles no managed libraries at all, so the check above proves nothing");
        }
    }

    [ReleaseFact]
    public void Programs_and_native_libraries_are_built_for_the_archives_machine_and_executable()
    {
        foreach (var (runtime, (machine, files)) in s_native)
        {
            var archive = archives.Of(runtime);
            foreach (var file in files)
            {
                // The file name sits on both sides of the comparison only so that a failure shows
                // which file has the wrong machine.
                Assert.Equal((file, machine), (file, ReleaseBinaries.Machine(File.ReadAllBytes(archive.PathOf(file)))));
                // HasFlag with a combined value needs all three execute bits, so 0755 passes and
                // 0744 fails. The mode is the one stored in the archive, so the file system it was
                // unpacked onto has no influence.
                Assert.True(archive.ModeOf(file).HasFlag(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute), $"{runtime}: {file} is stored as {archive.ModeOf(file)}, not executable");
            }
        }
    }

    [ReleaseFact]
    public void The_icons_are_at_the_sizes_each_system_asks_for()
    {
        var linux = archives.Of("linux-x64");
        var hicolor = linux.Files.Where(f => f.StartsWith("share/icons/hicolor/", StringComparison.Ordinal)).ToList();
        // In share/icons/hicolor/48x48/apps/ the fourth part is "48x48", and the text before the x
        // gives 48. The sorted list must match exactly, so a missing size, a second icon of one
        // size or an extra size fails.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256, 512], hicolor.Select(f => int.Parse(f.Split('/')[3].Split('x')[0])).Order());
        foreach (var icon in hicolor)
        {
            var folder = icon.Split('/')[3];
            Assert.EndsWith($"/apps/{Id}.png", icon, StringComparison.Ordinal);
            // The size comes from the PNG's own header, so a picture filed under the wrong size
            // folder is found.
            var (w, h) = ReleaseBinaries.PngSize(File.ReadAllBytes(linux.PathOf(icon)));
            Assert.Equal(folder, $"{w}x{h}");
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], ReleaseBinaries.WindowsIconSizes(archives.Of("win-x64").PathOf("undertow.exe")).Order());

        // Each entry type holds the pixels macOS expects of it (the @2x types twice their points).
        var expected = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 64,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic10"] = 1024,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        };
        foreach (var runtime in new[] { "osx-arm64", "osx-x64" })
        {
            var entries = ReleaseBinaries.IcnsEntries(File.ReadAllBytes(archives.Of(runtime).PathOf("Undertow.app/Contents/Resources/undertow.icns")));
            // Both sides are sorted by type and compared as lists, so a repeated, missing or
            // unknown entry type fails as well as a wrong width. For example, ic11 must be 32
            // pixels wide, being 16 points at twice the scale.
            Assert.Equal(expected.OrderBy(e => e.Key, StringComparer.Ordinal).ToList(), entries.Select(e => KeyValuePair.Create(e.Type, e.Width)).OrderBy(e => e.Key, StringComparer.Ordinal).ToList());
        }
    }

    [ReleaseFact]
    public void The_bundles_info_names_the_program_the_icon_the_version_and_a_macos_every_library_runs_on()
    {
        foreach (var runtime in new[] { "osx-arm64", "osx-x64" })
        {
            var archive = archives.Of(runtime);
            var plist = Plist(archive.PathOf("Undertow.app/Contents/Info.plist"));
            // The indexer throws for a key that is absent, so leaving one out of the property list
            // fails the test just as a wrong value does.
            Assert.Equal("APPL", plist["CFBundlePackageType"]);
            Assert.Equal(Id, plist["CFBundleIdentifier"]);
            Assert.Equal(AppVersion.Text, plist["CFBundleShortVersionString"]);
            Assert.Equal(AppVersion.Text, plist["CFBundleVersion"]);
            Assert.True(File.Exists(archive.PathOf(MacOs + plist["CFBundleExecutable"])), $"{runtime}: CFBundleExecutable {plist["CFBundleExecutable"]} is not in Contents/MacOS");
            Assert.True(File.Exists(archive.PathOf("Undertow.app/Contents/Resources/" + plist["CFBundleIconFile"])), $"{runtime}: CFBundleIconFile {plist["CFBundleIconFile"]} is not in Contents/Resources");
            Assert.Equal("true", plist["NSHighResolutionCapable"]);
            // A library built for a newer macOS than the bundle claims would fail to load on the older one.
            var minimum = Version.Parse(plist["LSMinimumSystemVersion"]);
            foreach (var file in s_native[runtime].Files)
            {
                var needs = ReleaseBinaries.MinimumMacOs(File.ReadAllBytes(archive.PathOf(file)));
                // Versions compare part by part: a library needing 11.0 passes in a bundle that
                // says 12.0, while one needing 13.0 fails.
                Assert.True(needs <= minimum, $"{runtime}: {file} needs macOS {needs}, the bundle says {minimum}");
            }
        }
    }

    [ReleaseFact]
    public void The_linux_menu_entry_and_metainfo_are_valid_and_name_the_shipped_icon_and_version()
    {
        var linux = archives.Of("linux-x64");
        var desktop = linux.PathOf($"share/applications/{Id}.desktop");
        var metainfo = linux.PathOf($"share/metainfo/{Id}.metainfo.xml");
        // The empty string is part of the expectation: the validator must exit with 0 and also
        // print nothing, so a mere warning fails the test.
        Assert.Equal((0, ""), Tool("desktop-file-validate", desktop));
        // Only the exit code decides here, and the output serves as the failure message. The
        // --no-net option keeps the validator off the network, so the result does not hang on a
        // connection.
        var (code, said) = Tool("appstreamcli", "validate", "--no-net", "--no-color", metainfo);
        Assert.True(code == 0, said);

        var lines = File.ReadAllLines(desktop);
        // On an array of lines this asks for a whole line equal to the text, not for a line that
        // contains it.
        Assert.Contains($"Icon={Id}", lines);
        Assert.Contains("Exec=undertow", lines);
        var component = XDocument.Load(metainfo).Root!;
        // Element returns the first match in document order, so the entry for the current version
        // has to stand first among the releases.
        Assert.Equal(AppVersion.Text, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.Equal($"{Id}.desktop", component.Element("launchable")!.Value);
    }

    [ReleaseFact]
    public void The_players_linux_archive_is_at_most_12_mb()
    {
        var size = new FileInfo(ReleaseArchives.ArchivePath("linux-x64")).Length;
        // The limit is in decimal megabytes, 12,000,000 bytes, and the message divides by the same
        // unit.
        Assert.True(size <= 12_000_000, $"the Linux archive is {size / 1e6:0.0} MB");
    }

    [ReleaseFact]
    public void The_unpacked_linux_build_checks_its_levels_says_its_version_and_sends_a_plot_to_the_designers_build()
    {
        var program = archives.Of("linux-x64").PathOf("undertow");

        var (code, stdout, stderr) = GameProcess.RunProgram(program, "--version");
        Assert.Equal((0, AppVersion.Text), (code, stdout.Trim()));

        (code, stdout, stderr) = GameProcess.RunProgram(program, "check", "--level", "1");
        Assert.True(code == 0, stdout + stderr);

        // The path lies beside the archive's top folder, not within it, in a folder that exists,
        // so a missing folder cannot be why no picture appears.
        var plot = Path.Combine(archives.Of("linux-x64").Into, "curve.png");
        (code, stdout, stderr) = GameProcess.RunProgram(program, "check", "--plot", plot);
        // Status 2 is the refusal by a build without the plotting tools, distinct from the 1 that
        // check returns when a plot cannot be written.
        Assert.Equal(2, code);
        Assert.Contains("players' build", stderr, StringComparison.Ordinal);
        Assert.Contains("-p:DesignerTools=true", stderr, StringComparison.Ordinal);
        Assert.Empty(stdout);
        Assert.False(File.Exists(plot));
    }

    /// <summary>The top dictionary of a property list: strings as they are, booleans as "true" or "false".</summary>
    private static Dictionary<string, string> Plist(string path)
    {
        // A property list's dict holds keys and values as alternating siblings, not nested pairs,
        // so the elements are taken flat and walked two at a time.
        var dict = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // A boolean is an empty element whose name is its value, so the name is kept for it
            // and the text for other elements. If a key occurs twice, the later value wins.
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }

        return values;
    }

    /// <summary>
    /// Returns the exit code and the trimmed text of standard output followed by standard error.
    /// The tool has to be installed where the tests run, since Process.Start throws when it cannot
    /// find the program.
    /// </summary>
    private static (int Code, string Said) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            // ArgumentList passes each argument whole, so a path with spaces needs no quoting.
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
        // Both streams are read while the tool runs. If they were read only after the wait, a tool
        // that filled a pipe would block, never exit and end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole process tree is ended, so that children of a hung tool do not outlive the
            // test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} did not finish in 60 s");
        }

        // The process has exited, so Result waits only until the last of each stream has been
        // read.
        return (p.ExitCode, (stdout.Result + stderr.Result).Trim());
    }
}
