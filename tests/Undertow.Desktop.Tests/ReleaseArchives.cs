using System.Formats.Tar;
using System.IO.Compression;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>The four release archives of this version, each unpacked once into a folder of its own, with every entry's Unix mode as the archive stores it.</summary>
public sealed class ReleaseArchives : IDisposable
{
    public static readonly string[] Runtimes = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    private readonly DirectoryInfo _scratch = Directory.CreateTempSubdirectory("undertow-release-");
    private readonly Dictionary<string, Unpacked> _unpacked = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>The folder every archive holds its files under.</summary>
    public static string Top => $"undertow-{AppVersion.Text}";

    public static string Folder => Path.GetFullPath(Environment.GetEnvironmentVariable(ReleaseFactAttribute.FolderVariable) ?? "");

    public static string ArchivePath(string runtime) =>
        Path.Combine(Folder, $"undertow-{AppVersion.Text}-{runtime}{(runtime.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip")}");

    public void Dispose() => GameProcess.DeleteFolder(_scratch.FullName);

    /// <summary>The archive of <paramref name="runtime"/> unpacked: its top folder and the modes of its files by path below it ('/' between folders).</summary>
    public Unpacked Of(string runtime)
    {
        lock (_gate)
        {
            if (_unpacked.TryGetValue(runtime, out var done))
            {
                return done;
            }

            var archive = ArchivePath(runtime);
            Assert.True(File.Exists(archive), $"{archive} is missing: tools/release.sh makes it");
            var into = Directory.CreateDirectory(Path.Combine(_scratch.FullName, runtime)).FullName;
            var modes = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
            if (archive.EndsWith(".zip", StringComparison.Ordinal))
            {
                using var zip = ZipFile.OpenRead(archive);
                foreach (var entry in zip.Entries)
                {
                    modes[entry.FullName.TrimEnd('/')] = (UnixFileMode)((entry.ExternalAttributes >> 16) & 0xFFF);
                }

                zip.ExtractToDirectory(into);
            }
            else
            {
                using (var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress)))
                {
                    while (tar.GetNextEntry() is { } entry)
                    {
                        modes[entry.Name.TrimEnd('/')] = entry.Mode;
                    }
                }

                using var again = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
                TarFile.ExtractToDirectory(again, into, overwriteFiles: false);
            }

            done = new Unpacked(into, modes);
            _unpacked[runtime] = done;
            return done;
        }
    }

    /// <summary>One unpacked archive: the folder it was unpacked into and what it stores of each entry.</summary>
    public sealed record Unpacked(string Into, IReadOnlyDictionary<string, UnixFileMode> Modes)
    {
        /// <summary>The archive's own folder, undertow-VERSION.</summary>
        public string Root => Path.Combine(Into, Top);

        /// <summary>Every file below the top folder, by its path there.</summary>
        public IEnumerable<string> Files => Modes.Keys
            .Where(k => k.StartsWith(Top + "/", StringComparison.Ordinal) && File.Exists(Path.Combine(Into, k)))
            .Select(k => k[(Top.Length + 1)..]);

        public string PathOf(string file) => Path.Combine(Root, file);

        public UnixFileMode ModeOf(string file) => Modes[$"{Top}/{file}"];
    }
}
