using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Services.Device;

namespace PuzzleGame.App;

/// <summary>What a host hands the game when it starts it.</summary>
public sealed class GameStartOptions
{
    /// <summary>The per-user data folder (preferences, logs, cache).</summary>
    public required DataFolder Data { get; init; }

    /// <summary>The folder of the shipped files; Resources next to the executable when null.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Device answers; the desktop stand-in over <see cref="Data"/> when null.</summary>
    public ISystemInfo? SystemInfo { get; init; }

    /// <summary>The wall clock; the system clock when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>
    /// The source of chance: a random story to announce, and the paths and shakes of the world's tweens
    /// (the coins' and sparks' flights); a fresh unseeded one when null.
    /// </summary>
    public Random? Random { get; init; }

    /// <summary>Sets the screen resolution; by default the host's screen size (the window size, never full screen).</summary>
    public Action<int, int>? ApplyResolution { get; init; }

    /// <summary>The low-memory signal; the desktop's memory-load watch when null.</summary>
    public MemoryPressure? MemorySignal { get; init; }

    /// <summary>What plays haptic effects; when null they are recorded and nothing is felt, as on the desktop.</summary>
    public IHapticsPlayer? Haptics { get; init; }

    /// <summary>The device's vibration handler; when null the desktop's, which has no vibrator and keeps every request.</summary>
    public PuzzleGame.Sdk.IVibrationLib? Vibration { get; init; }

    public float ScreenDpi { get; init; } = 96f;
    public string GraphicsDeviceVersion { get; init; } = "";
}

/// <summary>
/// Builds the first scene in a host's world: the root object with <see cref="Game"/> and the object
/// that hosts routines. The start-up road then runs in the first frame, the same in every host.
/// </summary>
public static class GameBootstrap
{
    public const string RootName = "Game";

    public static Game Start(Host host, GameStartOptions options, IGameModules modules)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(modules);
        World.Current = host.World;
        var cache = options.Data.Cache;
        Utility.SystemInfo = options.SystemInfo ?? new DesktopSystemInfo(options.Data.EnsureRoot());
        Utility.Time.Clock = options.Clock ?? TimeProvider.System;
        Utility.Random = options.Random ?? new Random();
        Engine.Tweens.TweenRunner.Of(host.World).Random = Utility.Random;
        if (options.ResourcesRoot != null) Utility.Files.StreamingAssetsRoot = options.ResourcesRoot;
        VibrationManager.Instance.Player = options.Haptics ?? new RecordedHaptics();
        PuzzleGame.Sdk.VibrationService.Library = options.Vibration ?? new PuzzleGame.Sdk.VibrationLibDesktop();

        Game game = null!;
        host.Run(() =>
        {
            var root = host.World.CreateRoot(RootName);
            game = root.AddComponent<Game>();
            game.Modules = modules;
            game.CacheRoot = cache;
            game.ScreenDpi = options.ScreenDpi;
            game.GraphicsDeviceVersion = options.GraphicsDeviceVersion;
            game.ApplyResolution = options.ApplyResolution ?? host.Resize;
            game.QuitApplication = host.RequestQuit;
            game.MemorySignal = options.MemorySignal ?? new MemoryPressure();
            _ = Coroutiner.Instance;
        });
        return game;
    }
}
