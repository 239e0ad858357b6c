using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Game.Tests.Shared;

namespace Game.Tests.Analytics;

/// <summary>One request the loopback server received.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// An HTTP server on 127.0.0.1 for the identity service and the analytics collector: records what it
/// receives and answers each path from a script (status and body per call, the last answer repeating),
/// or never, for a stalled path.
/// </summary>
public sealed class LoopbackServer : LoopbackListener
{
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<(int Status, string Body)>> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (int Status, string Body)> _last = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _arrived = new(0);

    public LoopbackServer() => Root = Origin + "/";

    public string Root { get; }

    public IReadOnlyList<ReceivedRequest> Received => _received.ToList();

    public IReadOnlyList<ReceivedRequest> On(string path) => _received.Where(r => r.Path == Normalise(path)).ToList();

    /// <summary>Answers the next calls of a path with these, in order; the last one repeats.</summary>
    public void Answer(string path, params (int Status, string Body)[] answers)
    {
        var key = Normalise(path);
        var q = _answers.GetOrAdd(key, _ => new ConcurrentQueue<(int, string)>());
        foreach (var a in answers) q.Enqueue(a);
        Unstall(key);
    }

    /// <summary>Waits up to <paramref name="timeout"/> of real time for the next request to arrive (network I/O, not logic).</summary>
    public bool WaitForRequest(TimeSpan timeout) => _arrived.Wait(timeout);

    protected override async Task NoteAsync(HttpListenerContext ctx, string path)
    {
        string body;
        using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        var headers = ctx.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => ctx.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
        _received.Enqueue(new ReceivedRequest(ctx.Request.HttpMethod, path, headers, body));
        _arrived.Release();
    }

    protected override async Task AnswerAsync(HttpListenerContext ctx, string path)
    {
        var answer = (404, "");
        if (_answers.TryGetValue(path, out var q) && q.TryDequeue(out var next)) _last[path] = answer = next;
        else if (_last.TryGetValue(path, out var last)) answer = last;
        var bytes = Encoding.UTF8.GetBytes(answer.Item2);
        ctx.Response.StatusCode = answer.Item1;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }
}

/// <summary>A clock whose timers fire only when the test moves it on (the web client's time-outs).</summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = new();
    private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() { lock (_gate) return _now; }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new ManualTimer(this, callback, state);
        t.Change(dueTime, period);
        lock (_gate) _timers.Add(t);
        return t;
    }

    public int PendingTimers { get { lock (_gate) return _timers.Count(t => t.Due != null); } }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (_gate)
        {
            _now += by;
            due = _timers.Where(t => t.Due <= _now).ToList();
            foreach (var t in due) t.Due = null;
        }
        foreach (var t in due) t.Fire();
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._gate) Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock._now + dueTime;
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose() { lock (clock._gate) { Due = null; clock._timers.Remove(this); } }

        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
