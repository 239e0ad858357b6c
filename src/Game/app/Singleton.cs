namespace PuzzleGame.App;

/// <summary>Base of the plain managers: one lazily made instance per type, reached through <see cref="Instance"/>.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? _instance;
    private static readonly object _synclock = new();

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            lock (_synclock)
            {
                try { _instance ??= new T(); }
                catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
                {
                    // The caller sees the constructor's own exception, not the reflection wrapper.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                }
            }
            return _instance;
        }
    }

    /// <summary>Drops the instance so a test starts from a fresh one; the game itself never calls it.</summary>
    internal static void ResetInstance()
    {
        lock (_synclock) _instance = null;
    }
}
