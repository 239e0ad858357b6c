using System.Globalization;
using Engine.Scene;
using Engine.Tasks;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>The loaders' retry waits, the network check and the banner colour parser.</summary>
public static class MaxAdHelper
{
    public const float OfflineStepSeconds = 10;

    private static readonly Engine.Scene.WorldLocal<World?> __World = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The world whose frames time the waits; the adapter sets it when it is built on the main loop.</summary>
    public static World? World { get => __World.Value; set => __World.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Func<bool>> __IsOnline = new(() => Utility.NetAvailable, writableOutsideAWorld: true);
    /// <summary>Whether the device can reach the internet; the device's own answer unless a test says otherwise.</summary>
    public static Func<bool> IsOnline { get => __IsOnline.Value; set => __IsOnline.Value = value; }

    /// <summary>2 to the power n seconds, n the retry count capped at 6 and at least 1: 2, 2, 4, 8, 16, 32, 64, 64 ...</summary>
    public static int GetRetryDelaySeconds(int retryCount)
    {
        var n = retryCount < 2 ? 1 : Math.Min(retryCount, 6);
        return 1 << n;
    }

    public static bool IsNetworkNotReachable() => !IsOnline();

    /// <summary>Waits the whole seconds of the delay on the main loop's frames (an infinite delay waits nothing).</summary>
    public static async Task WaitSecondsAsync(float delaySeconds, bool ignoreTimeScale, CancellationToken token = default)
    {
        var world = World ?? World.Current ?? throw new InvalidOperationException("the ad waits need a running world");
        await world.Waits.ToMainThread();
        var seconds = float.IsInfinity(delaySeconds) || float.IsNaN(delaySeconds) ? 0 : Math.Max(0, (int)delaySeconds);
        if (seconds == 0) return;
        if (ignoreTimeScale) await world.Waits.SecondsUnscaled(seconds, token);
        else await world.Waits.Seconds(seconds, token);
    }

    /// <summary>Waits while offline in 10-second steps, then the retry delay of the count, then reloads.</summary>
    public static void ReloadByRetryCount(int retryCount, Action reloadHandler) => ReloadAsync(retryCount, reloadHandler).Forget("[Ads][Max] reload");

    private static async Task ReloadAsync(int retryCount, Action reloadHandler)
    {
        while (IsNetworkNotReachable()) await WaitSecondsAsync(OfflineStepSeconds, false);
        await WaitSecondsAsync(GetRetryDelaySeconds(retryCount), true);
        reloadHandler();
    }

    /// <summary>
    /// A colour of the ad network's settings: a hexadecimal number whose lowest byte is red, then green,
    /// blue and alpha ("#FF0000" is blue with alpha 0; an opaque colour needs eight digits, "#AABBGGRR").
    /// Empty text, or fewer than six digits once every "#" is gone, is transparent black.
    /// </summary>
    /// <exception cref="FormatException">The text is not hexadecimal, or has more than eight digits.</exception>
    public static (float R, float G, float B, float A) HexToColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex)) return (0, 0, 0, 0);
        var digits = hex.Replace("#", "", StringComparison.Ordinal);
        if (digits.Length < 6) return (0, 0, 0, 0);
        if (digits.Length > 8 || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            throw new FormatException("not a colour of at most eight hexadecimal digits: " + hex);
        return ((value & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 24) & 0xFF) / 255f);
    }
}
