/*
 * Loads the ad state from the preferences and writes it back as one JSON text. Create finds or
 * makes the scene object, reads the text and links model and component both ways, so the model's
 * setters can ask for a save and the component can serialize the model. Save decides whether a
 * write is due and moves it to the main loop, where Write does it.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>
/// Writes the ad state under "AdsModel" (no player prefix), at most once every two seconds unless a
/// write is forced; pausing the app or losing focus forces one, so nothing waits past a pause.
/// Lives on the services facade's scene object.
/// </summary>
public sealed class AdsModelStorage : Component
{
    public const string INSTANCE_NAME = "TuvoSDK";
    public const string StorageKey = "AdsModel";

    /// <summary>
    /// Starting far in the past lets the first save through without waiting.
    /// </summary>
    private DateTime _lastSavedTime = DateTime.UnixEpoch;
    private readonly float _saveInterval = 2;
    private AdsModel? _model;

    public AdsModel? Model => _model;

    public static AdsModel Create()
    {
        var world = World.Current ?? throw new InvalidOperationException("The ad state needs a running world.");
        var node = world.Find(INSTANCE_NAME) ?? world.CreateRoot(INSTANCE_NAME);
        var storage = node.GetComponent<AdsModelStorage>() ?? node.AddComponent<AdsModelStorage>();
        var text = TuvoSDKModel.Preferences?.GetString(StorageKey, "") ?? "";
        var model = AdsModel.FromJson(text);
        model._storage = storage;
        storage._model = model;
        return model;
    }

    private static DateTime UtcNow() => Utility.Time.Clock.GetUtcNow().UtcDateTime;

    public void Save(bool forceSave)
    {
        try
        {
            // A skipped save is not scheduled for later; the change waits in memory for the next
            // save that passes. After a write at 10.0 s, a request at 12.0 s is skipped and one at
            // 12.5 s writes.
            if (!forceSave && (UtcNow() - _lastSavedTime).TotalSeconds <= _saveInterval) return;
            var loop = World?.MainLoop;
            if (loop == null || loop.IsMainThread) Write();
            else loop.Post(_ => Write(), null);
        }
        catch (Exception e)
        {
            Log.E("[Ads] AdsModel save failed: " + e);
        }
    }

    private void Write()
    {
        try
        {
            var prefs = TuvoSDKModel.Preferences;
            if (prefs == null) return;
            var json = _model?.ToJson() ?? "";
            // Without a model there is no text, and the stored state is left as it was.
            if (!string.IsNullOrEmpty(json))
            {
                prefs.SetString(StorageKey, json);
                _lastSavedTime = UtcNow();
            }
            prefs.Save();
        }
        catch (Exception e)
        {
            Log.E("[Ads] AdsModel save failed: " + e);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save(true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Save(true);
    }
}
