using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tasks;

namespace Engine.Hosting;

/// <summary>
/// Drives one world: steps frames, renders them and forwards the application's pause, focus and quit.
/// The window host and the headless host differ only in where time, input and pixels come from.
/// </summary>
public abstract class Host : IDisposable
{
    protected Host(HostOptions options, IRenderer renderer)
    {
        Options = options;
        Renderer = renderer;
        Culler = new FrameCuller(renderer);
        World = new World { ScreenSize = new Vector2(options.Width, options.Height) };
        World.MainLoop.BindToCurrentThread();
        World.Current = World;
        Input = World.GetOrAddService(_ => new RawInputQueue());
        World.SetService<IClipboard>(new MemoryClipboard());
        if (renderer is Assets.IDecodedTextures decoded) World.SetService(decoded);
        TaskLoopExtensions.InstallUnobservedHook();
    }

    public HostOptions Options { get; }
    public World World { get; }
    public IRenderer Renderer { get; }

    /// <summary>What each frame is drawn through, so only what can show reaches <see cref="Renderer"/>.</summary>
    public FrameCuller Culler { get; }
    public RawInputQueue Input { get; }
    private volatile bool _quitRequested;
    private bool _disposed;

    /// <summary>True once something asked the host to stop; set from any thread (a signal handler's).</summary>
    public bool QuitRequested => _quitRequested;
    public bool Paused { get; private set; }

    /// <summary>Asks the host to stop after the current frame. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Makes SIGTERM, SIGHUP and Ctrl+C (SIGINT) ask the host to quit, so the run ends through the same
    /// road as closing the window: what is in progress is saved first. A second such signal ends the
    /// process at once. Dispose the result to hand the signals back.
    /// </summary>
    public IDisposable QuitOnTerminateSignals()
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        var received = 0;
        void Handle(System.Runtime.InteropServices.PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;   // the default action: the process ends
            context.Cancel = true;
            Engine.Logging.Logger.Info($"[Host] {SignalName(context.Signal)} received; quitting");
            RequestQuit();
        }
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            try { registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return new SignalRegistrations(registrations);
    }

    private static string SignalName(System.Runtime.InteropServices.PosixSignal signal) => signal switch
    {
        System.Runtime.InteropServices.PosixSignal.SIGTERM => "SIGTERM",
        System.Runtime.InteropServices.PosixSignal.SIGHUP => "SIGHUP",
        System.Runtime.InteropServices.PosixSignal.SIGINT => "SIGINT",
        _ => signal.ToString(),
    };

    private sealed class SignalRegistrations(List<System.Runtime.InteropServices.PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
            registrations.Clear();
        }
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds and draws it.</summary>
    public void StepFrame(double delta)
    {
        if (Options.Headless || Options.FixedStep > 0) OutsideAnswers.WaitDelivered(OutsideAnswers.FrameWait, World);
        World.Step(delta);
        DrawFrame();
    }

    /// <summary>Draws the world as its last step left it.</summary>
    protected void DrawFrame() => SceneRenderer.Render(World, Culler);

    /// <summary>Runs <paramref name="action"/> on the main loop's context, so awaits inside it continue there.</summary>
    public void Run(Action action) => World.AsCurrent(() => World.MainLoop.Run(action));

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        World.MainLoop.Run(() => World.NotifyPause(paused));
    }

    public void SetFocus(bool focused) => World.MainLoop.Run(() => World.NotifyFocus(focused));

    public void Resize(int width, int height) => World.ScreenSize = new Vector2(width, height);

    /// <summary>
    /// Runs <paramref name="start"/> on a worker thread that stands in as the world's main thread while
    /// <paramref name="alongside"/>, which must leave the world alone, runs on the calling thread; the
    /// world belongs to the calling thread again once both have ended. A failure of either is rethrown
    /// only then, <paramref name="alongside"/>'s first, so nothing is still running on the world when
    /// the caller tears it down.
    /// </summary>
    internal void RunAlongside(Action start, Action alongside)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(alongside);
        // The start reads and sets the culture as it would on the main thread.
        var culture = CultureInfo.CurrentCulture;
        var uiCulture = CultureInfo.CurrentUICulture;
        ExceptionDispatchInfo? startFailed = null;
        var worker = new Thread(() =>
        {
            try
            {
                CultureInfo.CurrentCulture = culture;
                CultureInfo.CurrentUICulture = uiCulture;
                World.MainLoop.BindToCurrentThread();
                start();
                culture = CultureInfo.CurrentCulture;
                uiCulture = CultureInfo.CurrentUICulture;
            }
            catch (Exception e) { startFailed = ExceptionDispatchInfo.Capture(e); }
        }, StartStackSize) { Name = "World start", IsBackground = true };
        worker.Start();
        ExceptionDispatchInfo? alongsideFailed = null;
        try { alongside(); }
        catch (Exception e) { alongsideFailed = ExceptionDispatchInfo.Capture(e); }
        worker.Join();
        World.MainLoop.BindToCurrentThread();
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        alongsideFailed?.Throw();
        startFailed?.Throw();
    }

    /// <summary>As much stack as a main thread gets, since the start would otherwise have run on one.</summary>
    private const int StartStackSize = 8 * 1024 * 1024;

    /// <summary>
    /// Quits as a player leaving does: the application goes to the background first (unless it is
    /// there already), so what is in progress is saved; then every component is told the application
    /// quits, and the world is torn down.
    /// </summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SetPaused(true);
        World.MainLoop.Run(World.NotifyQuit);
        World.Shutdown();
        if (World.Current == World) World.Current = null;
        GC.SuppressFinalize(this);
    }
}
