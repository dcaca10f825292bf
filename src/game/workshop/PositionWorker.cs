using System.Diagnostics;
using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// Keeps the editor's position marks and the board's analysis current without holding up a frame,
/// as <see cref="StatusWorker"/> keeps the status: two threads of their own, one judging the four
/// swipes from the position shown (one <see cref="PositionAnalyzer"/> per version of the board, so
/// stepping along a play reuses what it has judged), one analysing the board as a whole, which on
/// a large board takes longer and must not hold the marks up. A newer request calls an older one off.
/// </summary>
public sealed class PositionWorker : IDisposable
{
    private readonly string _file;
    private readonly string _tutorialsFolder;
    private readonly SolverLimits _limits;
    private readonly NewestWorker<PositionJob, PositionMarks> _marks;
    private readonly NewestWorker<(int Version, byte[] Bytes), BoardAnalysis> _analysis;

    // The marks thread's own: the analyzer of the newest version it was asked about.
    private int _analyzerVersion = -1;
    private PositionAnalyzer? _analyzer;
    private string? _fault;

    public PositionWorker(string file, string tutorialsFolder, SolverLimits? limits = null)
    {
        _file = file;
        _tutorialsFolder = tutorialsFolder;
        _limits = limits ?? SolverLimits.Default;
        _marks = new NewestWorker<PositionJob, PositionMarks>("Position marks", Judge);
        _analysis = new NewestWorker<(int Version, byte[] Bytes), BoardAnalysis>("Board analysis", Analyse);
    }

    /// <summary>The marks last found; compare their version and position with those asked for.</summary>
    public PositionMarks? Marks => _marks.Latest;

    /// <summary>The analysis last found; compare its version.</summary>
    public BoardAnalysis? Analysis => _analysis.Latest;

    /// <summary>A board edited: its analysis is wanted, and the marks of <paramref name="job"/>'s position on it.</summary>
    public void SubmitBoard(PositionJob job)
    {
        _marks.Submit(job);
        _analysis.Submit((job.Version, job.Bytes));
    }

    /// <summary>Another position of the same board: only its marks are wanted.</summary>
    public void SubmitPosition(PositionJob job) => _marks.Submit(job);

    /// <summary>Waits for the marks of <paramref name="position"/> on <paramref name="version"/>; false on time-out.</summary>
    public bool WaitForMarks(int version, int position, TimeSpan timeout) =>
        _marks.WaitFor(m => m.Version > version || (m.Version == version && m.Position >= position), timeout);

    /// <summary>Waits for the analysis of <paramref name="version"/> or a later board; false on time-out.</summary>
    public bool WaitForAnalysis(int version, TimeSpan timeout) => _analysis.WaitFor(a => a.Version >= version, timeout);

    public void Dispose()
    {
        _marks.Dispose();
        _analysis.Dispose();
    }

    private PositionMarks Judge(PositionJob job, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        if (job.Version != _analyzerVersion)
        {
            _analyzerVersion = job.Version;
            _analyzer = null;
            _fault = null;
            try
            {
                _analyzer = PositionAnalyzer.For(Parse(job.Bytes), _limits);
            }
            catch (ContentException e)
            {
                _fault = e.Message;
            }
        }

        if (_analyzer is not { } analyzer)
        {
            return new PositionMarks(job.Version, job.Position, null, _fault, clock.Elapsed);
        }

        var choices = analyzer.Analyze(job.State ?? analyzer.Board.Initial, cancel);
        return new PositionMarks(job.Version, job.Position, choices, null, clock.Elapsed);
    }

    private BoardAnalysis Analyse((int Version, byte[] Bytes) job, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var level = Parse(job.Bytes);
            var analysis = LevelAnalysis.Of(level, _limits, cancel: cancel);
            return new BoardAnalysis(job.Version, analysis, level.Decoys, null, clock.Elapsed);
        }
        catch (ContentException e)
        {
            return new BoardAnalysis(job.Version, null, [], e.Message, clock.Elapsed);
        }
    }

    private LevelDefinition Parse(byte[] bytes) =>
        LevelLoader.Parse(_file, bytes, _tutorialsFolder, new Dictionary<string, Tutorial>(StringComparer.Ordinal));
}
