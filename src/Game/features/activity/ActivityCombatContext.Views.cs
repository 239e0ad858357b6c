namespace PuzzleGame.Features;

/// <summary>The piece views the map screen has placed: which is shown under which name, and their drawing order.</summary>
public sealed partial class ActivityCombatContext
{
    private readonly List<PatchView> _allCompleteViews = new();
    private readonly Dictionary<string, PatchView> _allCompleteName2View = new(StringComparer.Ordinal);

    private (int Stage, List<PatchView> Views) _curBasePatchViews = (0, new List<PatchView>());
    private PatchView? _curRolePatchView;

    public IReadOnlyList<PatchView> CompleteViews => _allCompleteViews;

    public PatchView? CurRoleView => _curRolePatchView;

    public (int Stage, IReadOnlyList<PatchView> Views) CurBaseViews => (_curBasePatchViews.Stage, _curBasePatchViews.Views);

    public void AddCompletePatchView(PatchView v)
    {
        var name = v.Patch.name ?? "";
        if (!_allCompleteName2View.TryAdd(name, v)) return;
        _allCompleteViews.Add(v);
        // A stable sort keeps views of equal keys in the order they came.
        var sorted = _allCompleteViews.OrderBy(x => x.PatchOrder).ThenBy(x => x.Patch.stage).ToList();
        _allCompleteViews.Clear();
        _allCompleteViews.AddRange(sorted);
        SortPatchView();
    }

    /// <summary>Lower drawing orders are drawn first, underneath.</summary>
    public void SortPatchView()
    {
        for (var i = 0; i < _allCompleteViews.Count; i++)
            if (!_allCompleteViews[i].Node.IsDestroyed) _allCompleteViews[i].Node.SiblingIndex = i;
    }

    public void RemoveCompletePatchView(PatchView v)
    {
        var name = v.Patch?.name ?? "";
        if (_allCompleteName2View.TryGetValue(name, out var known) && known == v)
        {
            _allCompleteName2View.Remove(name);
            _allCompleteViews.Remove(v);
        }
    }

    public bool IsLoad(string? name) => name != null && _allCompleteName2View.ContainsKey(name);

    public bool IsLoad(Data.PatchData p) => IsLoad(p.name);

    public void HideBad(PatchView v)
    {
        var p = v.Patch;
        var name = p.IsPatch() ? "bad_" + p.stage + "_" + p.sub_stage : p.IsSubPatch() ? "sbad_" + p.stage + "_" + p.sub_stage : null;
        if (name != null && _allCompleteName2View.TryGetValue(name, out var bad)) bad.Hide(false);
    }

    public void HideEntry(string name)
    {
        if (_allCompleteName2View.TryGetValue(name, out var entry)) entry.Hide(false);
    }

    /// <summary>Makes <paramref name="role"/> the character shown; the one shown before goes, faded with effect.</summary>
    public void HideRole(PatchView? role, bool effect)
    {
        if (role == null || role == _curRolePatchView) return;
        _curRolePatchView?.Hide(effect);
        _curRolePatchView = role;
    }

    /// <summary>New base views replace those of an earlier stage; no new views, or the same stage, change nothing.</summary>
    public void HideOldBase((int Stage, List<PatchView> Views) pre)
    {
        if (pre.Views.Count == 0 || _curBasePatchViews.Stage == CurStage) return;
        foreach (var view in _curBasePatchViews.Views) view.Hide(false);
        _curBasePatchViews = pre;
    }

    /// <summary>Forgets every view; the map screen destroys its scene with them.</summary>
    public void ClearViews()
    {
        _allCompleteViews.Clear();
        _allCompleteName2View.Clear();
        _curBasePatchViews = (0, new List<PatchView>());
        _curRolePatchView = null;
    }
}
