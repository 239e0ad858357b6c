using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

public enum LoadingType
{
    Percent = 0,
    Waiting = 1,
    Timeout = 2,
}

/// <summary>
/// A blocking loading window: a progress bar that fills at one full bar per half second, or a spinner
/// that turns in 45-degree steps, which closes itself after 3 s for <see cref="LoadingType.Timeout"/>.
/// </summary>
public sealed class UILoading : UIBase
{
    public const float TimeoutSeconds = 3f;

    public Node? objProgress;
    public Node? objNoProgress;
    public Slider? sldProgress;
    public Label? txtPercent;
    public Node? imgWait;
    public Image? bg;
    /// <summary>The loading picture, when it is shipped.</summary>
    public Image? picture;
    private LoadingType _type;
    private float _progress;
    private bool _firstRefresh = true;
    private readonly float _duration = 0.16f;
    private readonly Vector3 _addVec = new(0, 0, -45);
    private Vector3 _curVec = Vector3.Zero;
    private float _time;
    private bool _anim;
    private readonly float _progressTotalTime = 0.5f;
    private RoutineHandle? _tweener;
    public Action? OnAnimComplete;
    private int _timerId = -1;
    private readonly List<Action> onDestroy = new();
    private bool _isCompleted;
    private RoutineHandle? _watcher;

    public LoadingType Type => _type;
    public bool IsSpinning => _anim;

    /// <summary>The value shown by the bar and the percentage text.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            sldProgress?.SetValueWithoutNotify(value);
            if (txtPercent != null) txtPercent.Text = string.Format(CultureInfo.GetCultureInfo("en-US"), "{0:N2}", value * 100) + "%";
            if (value >= 1 && _watcher == null) _watcher = Coroutiner.Start(WatchCompletion());
        }
    }

    public override bool HasBanner() => _type == LoadingType.Percent;

    protected override void AddEvent() { }

    protected override void OnRefresh()
    {
        _type = ReadType();
        if (_param is { Length: > 1 } && _param[1] is Action action) onDestroy.Add(action);
        Progress = 0;
        objProgress?.SetActive(_type == LoadingType.Percent);
        objNoProgress?.SetActive(_type != LoadingType.Percent);
        if (bg != null) bg.Alpha = _type == LoadingType.Percent ? 1f : 0.5f;
        if (_type == LoadingType.Percent) StopTweener();
        if (_firstRefresh && _type == LoadingType.Waiting) _anim = true;
        if (_type == LoadingType.Timeout)
        {
            _anim = true;
            // A second time-out show restarts the count instead of leaving an earlier timer nobody can stop.
            if (_timerId != -1) Timer.Instance.Stop(_timerId);
            _timerId = Timer.Instance.SetTimeout(TimeoutSeconds, () => { _timerId = -1; Close(); });
        }
        _firstRefresh = false;
    }

    private LoadingType ReadType()
    {
        var first = _param is { Length: > 0 } p ? p[0] : null;
        switch (first)
        {
            case LoadingType t when Enum.IsDefined(t): return t;
            case int i when Enum.IsDefined(typeof(LoadingType), i): return (LoadingType)i;
            default:
                Log.W($"[UI] {_Uiid} was shown without a loading type ({first ?? "none"}); it shows the progress bar.");
                return LoadingType.Percent;
        }
    }

    /// <summary>Moves the bar towards <paramref name="percent"/> at one full bar per half second.</summary>
    public void SetProgress(float percent)
    {
        if (_type != LoadingType.Percent || float.IsNaN(percent)) return;
        percent = Math.Clamp(percent, 0, 1);
        StopTweener();
        var from = sldProgress?.Value ?? _progress;
        // Going backwards takes no time rather than a negative one.
        var seconds = Math.Max(0, (percent - from) * _progressTotalTime);
        if (seconds <= 0) { Progress = percent; return; }
        _tweener = Coroutiner.Start(Tween(from, percent, seconds));
    }

    public void SetCompleted() => _isCompleted = true;

    private IEnumerator Tween(float from, float to, float seconds)
    {
        for (var t = 0f; t < seconds;)
        {
            yield return null;
            t += World?.Time.Delta ?? 0;
            Progress = from + (to - from) * Math.Min(1, t / seconds);
        }
        _tweener = null;
    }

    private IEnumerator WatchCompletion()
    {
        do yield return null; while (!_isCompleted);
        OnAnimComplete?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!_anim) return;
        _time += World!.Time.Delta;
        if (_time < _duration) return;
        _time = 0;
        _curVec += _addVec;
        if (imgWait != null) imgWait.Rect.LocalRotation = _curVec.Z;
    }

    private void StopTweener()
    {
        if (_tweener != null) Coroutiner.Stop(_tweener);
        _tweener = null;
    }

    protected override void OnDestroy()
    {
        if (_type == LoadingType.Timeout && _timerId != -1)
        {
            Timer.Instance.Stop(_timerId);
            _timerId = -1;
        }
        foreach (var action in onDestroy.ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.E($"[UI] a destroy action of {_Uiid} failed: {e}"); }
        }
        if (_watcher != null) Coroutiner.Stop(_watcher);
        _watcher = null;
        StopTweener();
        // The picture is this window's own: nothing shows it once the window is gone, and the next
        // loading window reads it afresh.
        picture?.Sprite?.Texture.Release();
    }
}
