using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Velmora.Platform;

/// <summary>
/// Desktop reachability, polled on a timer thread: a network interface must be up and, when a probe host is
/// given, a TCP connection to it must open within the time-out. The frame loop only reads the last answer.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability, IDisposable
{
    private readonly string? _probeHost;
    private readonly int _probePort;
    private readonly TimeSpan _interval;
    private readonly TimeSpan _timeout;
    private readonly object _gate = new();
    private readonly Func<bool>? _check;
    private Timer? _timer;
    private volatile bool _reachable = true;
    private bool _disposed;

    /// <summary>Checks every <paramref name="interval"/>; a null probe host checks the interfaces only.</summary>
    public DesktopNetworkReachability(TimeSpan interval, string? probeHost = null, int probePort = 443, TimeSpan? timeout = null)
    {
        _interval = interval > TimeSpan.Zero ? interval : TimeSpan.FromSeconds(5);
        _probeHost = string.IsNullOrWhiteSpace(probeHost) ? null : probeHost;
        _probePort = probePort;
        _timeout = timeout ?? TimeSpan.FromSeconds(1.5);
    }

    /// <summary>A reachability with its own check in place of the network's (tests).</summary>
    internal DesktopNetworkReachability(TimeSpan interval, Func<bool> check)
        : this(interval)
    {
        _check = check;
    }

    public bool IsReachable
    {
        get
        {
            EnsureStarted();
            return _reachable;
        }
    }

    /// <summary>Checks done so far (for diagnostics).</summary>
    public int CheckCount { get; private set; }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _timer?.Dispose();
            _timer = null;
        }
    }

    // Started on first use, so a registered but overridden instance never polls.
    private void EnsureStarted()
    {
        if (_timer != null)
        {
            return;
        }

        lock (_gate)
        {
            if (_timer == null && !_disposed)
            {
                _timer = new Timer(static s => ((DesktopNetworkReachability)s!).Poll(), this, TimeSpan.Zero, Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>Runs one check on the calling thread and keeps its answer.</summary>
    internal void PollNow()
    {
        _reachable = _check?.Invoke() ?? Check();
        CheckCount++;
    }

    private void Poll()
    {
        PollNow();
        lock (_gate)
        {
            // One-shot and re-armed, so a slow probe never overlaps the next one.
            _timer?.Change(_interval, Timeout.InfiniteTimeSpan);
        }
    }

    private bool Check()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return false;
            }

            if (_probeHost == null)
            {
                return true;
            }

            using var client = new TcpClient();
            using var cts = new CancellationTokenSource(_timeout);
            client.ConnectAsync(_probeHost, _probePort, cts.Token).AsTask().Wait(cts.Token);
            return client.Connected;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or AggregateException or NetworkInformationException)
        {
            return false;
        }
    }
}
