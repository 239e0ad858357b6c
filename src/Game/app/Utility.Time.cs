using System.Text;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>
    /// The one clock of the game: UTC Unix seconds. The stored form is 32-bit; everything is computed
    /// in 64 bits and narrowed only at the end, saturating, so no intermediate value wraps.
    /// </summary>
    public static class Time
    {
        private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

        private static readonly Engine.Scene.WorldLocal<TimeProvider> _clock = new(() => TimeProvider.System, writableOutsideAWorld: true);

        /// <summary>The running game's source of the current time; the start-up sets it from its options.</summary>
        public static TimeProvider Clock
        {
            get => _clock.Value;
            set => _clock.Value = value;
        }

        /// <summary>Whole seconds since 1970-01-01 UTC in 64 bits.</summary>
        public static long Timestamp => Clock.GetUtcNow().ToUnixTimeSeconds();

        /// <summary>The stored 32-bit form; past 2038-01-19 03:14:07 UTC it stays at <see cref="int.MaxValue"/>.</summary>
        public static int GetTimestamp() => ToStoredForm(Timestamp);

        public static int ToStoredForm(long seconds) => (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);

        /// <summary>Seconds of the clock fields since 1970, fractions kept; no time-zone conversion.</summary>
        public static double GetTimestamp(DateTime dateTime) =>
            (DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified) - Epoch).TotalSeconds;

        public static DateTime GetDateTime(long seconds) => Epoch.AddSeconds(seconds);

        public static DateTime Now => Clock.GetLocalNow().DateTime;

        public static string ToString(int seconds)
        {
            var span = TimeSpan.FromSeconds(seconds);
            var sb = new StringBuilder();
            if (span.Days != 0) sb.Append(span.Days).Append('天');
            if (span.Hours != 0) sb.Append(span.Hours).Append("小时");
            if (span.Minutes != 0) sb.Append(span.Minutes).Append("分钟");
            if (span.Seconds != 0) sb.Append(span.Seconds).Append('秒');
            return sb.ToString();
        }
    }
}
