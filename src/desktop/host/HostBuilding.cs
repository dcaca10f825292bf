using System.Runtime.ExceptionServices;

namespace Undertow.Desktop;

/// <summary>
/// The game host built on a thread of its own while the window opens. A thread of its own, not the
/// pool's: the world it builds stays current on the thread that built it, and goes with it.
/// </summary>
internal sealed class HostBuilding
{
    private readonly Thread _thread;
    private IGameHost? _host;
    private ExceptionDispatchInfo? _fault;

    private HostBuilding(Func<IGameHost> build)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _host = build();
            }
            catch (Exception e)
            {
                _fault = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = "Undertow game build",
            IsBackground = true,
        };
    }

    /// <summary>Starts <paramref name="build"/> on its thread.</summary>
    public static HostBuilding Start(Func<IGameHost> build)
    {
        var building = new HostBuilding(build);
        building._thread.Start();
        return building;
    }

    /// <summary>Waits for the host; what the build threw is thrown here, as it was.</summary>
    public IGameHost Finish()
    {
        _thread.Join();
        _fault?.Throw();
        return _host!;
    }
}
