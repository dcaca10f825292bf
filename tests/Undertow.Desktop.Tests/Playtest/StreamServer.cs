using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Undertow.Desktop.Tests.Playtest;

/// <summary>
/// A nats-server with JetStream on loopback for one test: a single node, or one node of a cluster
/// (<see cref="Cluster"/>). It keeps its store in a folder of its own, so a node killed and started
/// again comes back with what it had.
/// </summary>
internal sealed class StreamServer : IDisposable
{
    private readonly string _store;
    private readonly string? _name;
    private readonly int _clusterPort;
    private readonly int[] _routes;
    private Process? _process;

    private StreamServer(string store, int port, string? name, int clusterPort, int[] routes)
    {
        _store = store;
        Port = port;
        _name = name;
        _clusterPort = clusterPort;
        _routes = routes;
    }

    /// <summary>The server program, or null where it is not installed.</summary>
    public static string? Executable { get; } = Find();

    public int Port { get; }

    public string Url => $"nats://127.0.0.1:{Port}";

    /// <summary>A single node, started.</summary>
    public static StreamServer Start(string folder, int? port = null)
    {
        var server = new StreamServer(Path.Combine(folder, "node"), port ?? FreePort(), null, 0, []);
        server.Run();
        return server;
    }

    /// <summary>A cluster of <paramref name="nodes"/> nodes on loopback, each started and routed to the others.</summary>
    public static StreamServer[] Cluster(string folder, int nodes)
    {
        var clients = Enumerable.Range(0, nodes).Select(_ => FreePort()).ToArray();
        var routes = Enumerable.Range(0, nodes).Select(_ => FreePort()).ToArray();
        var servers = Enumerable.Range(0, nodes)
            .Select(i => new StreamServer(Path.Combine(folder, $"node{i}"), clients[i], $"n{i}", routes[i], routes))
            .ToArray();
        foreach (var server in servers)
        {
            server.Run();
        }

        return servers;
    }

    /// <summary>Starts the node (again, after <see cref="Kill"/>) and waits until it takes connections.</summary>
    public void Run()
    {
        Directory.CreateDirectory(_store);
        var start = new ProcessStartInfo(Executable ?? throw new InvalidOperationException("nats-server is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-js", "-a", "127.0.0.1", "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-sd", _store })
        {
            start.ArgumentList.Add(arg);
        }

        if (_name is not null)
        {
            start.ArgumentList.Add("-n");
            start.ArgumentList.Add(_name);
            start.ArgumentList.Add("--cluster_name");
            start.ArgumentList.Add("undertow-test");
            start.ArgumentList.Add("--cluster");
            start.ArgumentList.Add($"nats://127.0.0.1:{_clusterPort}");
            start.ArgumentList.Add("--routes");
            start.ArgumentList.Add(string.Join(',', _routes.Where(r => r != _clusterPort).Select(r => $"nats://127.0.0.1:{r}")));
        }

        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        throw new TimeoutException($"nats-server on port {Port} did not start within 15 s");
    }

    /// <summary>Ends the node at once, as a crash would.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } process)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }

        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Kill();

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? Find()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/sbin").Append("/usr/bin"))
        {
            var path = Path.Combine(folder, "nats-server");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
