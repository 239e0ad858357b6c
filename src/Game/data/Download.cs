using Engine.Storage;
using Engine.Tasks;
using Engine.Web;
using PuzzleGame.App;

namespace PuzzleGame.Data;

public enum DownloadStatus { Wait = 0, Progressing = 1, Success = 2, Failed = 3, Canceled = 4 }

[Serializable]
public class DownloadInfo
{
    public string? hash;
    public string savePath = "";
    public long size;
    public string url = "";
    public VerifyMode verifyMode;
    public EncryptMode encryptMode;

    public long downloadedSize => File.Exists(savePath) ? new FileInfo(savePath).Length : 0;
    public long downloadSize => size - downloadedSize;
}

/// <summary>The base address of the manifest's bundles: base root + "/" + hot-update version + "/".</summary>
public static class Downloader
{
    private static readonly Engine.Scene.WorldLocal<string> _downloadURL = new(() => "", writableOutsideAWorld: true);

    /// <summary>The running game's base address; the start-up sets it.</summary>
    public static string DownloadURL { get => _downloadURL.Value; set => _downloadURL.Value = value; }

    public static string GetDownloadURL(string file) =>
        DownloadURL.Length == 0 ? file : DownloadURL.TrimEnd('/') + "/" + file.TrimStart('/');
}

/// <summary>
/// One file brought from an address into its cache path and verified. The body goes to a temp file
/// next to the target and is moved into place only after the transfer ended and the file passed its
/// check (the MD5 when a hash is known, else the length when one is given), so the cache never holds a
/// partial or unverified file under its real name. Each transfer has a time-out; at most 3 transfers.
/// </summary>
public sealed class Download
{
    public const int MaxRetryCount = 3;
    private static readonly Engine.Scene.WorldLocal<TimeSpan> _transferTimeout = new(() => TimeSpan.FromSeconds(90), writableOutsideAWorld: true);

    /// <summary>How long one transfer of the running game may take.</summary>
    public static TimeSpan TransferTimeout { get => _transferTimeout.Value; set => _transferTimeout.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Dictionary<string, Download>> __Cache = new(() => new Dictionary<string, Download>(StringComparer.Ordinal), writableOutsideAWorld: true);

    public static Dictionary<string, Download> Cache => __Cache.Value;

    public event Action<Download>? completed;
    public event Action<Download>? failed;
    public event Action<Download, float>? updated;

    public float progress { get; private set; }
    public DownloadInfo info { get; }
    public DownloadStatus status { get; private set; } = DownloadStatus.Wait;
    private int rertyCount;
    private CancellationTokenSource? _request;

    /// <summary>Completes when the download reaches Success, Failed or Canceled.</summary>
    public Task<DownloadStatus> Finished => _finished.Task;
    private readonly TaskCompletionSource<DownloadStatus> _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Transfers made so far (for the retry bound).</summary>
    public int TransferCount { get; private set; }

    private Download(DownloadInfo info) => this.info = info;

    internal static void ResetRegistry()
    {
        foreach (var d in Cache.Values.ToList()) d.Cancel();
        Cache.Clear();
    }

    public static Download DownloadAsync(DownloadInfo info, Action<Download>? completed, Action<Download, float>? updated, Action<Download>? failed)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (Cache.TryGetValue(info.url ?? "", out var existing))
        {
            Log.W("Download url {0} already exist.", info.url);
        }
        else
        {
            existing = new Download(info);
            Cache[info.url ?? ""] = existing;
        }
        if (completed != null) existing.completed += completed;
        if (failed != null) existing.failed += failed;
        if (updated != null) existing.updated += updated;
        return existing;
    }

    public DownloadStatus GetStatus() => status;
    public float GetProgress() => progress;
    public bool CanRetry() => rertyCount <= 2 && status != DownloadStatus.Canceled;

