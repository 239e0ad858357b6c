using Engine.Input;
using Engine.Logging;
using Engine.Rendering.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Hosting;

/// <summary>
/// Runs the world in a resizable desktop window in real time. The mouse drives the pointer, Escape is
/// the back key (it never closes the window), minimising pauses the application and the close button
/// quits. With a screenshot path the chosen frame is saved and the run ends.
/// </summary>
public sealed class WindowHost : Host
{
    private static readonly (KeyboardKey Native, KeyCode Key)[] KeyMap =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3),
        (KeyboardKey.F12, KeyCode.F12), (KeyboardKey.Grave, KeyCode.Backquote), (KeyboardKey.Tab, KeyCode.Tab),
    ];

    private readonly WindowEventTranslator _events = new();
    private readonly QuickClickRecovery _quickClicks = new();
    private X11RawButtons? _rawButtons;
    private bool _rawButtonsTried;
    private bool _windowOpen;
    private bool _firstFrameStepped;
    private readonly List<IWindowAttachment> _attachments = new();
    private int _appliedFrameRate = int.MinValue;
    private long _framePeriod, _frameDue, _frameStartedAt;
    private bool _closed;

    /// <exception cref="WindowUnavailableException">No window could be opened (no display, no OpenGL 3.3).</exception>
    public WindowHost(HostOptions options, string title) : base(options, new RaylibRenderer())
    {
        if (WindowDisplayProbe.WhyUnavailable(out var display) is { } why) Fail($"No window could be opened: {why}.");
        using (display)
        {
            Rl.SetTraceLogLevel(Audio.Raylib.QuietDeviceOpening.WindowLogLevel);
            if (OpenWindow(title) is { } failed) Fail(failed);
        }
        FinishOpening();
    }

    private WindowHost(HostOptions options) : base(options, new RaylibRenderer()) { }

    /// <summary>
    /// Opens the window while <paramref name="start"/> sets the world up on a worker thread and steps
    /// its first frame there, decoding what that frame shows: the window library spends a good part of
    /// the start creating the window, and the world needs nothing from it until that frame is drawn.
    /// The worker stands in as the world's main thread meanwhile; whatever the window does to the world
    /// waits for it, so the first frame's window events reach the world before the second step instead
    /// of the first. Without a display nothing is started.
    /// </summary>
    /// <exception cref="WindowUnavailableException">No window could be opened; the start was let finish and its world torn down.</exception>
    public static WindowHost OpenWhile(HostOptions options, string title, Action<WindowHost> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var host = new WindowHost(options);
        if (WindowDisplayProbe.WhyUnavailable(out var display) is { } why) host.Fail($"No window could be opened: {why}.");
        // Before the worker starts: the sound device it may open logs at the same level.
        Rl.SetTraceLogLevel(Audio.Raylib.QuietDeviceOpening.WindowLogLevel);
        string? failed = null;
        using (display)
        {
            try
            {
                host.RunAlongside(() =>
                {
                    start(host);
                    // The window loop's first pass draws this step; the first frame of a window has no time behind it.
                    host.World.Step(0);
                    // Its pictures and glyphs are decoded here, beside the window's opening, so that drawing
                    // it only has to upload them.
                    host.Window.DecodeAhead(host.World);
                    host._firstFrameStepped = true;
                }, () =>
                {
                    failed = host.OpenWindow(title);
                    // The window library has its own connection to the display now (or none will come).
                    display?.Dispose();
                });
            }
            catch (Exception) when (failed == null)
            {
                host.Dispose();
                throw;
            }
            catch (Exception e)
            {
                // The missing window is what the player is told; the start's own failure is kept in the log.
                Logger.Error("[Window] the start failed while no window could be opened:", e);
            }
        }
        if (failed != null) host.Fail(failed);
        host.FinishOpening();
        return host;
    }

    /// <summary>The window itself, leaving the world alone; the reason when it cannot be opened.</summary>
    private string? OpenWindow(string title)
    {
        // Always-run: the loop itself decides what a minimised window does, instead of blocking inside the library.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Rl.InitWindow(Options.Width, Options.Height, title);
        if (!Rl.IsWindowReady()) return "No window could be opened: is there a display with OpenGL 3.3?";
        _windowOpen = true;
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(64, 64);
        return null;
    }

    /// <summary>What the open window tells the world.</summary>
    private void FinishOpening()
    {
        ApplyFrameRate();
        Resize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        World.SetService<IClipboard>(new WindowClipboard());
        World.SetService(new HeapRelease());
    }

    /// <summary>The desktop's clipboard through the window.</summary>
    private sealed class WindowClipboard : IClipboard
    {
        public string Text
        {
            get => Rl.GetClipboardText_() ?? "";
            set => Rl.SetClipboardText(value ?? "");
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string message)
    {
        Dispose();
        throw new WindowUnavailableException(message + " Use --headless to run without one.");
    }

    public RaylibRenderer Window => (RaylibRenderer)Renderer;

    /// <summary>Frames drawn so far by <see cref="RunUntilQuit"/>.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Starts the line <see cref="RunUntilQuit"/> prints when it ends, so a run's frame rate can be read from outside.</summary>
    public const string FramesShownMark = "window: frames shown ";

    /// <summary>Starts the line, after <see cref="FramesShownMark"/>'s, that says how many of those frames changed nothing and were not presented.</summary>
    public const string FramesKeptMark = "window: frames not presented ";

    /// <summary>Hooks <paramref name="attachment"/> to the open window; it is detached when the host is disposed.</summary>
    public void Attach(IWindowAttachment attachment)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        attachment.Attach(this);
        _attachments.Add(attachment);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, or the frame count of the options
    /// is reached. A requested screenshot that cannot be written ends the run with an <see cref="IOException"/>.
    /// </summary>
    public void RunUntilQuit()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var shot = Options.ScreenshotPath;
        var lastFrame = shot != null ? Math.Max(1, Options.Frames) : Options.Frames;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try { Loop(shot, lastFrame); }
        finally
        {
            Console.Out.WriteLine(FormattableString.Invariant($"{FramesShownMark}{FramesShown} in {clock.Elapsed.TotalSeconds:F3} s"));
            Console.Out.WriteLine(FormattableString.Invariant($"{FramesKeptMark}{Window.FramesKept}"));
        }
    }

    private void Loop(string? shot, int lastFrame)
    {
        while (!QuitRequested)
        {
            ApplyFrameRate();
            var delta = Pace();
            _events.Apply(this, ReadWindow());
            if (QuitRequested) break;
            if (Paused)
            {
                // Keep the window's events flowing (and the loop throttled) without advancing the game.
                Rl.BeginDrawing();
                Rl.EndDrawing();
                continue;
            }
            FramesShown++;
            var capture = shot != null && FramesShown == lastFrame;
            if (capture) Window.RequestCapture(shot!);
            if (_firstFrameStepped)
            {
                _firstFrameStepped = false;
                DrawFrame();
            }
            else StepFrame(delta);
            if (capture)
            {
                var result = Window.LastCapture;
                if (result is not { Saved: true })
                    throw new IOException($"The screenshot {shot} was not saved: {result?.Error ?? "no frame was drawn"}.");
                Logger.Info($"[Window] screenshot saved to {result.Path}");
            }
            // The quick-click watcher's connection to the display is made once the second frame is out:
            // the server answers each of its questions in turn, and neither the first pixels nor the frame
            // right after them need wait for that; from then on the loop waits for each frame's turn anyway.
            if (!_rawButtonsTried && FramesShown >= 2)
            {
                _rawButtonsTried = true;
                _rawButtons = X11RawButtons.TryOpen();
            }
            if (lastFrame > 0 && FramesShown >= lastFrame) RequestQuit();
        }
    }

    private WindowFrameInput ReadWindow()
    {
        var keys = new List<KeyCode>();
        foreach (var (native, key) in KeyMap)
            if (Rl.IsKeyPressed(native) && !keys.Contains(key)) keys.Add(key);
        // The key queue also holds keys pressed and released within the frame, which the state above misses.
        for (var k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
            foreach (var (native, key) in KeyMap)
                if ((int)native == k && !keys.Contains(key)) keys.Add(key);
        var typed = new System.Text.StringBuilder();
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        var pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        var quick = _quickClicks.Step(_rawButtons?.DrainPrimaryPresses() ?? 0, pressed);
        return new WindowFrameInput(
            Rl.GetScreenWidth(), Rl.GetScreenHeight(),
            Rl.IsWindowFocused(), Rl.IsWindowMinimized(), Rl.WindowShouldClose(),
            Rl.GetMousePosition(),
            pressed, Rl.IsMouseButtonReleased(MouseButton.Left),
            Rl.GetMouseWheelMove(), keys, Rl.IsCursorOnScreen(), quick, typed.ToString());
    }

    private void ApplyFrameRate()
    {
        var fps = World.Time.TargetFrameRate;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        _framePeriod = fps > 0 ? System.Diagnostics.Stopwatch.Frequency / fps : 0;
        _frameDue = 0;
        // The loop keeps the rate itself, since a frame that changed nothing never reaches the library's
        // end of drawing, and it sleeps where the library would spin out the last part of the wait.
        Rl.SetTargetFPS(0);
    }

    /// <summary>Waits for the next frame's turn at the frame rate; the seconds since the frame before began (the fixed step, when set).</summary>
    private double Pace()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Options.FixedStep > 0)
        {
            var first = _frameStartedAt == 0;
            _frameStartedAt = now;
            return first ? 0 : Options.FixedStep;
        }
        if (_framePeriod > 0 && _frameStartedAt != 0)
        {
            // Turns fall on a fixed schedule, so a late wake-up is made up by the next wait instead of slowing the rate;
            // a loop that fell more than a frame behind starts the schedule again.
            _frameDue = _frameDue == 0 || now - _frameDue > _framePeriod ? now + _framePeriod - (now - _frameStartedAt) : _frameDue + _framePeriod;
            var wait = _frameDue - now;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait / (double)System.Diagnostics.Stopwatch.Frequency));
                now = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }
        var delta = _frameStartedAt == 0 ? 0 : (now - _frameStartedAt) / (double)System.Diagnostics.Stopwatch.Frequency;
        _frameStartedAt = now;
        return delta;
    }

    public override void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // The world goes first: components may release textures, which needs the graphics context.
        base.Dispose();
        for (var i = _attachments.Count - 1; i >= 0; i--)
        {
            try { _attachments[i].Detach(this); }
            catch (Exception e) { Logger.Error($"[Window] detaching {_attachments[i].GetType().Name} failed:", e); }
        }
        _attachments.Clear();
        _rawButtons?.Dispose();
        // A window that never opened has no graphics context to give anything back to, only the pictures decoded for it.
        if (!_windowOpen)
        {
            Window.FreeDecodedAhead();
            return;
        }
        Window.Dispose();
        Rl.CloseWindow();
    }
}

/// <summary>The desktop offered no window to draw in.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
