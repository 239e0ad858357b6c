/*
 * Loads a map's asset bundles one after another while moving the loading bar. The shares are
 * worked out once from the activity's configuration, and each finished bundle then raises a common
 * base from which the next one's progress is measured. Any failure ends the sequence with false,
 * on which StartUp leaves the activity.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features;

/// <summary>The share of the loading bar each of an activity's bundles fills; with all of them loaded the bar stands at 0.9.</summary>
public readonly record struct ActivityLoadShares(float Level, float EachMusic, float SceneEffect, float EachStageEffect)
{
    public static ActivityLoadShares Of(AActivity activity)
    {
        // Weights are 0.8 for level and music and 0.1 each for scene and stage effects, where
        // present. Dividing by their total keeps the sum at 0.9: with neither effect the level
        // gets 0.63 / 0.8 = 0.7875 and the music 0.1125.
        var scene = string.IsNullOrEmpty(activity.SceneEffectABName()) ? 0f : 0.1f;
        var effects = activity.stageEffects is { Count: > 0 } list ? list.Count : 0;
        var effect = effects > 0 ? 0.1f : 0f;
        var total = scene + 0.8f + effect;
        var musicCount = 1 + activity.bgmStage.Count;
        return new ActivityLoadShares(
            0.63f / total,
            0.09f / total / musicCount,
            0.9f * scene / total,
            effects > 0 ? 0.9f * effect / total / effects : 0f);
    }
}

public sealed partial class ActivityCombatContext
{
    private float _progressBase;

    /// <summary>Every bundle the map needs, in order; false after the first one that fails (reported to the player).</summary>
    private async Task<bool> LoadActivityAB()
    {
        var shares = ActivityLoadShares.Of(CurActivity);
        _progressBase = 0;
        try
        {
            // Loads must stay sequential, since each one starts from the base its predecessor
            // left.
            LevelAB = await LoadBundle(CurActivity.ActivityABName(), shares.Level);
            if (CurActivity.BGMABName(-1) is { Length: > 0 } bgm) BgmAB = await LoadBundle(bgm, shares.EachMusic);
            foreach (var stage in CurActivity.bgmStage.Keys.ToList())
                if (CurActivity.BGMABName(stage) is { Length: > 0 } name) BgmStageAB[stage] = await LoadBundle(name, shares.EachMusic);
            if (CurActivity.SceneEffectABName() is { Length: > 0 } scene) SceneFxAB = await LoadBundle(scene, shares.SceneEffect);
            StageFxABs.Clear();
            foreach (var item in CurActivity.stageEffects ?? [])
                if (item.StageEffectABName() is { Length: > 0 } fx) StageFxABs[item] = await LoadBundle(fx, shares.EachStageEffect);
            return true;
        }
        catch (OperationCanceledException)
        {
            // Dispose cancels the token, so a cancelled load ends without a toast.
            return false;
        }
        catch (Exception e)
        {
            Log.E(e);
            // After Dispose a late failure is only logged, so it does not touch windows the player
            // has moved on to.
            if (_disposed) return false;
            var ui = UIManager.Instance;
            ui.Show(UIID.UIToast, ["NetworkError"]);
            ui.Remove(UIID.UIGameEnterLoading);
            ZQGameAnalytics.LevelStartException(PsdId, "NetworkError");
            return false;
        }
    }

    /// <summary>
    /// Maps the bundle's own progress into its slice of the bar: base 0.63, share 0.045 and p = 0.5
    /// report 0.6525. A null bundle is turned into an exception, so that LoadActivityAB handles it
    /// like any other failure.
    /// </summary>
    private async Task<CustomAssetBundle> LoadBundle(string name, float share)
    {
        var from = _progressBase;
        var tag = UIManager.Instance.GetUIConfig(UIID.UIActivityMain).path;
        var cab = await AssetBundleManager.Instance.GetAssetBundleAsyncTask(name, null, p => _onProgress?.Invoke(from + share * p),
            tag, ZQCDNConfig.GetContentDownloadRoot(), Token);
        if (cab == null) throw new InvalidOperationException(AssetBundleManager.LoadFailedMessage);
        _progressBase = from + share;
        _onProgress?.Invoke(_progressBase);
        return cab;
    }

    /// <summary>The bar's value now: the shares of the bundles loaded so far.</summary>
    public float LoadedProgress => _progressBase;
}
