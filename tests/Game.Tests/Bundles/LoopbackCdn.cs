using System.Collections.Concurrent;
using System.Net;
using Game.Tests.Shared;

namespace Game.Tests.Bundles;

/// <summary>
/// A CDN on 127.0.0.1 for the tests: serves files from a folder (or given bytes by path), counts the
/// requests per path, and can stall a path so that only a time-out or a cancel ends its request.
/// </summary>
public sealed class LoopbackCdn : LoopbackListener
{
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);

    public LoopbackCdn() => Root = Origin;

    public string Root { get; }

    public void Put(string path, byte[] data) => _files[Normalise(path)] = data;

    /// <summary>Serves every file below <paramref name="folder"/> under <paramref name="urlPrefix"/>.</summary>
    public void PutFolder(string urlPrefix, string folder)
    {
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Put(urlPrefix.TrimEnd('/') + "/" + Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes(f));
    }

    public int Hits(string path) => _hits.GetValueOrDefault(Normalise(path));

    protected override Task NoteAsync(HttpListenerContext ctx, string path)
    {
        _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        return Task.CompletedTask;
    }

    protected override async Task AnswerAsync(HttpListenerContext ctx, string path)
    {
        if (!_files.TryGetValue(path, out var data))
        {
            ctx.Response.StatusCode = 404;
            ctx.Response.Close();
            return;
        }
        ctx.Response.ContentLength64 = data.Length;
        await ctx.Response.OutputStream.WriteAsync(data);
        ctx.Response.Close();
    }
}
