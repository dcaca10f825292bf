using System.Text.Json;

namespace Undertow.Game.Tests.Support;

/// <summary>A folder of level files written from grids (rows top first, separated by '/'), deleted with the fixture.</summary>
internal sealed class LevelFolder : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("undertow-levels-");

    public LevelFolder(params string[] grids)
    {
        for (var i = 0; i < grids.Length; i++)
        {
            Write($"{i + 1:000}-test.json", JsonSerializer.Serialize(new { name = $"Test {i + 1}", grid = Rows(grids[i]) }));
        }
    }

    public string Path => _folder.FullName;

    public static string[] Rows(string grid) => grid.Split('/', StringSplitOptions.TrimEntries);

    public void Write(string fileName, string text) => File.WriteAllText(System.IO.Path.Combine(_folder.FullName, fileName), text);

    public void Dispose() => _folder.Delete(recursive: true);
}
