using Engine.Scene;
using Engine.Storage;

namespace Services.AppServices;

/// <summary>
/// The desktop's stand-in of the mobile app-services SDK's start: a dependency check that answers on
/// the main loop (or a callback thread) after a delay of real time, and an installation id kept in the data folder.
/// </summary>
public sealed class AppServicesStandIn
{
    public const string InstallationIdFile = "app_services_installation_id";
    public static readonly TimeSpan DefaultCheckDelay = TimeSpan.FromSeconds(0.5);

    private readonly World _world;
    private readonly DataFolder? _data;
    private string? _installationId;

    public AppServicesStandIn(World world, DataFolder? data = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _data = data;
    }

    /// <summary>How long a check takes before it answers.</summary>
    public TimeSpan CheckDelay { get; set; } = DefaultCheckDelay;

    /// <summary>Decides each check's answer (the number of the check, from 1); every check succeeds by default.</summary>
    public Func<int, bool> CheckResult { get; set; } = _ => true;

    /// <summary>How many checks were started.</summary>
    public int CheckCount { get; private set; }

    /// <summary>The thread the answers come from, as the SDK's do on a device; the main loop when null.</summary>
    public CallbackThread? Callbacks { get; init; }

    /// <summary>Starts a check; its answer comes after <see cref="CheckDelay"/> (on <see cref="Callbacks"/> when set), unless cancelled.</summary>
    public void CheckDependencies(Action<bool> onResult, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        var number = ++CheckCount;
        _world.MainLoop.Run(() => _ = AnswerLater(number, onResult, cancellation));
    }

    private async Task AnswerLater(int number, Action<bool> onResult, CancellationToken cancellation)
    {
        try { await _world.Waits.SecondsUnscaled(CheckDelay.TotalSeconds, cancellation); }
        catch (OperationCanceledException) { return; }
        bool ok;
        try { ok = CheckResult(number); }
        catch (Exception) { ok = false; }
        if (Callbacks != null) Callbacks.Post(() => onResult(ok));
        else onResult(ok);
    }

    /// <summary>
    /// This installation's id: made once (32 hex digits) and kept in the data folder, so it survives
    /// restarts; without a data folder it lives for the run.
    /// </summary>
    public string GetInstallationId()
    {
        if (_installationId != null) return _installationId;
        if (_data != null)
        {
            var path = _data.File(InstallationIdFile);
            try
            {
                if (File.Exists(path))
                {
                    var stored = AtomicFile.ReadAllText(path).Trim();
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit)) return _installationId = stored;
                }
            }
            catch (IOException) { }
            var made = Guid.NewGuid().ToString("N");
            try { AtomicFile.WriteAllText(path, made); } catch (IOException) { }
            return _installationId = made;
        }
        return _installationId = Guid.NewGuid().ToString("N");
    }
}
