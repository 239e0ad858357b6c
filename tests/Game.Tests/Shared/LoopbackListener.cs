using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Shared;

/// <summary>
/// An HTTP listener on a free port of 127.0.0.1 that takes requests in the background: each request is
/// first noted by the owner, then held while its path is stalled (until the listener stops, when it is
/// aborted), else answered by the owner. A failing answer aborts the response.
/// </summary>
public abstract class LoopbackListener : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, bool> _stalled = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    protected LoopbackListener()
    {
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Origin = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                // Another process on the machine took the port between the probe and the start.
                listener.Close();
            }
        }
        _loop = Task.Run(ServeAsync);
    }

    /// <summary>The scheme, host and port, without a trailing slash.</summary>
    protected string Origin { get; }

    /// <summary>The path form requests are matched by: one leading slash.</summary>
    protected static string Normalise(string path) => "/" + path.TrimStart('/');

    /// <summary>Holds every later request of a path until the listener stops.</summary>
    public void Stall(string path) => _stalled[Normalise(path)] = true;

    protected void Unstall(string path) => _stalled.TryRemove(Normalise(path), out _);

    /// <summary>Notes a request as it arrives, before any stall.</summary>
    protected abstract Task NoteAsync(HttpListenerContext ctx, string path);

    /// <summary>Answers a request whose path is not stalled.</summary>
    protected abstract Task AnswerAsync(HttpListenerContext ctx, string path);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        await NoteAsync(ctx, path);
        try
        {
            if (_stalled.ContainsKey(path))
            {
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                ctx.Response.Abort();
                return;
            }
            await AnswerAsync(ctx, path);
        }
        catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
    }

    public void Dispose()
    {
        _stop.Cancel();
        // The managed listener may look its port up again while closing and trip over a new owner of it
        // (another test's listener that took the port once this one had let it go).
        try { _listener.Stop(); _listener.Close(); }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        GC.SuppressFinalize(this);
    }
}
