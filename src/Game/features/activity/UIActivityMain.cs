using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;
using Tk = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Features;

/// <summary>
/// The activity map: the stage's background, the placed pictures, the damaged spots still to mend and
/// the entries of the stage's sub levels; a won sub level's picture is placed when the player is back.
/// </summary>
public sealed class UIActivityMain : UIBase
{
    public Button? btnBack;
    public Node? map;
    public Label? txtStar, txtCoin, txtProgress;

    private readonly List<PatchView> _views = new();

    public bool LockPatchEntry { get; set; }
    public Vector2 MapSize { get; private set; }
    public Vector2 MapPivot => Vector2.Zero;

    private static ActivityCombatContext? Context => Activity.Instance.CombatContext;

    protected override void OnCreate()
    {
        btnBack = Node.FindDeep("btnBack")?.GetComponent<Button>();
        map = Node.FindDeep("map");
        txtStar = Node.FindDeep("txtStar")?.GetComponent<Label>();
        txtCoin = Node.FindDeep("txtCoin")?.GetComponent<Label>();
        txtProgress = Node.FindDeep("txtProgress")?.GetComponent<Label>();
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnBack, BackFunc, WindowSound.BtnSound);
        foreach (var (name, handler) in Listeners()) EventManager.AddListenner(name, handler);
    }

    private (string, MyEventHandler)[] Listeners() =>
    [
        (Ev.TASK_ENTITY_FIRE, OnTask),
        (Ev.ENTER_NEXT_ACTIVITY_STAGE, OnStageChanged),
        (Ev.COMPLETE_ACTIVITY_MAP, OnStageChanged),
        (Ev.USER_COIN_CHANGE, OnCounters),
        (Ev.USER_STAR_CHANGE, OnCounters),
        (Ev.REFRESH_ACTIVITY_PROGRESS, OnCounters),
    ];

    protected override void OnRefresh()
    {
        if (Context is not { } context || map == null) return;
        var (w, h) = context.GetMapSize();
        MapSize = new Vector2(w, h);
        map.Rect.SizeDelta = MapSize;
        // The map fills the screen's width; taller maps scroll past the bottom.
        var scale = w > 0 ? 1080f / w : 1f;
        map.Rect.LocalScale = new Vector3(scale, scale, 1);
        if (_views.Count == 0) BuildMap(context);
        OnCounters(null);
    }

    private void BuildMap(ActivityCombatContext context)
    {
        foreach (var p in context.GetCurBasePatches() ?? []) Place(p, false);
        if (context.GetCurRolePatch(true) is { } role) Place(role, false);
        foreach (var p in context.GetRecoverPatch().ToList()) Place(p, false);
        foreach (var p in context.GetCurBadPatches())
        {
            if (context.IsLoad(p.name?.Replace("bad", "patch", StringComparison.Ordinal))) continue;
            Place(p, false);
            foreach (var s in context.GetSubBads(p) ?? []) Place(s, false);
        }
        PlaceEntries(context);
    }

    private void PlaceEntries(ActivityCombatContext context)
    {
        foreach (var p in context.GetCurEntryPatch()) if (!context.IsLoad(p)) Place(p, false);
    }

    private PatchView? Place(PatchData p, bool effect)
    {
        var context = Context;
        if (map == null || context == null || context.IsLoad(p)) return null;
        var node = map.AddChild(p.name ?? "patch");
        // A piece's position is its centre, measured from the map's lower-left corner.
        node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Rect.AnchorMin = node.Rect.AnchorMax = Vector2.Zero;
        var body = node.AddChild("imgBody");
        body.Rect.Pivot = body.Rect.AnchorMin = body.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        var view = node.AddComponent<PatchView>();
        view.SetData(this, p, context.LevelAB);
        view.PositionedFinal(effect);
        _views.Add(view);
        return view;
    }

    /// <summary>The pictures of won sub levels not yet on the map, with their extra pieces; their entries come down.</summary>
    public int PlaceWonPatches()
    {
        var context = Context;
        if (context == null) return 0;
        var placed = 0;
        foreach (var entry in context.AllPatches.Where(p => p.IsEntry() && p.stage == context.CurStage).ToList())
        {
            var level = context.SubLevelOf(entry);
            if (level == null || !PlayerData.Instance.IsPass(level)) continue;
            var patch = context.GetPatchDataByName(entry.name!.Replace("entry", "patch", StringComparison.Ordinal));
            if (patch == null || context.IsPlaced(patch)) continue;
            context.HideEntry(entry.name);
            foreach (var sub in context.GetSubPatchs(patch) ?? []) Place(sub, true);
            Place(patch, true);
            placed++;
        }
        return placed;
    }

    private void OnTask(IEventData? data)
    {
        if (data is not EventData<object[]> { Data: [string action, _, TaskEntity task] }) return;
        if (TaskMgr.Instance.ActivityTaskQueue.Current != task) return;
        if (action == Tk.ACTION_ACTIVITY_PUZZLE_ANIM) PlaceWonPatches();
        task.Complete(false);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The queue runs once the puzzle screen over the map has gone.
        var queue = TaskMgr.Instance.ActivityTaskQueue;
        if (!queue.IsRunning && queue.GetTasks().Exists(t => !t.IsExpired()) && !UIManager.Instance.ContainsUI(UIID.UIGameView)
            && !UIManager.Instance.ContainsUI(UIID.UIGameWin))
            queue.Execute();
    }

    private void OnStageChanged(IEventData? _)
    {
        var context = Context;
        if (context == null) return;
        foreach (var p in context.GetCurBasePatches() ?? []) Place(p, true);
        foreach (var p in context.GetCurAutoPatch(context.CurStage - 1) ?? []) Place(p, true);
        PlaceEntries(context);
        OnCounters(null);
    }

    private void OnCounters(IEventData? _)
    {
        var player = PlayerData.Instance;
        if (txtStar != null) txtStar.Text = player.UserStars.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtCoin != null) txtCoin.Text = player.UserCoins.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtProgress != null && Context is { } c) txtProgress.Text = c.GetProgressVal(c.CurStage).Text;
    }

    /// <summary>A lock badge on an entry showing what the sub level costs.</summary>
    public Node CreateLockBadge(Node parent, (int Stars, int Coins) cost)
    {
        var badge = WindowArt.Child(parent, "entryLock", new Vector2(0, -40), new Vector2(220, 70));
        WindowArt.Panel(badge, WindowArt.Ink, 35).RaycastTarget = false;
        var text = cost switch
        {
            ( > 0, > 0) => cost.Stars + "★ " + cost.Coins + "●",
            ( > 0, _) => cost.Stars + "★",
            (_, > 0) => cost.Coins + "●",
            _ => "",
        };
        WindowArt.Text(badge, "txt_val", text, 40, Color4.White, Vector2.Zero, new Vector2(210, 64)).RaycastTarget = false;
        badge.SetActive(text.Length > 0);
        return badge;
    }

    public Vector2 WorldPosOf(PatchData p) =>
        map == null ? Vector2.Zero : map.Rect.LocalToScreen(ActivityCombatContext.GetLocalPos(p, MapSize, MapPivot));

    public override void BackFunc()
    {
        Activity.Instance.ExitActivity(true);
        UIManager.Instance.Show(UIID.UIMainView);
    }

    protected override void OnDestroy()
    {
        foreach (var (name, handler) in Listeners()) EventManager.RemoveListenner(name, handler);
        Context?.ClearViews();
        _views.Clear();
        base.OnDestroy();
    }
}
