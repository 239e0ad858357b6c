using PuzzleGame.App;
using PuzzleGame.Sdk;
using Services.Links;

namespace PuzzleGame.Menu;

/// <summary>
/// The store's in-app review, through the review service handed in at start-up; when the review cannot
/// be prepared or opened, the app's store page opens instead.
/// </summary>
public sealed class AndroidRatingManager : ComponentSingleton<AndroidRatingManager>
{
    public const string LogTag = "android rating";

    private IStoreReview? _reviewManager;
    private bool _prepared;
    private Action? OnSuccess;

    public bool IsPrepared => _prepared;

    /// <summary>Prepares the review at start-up, so the first launch need not wait.</summary>
    public void Initialize() => Prepare(fromLaunch: false);

    private bool Prepare(bool fromLaunch)
    {
        _reviewManager ??= TuvoSDK.Environment?.StoreReview;
        if (_reviewManager == null)
        {
            Log.W("[" + LogTag + "] Rating 初始化错误...");
            if (fromLaunch) DirectlyOpen();
            return false;
        }
        Log.I("[" + LogTag + "] Rating 初始化成功...");
        _prepared = true;
        return true;
    }

    public void RateAndReview(Action? onSuccess)
    {
        OnSuccess = onSuccess;
        if (!_prepared && !Prepare(fromLaunch: true)) return;
        _prepared = false;
        _reviewManager!.Launch(StorePageUrl, result =>
        {
            if (result == StorePageReview.Opened)
            {
                Log.I("[" + LogTag + "] Rating 打开成功...");
                var callback = OnSuccess;
                OnSuccess = null;
                callback?.Invoke();
                return;
            }
            Log.W("[" + LogTag + "] Rating 打开失败... " + result);
            DirectlyOpen();
        });
    }

    /// <summary>The app's store page: the build setting of its distribution channel, else the services' store address.</summary>
    public static string StorePageUrl =>
        Game.Settings.Channel?.StoreUrl is { Length: > 0 } url && !string.IsNullOrWhiteSpace(url) ? url : TuvoSDK.StoreUrl;

    /// <summary>The app's page in the store of the build's distribution channel.</summary>
    public void DirectlyOpen()
    {
        var url = Game.Settings.Channel?.StoreUrl ?? "";
        if (string.IsNullOrWhiteSpace(url)) { Log.W("[" + LogTag + "] no store page is set for this build"); return; }
        TuvoWebview.OpenPage(url);
    }
}
