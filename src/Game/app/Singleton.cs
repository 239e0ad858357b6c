using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// Base of the plain managers: one lazily made instance per type and per game, reached through
/// <see cref="Instance"/>. The instance belongs to the world of the game the caller runs for, so each
/// game has its own; code that runs with no game (a tool, a unit test with no world) shares one.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly WorldLocal<T?> _instance = new(() => null, writableOutsideAWorld: true);
    private static readonly object _synclock = new();

    public static T Instance
    {
        get
        {
            var existing = _instance.Value;
            if (existing != null) return existing;
            lock (_synclock)
            {
                existing = _instance.Value;
                if (existing != null) return existing;
                try { existing = new T(); }
                catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
                {
                    // The caller sees the constructor's own exception, not the reflection wrapper.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                }
                // A constructor may have reached Instance itself; the first one made stays.
                var made = _instance.Value;
                if (made != null) return made;
                _instance.Value = existing;
                return existing!;
            }
        }
    }

    /// <summary>Drops the instance (the current game's, or the one of no game) so a test starts from a fresh one; the game itself never calls it.</summary>
    internal static void ResetInstance()
    {
        lock (_synclock) _instance.Reset();
    }
}
