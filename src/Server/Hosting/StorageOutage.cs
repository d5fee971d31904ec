using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Yumlira.Server.Hosting;

/// <summary>
/// Keeps the log readable through a storage outage: one line when it starts, a count each minute while it
/// lasts, one line when it ends, instead of a stack trace per failed request. It ends once no request has
/// failed for a short while and the storage answers again.
/// </summary>
public sealed class StorageOutage : IDisposable
{
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ReportEvery = TimeSpan.FromMinutes(1);

    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly Func<CancellationToken, Task<bool>> _ping;
    private readonly object _gate = new();
    private Timer? _timer;
    private bool _down;
    private DateTimeOffset _startedAt, _lastFailure, _lastReport, _endedAt = DateTimeOffset.MinValue;
    private long _total, _sinceReport;
    private int _checking;

    public StorageOutage(ILogger log, TimeProvider time, Func<CancellationToken, Task<bool>> ping)
    {
        _log = log;
        _time = time;
        _ping = ping;
    }

    /// <summary>True for a failure of the storage itself (its driver's errors), not of the request or the rules.</summary>
    public static bool IsStorageFailure(Exception error)
    {
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            if (e is DbException) return true;
            if (e is AggregateException many && many.InnerExceptions.Any(IsStorageFailure)) return true;
        }
        return false;
    }

    public bool IsDown
    {
        get
        {
            lock (_gate) return _down;
        }
    }

    /// <summary>Checks every few seconds whether an outage has ended and reports its count each minute.</summary>
    public void StartChecking() => _timer = new Timer(async _ =>
    {
        // A ping to a storage that is down may take longer than the period: one at a time.
        if (Interlocked.Exchange(ref _checking, 1) == 1) return;
        try
        {
            await CheckAsync();
        }
        catch (Exception e)
        {
            // A timer's error would end the process: the next check tries again.
            _log.LogDebug("Storage check failed: {Error}", e.Message);
        }
        finally
        {
            Interlocked.Exchange(ref _checking, 0);
        }
    }, null, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5));

    public void Failed(Exception error)
    {
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            _lastFailure = now;
            _total++;
            _sinceReport++;
            if (_down) return;
            _down = true;
            (_startedAt, _lastReport, _total, _sinceReport) = (now, now, 1, 1);
            // An outage straight after another is the same trouble: its count goes into the minute's line.
            if (now - _endedAt < ReportEvery) return;
        }
        _log.LogError("Storage unavailable, answering 503 until it is back: {Error}: {Message}", error.GetType().Name, OneLine(error.Message));
    }

    public async Task CheckAsync(CancellationToken ct = default)
    {
        var now = _time.GetUtcNow();
        long refused;
        lock (_gate)
        {
            if (!_down) return;
            if (now - _lastReport >= ReportEvery && _sinceReport > 0)
            {
                _log.LogWarning("Storage still unavailable: {Count} requests answered 503 in the last minute", _sinceReport);
                (_lastReport, _sinceReport) = (now, 0);
            }
            if (now - _lastFailure < Quiet) return;
        }
        bool answers;
        try
        {
            answers = await _ping(ct);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            answers = false;
        }
        if (!answers) return;
        TimeSpan lasted;
        lock (_gate)
        {
            if (!_down || _lastFailure > now) return;
            _down = false;
            _endedAt = now;
            lasted = now - _startedAt;
            refused = _total;
        }
        _log.LogInformation("Storage available again after {Seconds:0} s; {Count} requests were answered 503", lasted.TotalSeconds, refused);
    }

    public void Dispose() => _timer?.Dispose();

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
