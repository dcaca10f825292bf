using System.Globalization;

namespace Undertow.Desktop.Window;

/// <summary>
/// Frame times kept in a buffer made at start-up and written out at the end, one line per frame in
/// milliseconds, so recording them costs the frame nothing. The first line counts from the program's
/// start to its first frame on screen.
/// </summary>
internal sealed class FrameReport
{
    private readonly string _path;
    private double[] _times;
    private int _count;

    public FrameReport(string path, int expectedFrames)
    {
        _path = path;
        _times = new double[Math.Max(1024, expectedFrames + 1)];
    }

    public int Count => _count;

    public void Add(double milliseconds)
    {
        if (_count == _times.Length)
        {
            // A long session outgrows the first guess; doubling keeps this rare.
            Array.Resize(ref _times, _times.Length * 2);
        }

        _times[_count++] = milliseconds;
    }

    /// <summary>Writes the file; a failure is reported, naming the file, and not thrown.</summary>
    public bool Save(out string error)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var writer = new StreamWriter(_path);
            for (var i = 0; i < _count; i++)
            {
                writer.WriteLine(_times[i].ToString("0.###", CultureInfo.InvariantCulture));
            }

            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"frame report {_path} cannot be written: {e.Message}";
            return false;
        }
    }
}