    public void Start()
    {
        if (status != DownloadStatus.Wait) return;
        Log.I("Start download {0}", info.url);
        status = DownloadStatus.Progressing;
        try
        {
            if (!HttpContentAccess.IsAllowedAddress(info.url))
                throw new InvalidOperationException("the address is not an https address (http only for loopback)");
            SafePath.Combine(Path.GetDirectoryName(Path.GetFullPath(info.savePath))!, Path.GetFileName(info.savePath));
            // A shipped copy the start is still making to this path lands before the download's own.
            ShippedCopies.Wait(info.savePath);
            if (File.Exists(info.savePath) && new FileInfo(info.savePath).Length > 0 && AcceptsPresentFile())
            {
                Finish(DownloadStatus.Success);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(info.savePath))!);
            RunAsync().Forget("Download " + info.url);
        }
        catch (Exception e)
        {
            Log.E("Start e.Message = " + e.Message);
            Finish(DownloadStatus.Failed);
        }
    }

    /// <summary>A file already in the cache counts only by its MD5 when a hash is known; by its length otherwise.</summary>
    private bool AcceptsPresentFile()
    {
        if (!string.IsNullOrEmpty(info.hash)) return HashVerify();
        return info.size > 0 && new FileInfo(info.savePath).Length == info.size;
    }

    public void Cancel()
    {
        if (status is not (DownloadStatus.Wait or DownloadStatus.Progressing)) return;
        status = DownloadStatus.Canceled;
        _request?.Cancel();
        // A cancelled download leaves the registry, so a later request for the address starts afresh.
        Finish(DownloadStatus.Canceled);
    }

    private async Task RunAsync()
    {
        while (true)
        {
            var temp = info.savePath + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
            try
            {
                status = DownloadStatus.Progressing;
                TransferCount++;
                _request = new CancellationTokenSource();
                var request = WebRequest.Get(info.url).WithTimeout(TransferTimeout).WithStallTimeout(WebUtils.ContentStallLimit)
                    .WithProgress(new Progress<float>(p => updated?.Invoke(this, p)));
                var result = await HttpContentAccess.Client.SendAsync(request, _request.Token);
                if (status == DownloadStatus.Canceled) return;
                progress = result.IsSuccess ? 1f : progress;
                string? problem = null;
                if (!result.IsSuccess)
                {
                    Log.E("{0} {1}", result.Error, info.url);
                    Log.I("download 内 webutil 加载ab包失败 下载链接：" + info.url);
                    problem = result.Error ?? "transfer failed";
                }
                else
                {
                    await File.WriteAllBytesAsync(temp, result.Bytes);
                    if (status == DownloadStatus.Canceled) return;
                    problem = VerifyFile(temp);
                    if (problem == null)
                    {
                        File.Move(temp, info.savePath, overwrite: true);
                        Log.I("download 内 webutil 加载ab包成功 保存路径：" + info.savePath);
                        Finish(DownloadStatus.Success);
                        return;
                    }
                    Log.E("Download " + info.url + " refused: " + problem);
                }
            }
            catch (IOException e)
            {
                Log.E("Run e.Message = " + e.Message);
                if (Game.HasInstance) Game.Instance.ClearHistory();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.E("Run e.Message = " + e.Message);
            }
            finally
            {
                TryDelete(temp);
            }
            if (status == DownloadStatus.Canceled) return;
            if (!Retry())
            {
                Finish(DownloadStatus.Failed);
                return;
            }
        }
    }

    /// <summary>When the first try of the content this download serves started; no new transfer starts that could not end within the whole wait of it.</summary>
    public DateTimeOffset? FirstTry { get; set; }

    private bool Retry()
    {
        rertyCount++;
        if (rertyCount > 2 || status == DownloadStatus.Canceled) return false;
        if (FirstTry is { } first && !WebUtils.AnotherTryFits(first))
        {
            Log.E("Download " + info.url + " given up: another transfer could not end within " + WebUtils.ContentWholeWait.TotalSeconds + " s of the first try");
            return false;
        }
        status = DownloadStatus.Wait;
        return true;
    }

    /// <summary>Why a received file is not taken, or null: a known hash must match, a given size must match.</summary>
    private string? VerifyFile(string path)
    {
        if (!string.IsNullOrEmpty(info.hash))
        {
            var computed = ComputeHash(path);
            if (!string.Equals(computed, info.hash, StringComparison.Ordinal))
            {
                Log.E("Download hash " + computed + " mismatch to " + info.hash);
                return "hash mismatch";
            }
            return null;
        }
        if (info.size > 0 && new FileInfo(path).Length != info.size) return $"length {new FileInfo(path).Length} is not {info.size}";
        return null;
    }

    private string ComputeHash(string path)
    {
        if (info.encryptMode == EncryptMode.None) return Utility.Verifier.ComputeHash(path);
        try
        {
            using var s = Encryption.DecryptStream(path, info.encryptMode);
            return s == null ? "" : Utility.Verifier.ComputeHash(s);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return "";
        }
    }

    public bool HashVerify()
    {
        if (string.IsNullOrEmpty(info.hash)) return false;
        var computed = ComputeHash(info.savePath);
        if (string.Equals(computed, info.hash, StringComparison.Ordinal)) return true;
        Log.E("Download hash " + computed + " mismatch to " + info.hash);
        return false;
    }

    private void Finish(DownloadStatus final)
    {
        status = final;
        if (Cache.TryGetValue(info.url ?? "", out var registered) && ReferenceEquals(registered, this)) Cache.Remove(info.url ?? "");
        // The listeners hear of the end before Finished completes, so whoever awaits Finished (on any
        // thread) sees every listener already run, and a throwing listener still ends the wait.
        try
        {
            if (final == DownloadStatus.Success) completed?.Invoke(this);
            else if (final == DownloadStatus.Failed) failed?.Invoke(this);
        }
        finally
        {
            _finished.TrySetResult(final);
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.W("Delete file failed " + path); }
    }
}
