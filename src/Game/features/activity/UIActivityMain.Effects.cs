using Engine.Scene;
using PuzzleGame.App;

namespace PuzzleGame.Features;

/// <summary>The map's scene effect (over the whole map) and its stage effects (shown in the stages their items list).</summary>
public sealed partial class UIActivityMain
{
    private readonly Dictionary<string, Node> _effectName2Obj = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Node> StageEffects => _effectName2Obj;

    private void InitSceneEffect()
    {
        if (sceneEffectRoot == null) return;
        var bundle = _context?.SceneFxAB;
        var shown = bundle != null && !string.IsNullOrEmpty(_curActivity?.SceneEffectABName()) && _curActivity?.SceneEffectPath() is { Length: > 0 } path
            && SceneEffectNode.Create(bundle, path, UIManager.Instance.GetUIConfig(UIID.UIActivityMain).path, sceneEffectRoot) != null;
        sceneEffectRoot.SetActive(shown);
    }

    /// <summary>Each loaded stage effect is on in the stages it lists (-1: the completed map) and off elsewhere.</summary>
    public void RefreshStageEffect()
    {
        if (_context == null || _curActivity == null || stageEffectRoot == null) return;
        var active = _curActivity.isComplete ? -1 : _context.CurStage;
        var tag = UIManager.Instance.GetUIConfig(UIID.UIActivityMain).path;
        foreach (var (item, bundle) in _context.StageFxABs)
        {
            var name = item.name ?? "";
            _effectName2Obj.TryGetValue(name, out var existing);
            if (item.ContainsStage(active))
            {
                if (existing != null) existing.SetActive(true);
                else if (item.StageEffectPath() is { Length: > 0 } path && SceneEffectNode.Create(bundle, path, tag, stageEffectRoot) is { } created)
                    _effectName2Obj[name] = created;
            }
            else if (existing is { ActiveSelf: true }) existing.SetActive(false);
        }
    }
}
