using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using Engine.UI.Controls;
using PuzzleGame.Sdk;

namespace PuzzleGame.App;

/// <summary>The sound a window button plays; the values are the audio table's.</summary>
public enum WindowSound
{
    None = 0,
    BtnSound = 2,
}

/// <summary>
/// The base of every window. The manager sets the id, row, tag and parameters before the start hook;
/// the start hook reads the parameters, wires the window and fills it, and every later show refreshes it.
/// </summary>
// Public methods of every window class are kept in a trimmed build: whether a window handles the back
// key is read from where its back handler is declared.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class UIBase : Component
{
    /// <summary>The screen class reported with every screen: the one activity this application has.</summary>
    public const string ScreenClass = "PuzzleGame.DesktopActivity";

    protected UIID _Uiid;
    protected UIConfig _uiConfig;
    protected string _tag = "";
    protected object?[]? _param;
    protected bool _isBack;
    public Node? root;

    // ---- hooks in slot order ----

    protected override void OnCreate() => root = Node.PartAt("root");

    protected override void OnStart()
    {
        CheckReverse();
        OnBeforStart();
        if (IsWindowGone) return;
        AddEvent();
        Refresh();
    }

    /// <summary>
    /// True once the window has been removed. A window's own start can close it (a level that is
    /// already complete hands over to its result screen at once); the rest of that start must not run.
    /// </summary>
    protected bool IsWindowGone => IsDestroyed || Node.IsDestroyed;

    /// <summary>The back key reached this window; the base ignores it.</summary>
    public virtual void BackFunc() { }

    /// <summary>
    /// Whether the back key means something to this window: it does when the window gives
    /// <see cref="BackFunc"/> a body. The key passes over windows for which it does not.
    /// </summary>
    public virtual bool HasBackAction => DeclaresBackFuncBelow(typeof(UIBase));

    /// <summary>True when a class derived from <paramref name="type"/> declares this window's back handler.</summary>
    protected bool DeclaresBackFuncBelow(Type type)
    {
        var declaring = GetType().GetMethod(nameof(BackFunc), Type.EmptyTypes)?.DeclaringType;
        return declaring != null && declaring != type && declaring.IsSubclassOf(type);
    }

    /// <summary>Whether the banner ad may show over this window.</summary>
    public virtual bool HasBanner() => false;

    protected abstract void AddEvent();

    /// <summary>Runs once before <see cref="AddEvent"/>; windows read their parameters here.</summary>
    protected virtual void OnBeforStart() { }

    protected virtual void OnLaterStart() { }

    /// <summary>Fills the window from its parameters; runs on every show.</summary>
    protected abstract void OnRefresh();

    // ---- operations ----

    public void Refresh()
    {
        SetActive(true);
        OnRefresh();
        if (IsWindowGone) return;
        EventManager.Dispatch(GameDefine.Event.UI_OPENED, new EventData<UIBase>(this));
        TuvoSDK.SetScreen(GetScreenName(), ScreenClass);
    }

    public void Close() => UIManager.Instance.Remove(this);

    public void SetActive(bool active)
    {
        if (!Node.IsDestroyed) Node.SetActive(active);
    }

    public void SetParam(object?[]? param, bool isRefresh, bool isBack)
    {
        _param = param;
        _isBack = isBack;
        if (isRefresh) Refresh();
    }

    public void SetUIID(UIID uiid) => _Uiid = uiid;
    public UIID GetUIID() => _Uiid;
    public void SetUIConfig(UIConfig config) => _uiConfig = config;
    public UIConfig GetUIConfig() => _uiConfig;
    public string GetTag() => _tag;
    internal void SetTag(string tag) => _tag = tag;
    public object?[]? GetParam() => _param;
    public bool IsBack => _isBack;

    /// <summary>The last piece of the resource path up to its first dot: "UIMainView" for the main screen.</summary>
    public string GetScreenName()
    {
        var path = _uiConfig.path;
        if (string.IsNullOrEmpty(path)) return "";
        var last = path[(path.LastIndexOf('/') + 1)..];
        var dot = last.IndexOf('.');
        return dot >= 0 ? last[..dot] : last;
    }

    /// <summary>
    /// Replaces the listeners code added to the button before (the template's stay) with
    /// <paramref name="action"/>, followed by the sound and a light haptic when a sound is given.
    /// </summary>
    public void AddButtonListenner(Button? button, Action action, Enum? type)
    {
        if (button == null || button.IsDestroyed)
        {
            Log.I("设置按钮回调失败，不存在Button组件！！！");
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        var sound = type == null ? 0 : Convert.ToInt32(type, System.Globalization.CultureInfo.InvariantCulture);
        button.OnClick.AddListener(() =>
        {
            if (sound == 0) return;
            AudioManager.Instance.PlaySoundEffect((SoundType)sound);
            VibrationManager.Instance.Haptic(HapticType.LightImpact);
        });
    }

    public void AddButtonListenner(Node? obj, Action action, Enum? type) =>
        AddButtonListenner(obj?.GetComponent<Button>(), action, type);

    /// <summary>Fits <see cref="root"/> to the screen's safe area.</summary>
    public void SafeAreaResize()
    {
        if (root != null && root.GetComponent<SafeAreaSizer>() == null) root.AddComponent<SafeAreaSizer>();
    }

    /// <summary>Mirrors the window when it carries a <see cref="ReverseRoot"/> and the current language is written right to left.</summary>
    public void CheckReverse() => ReverseRoot.CheckWindow(this);

    // The manager fills these on the live window; a clone of a window starts blank.
    protected override Component CloneComponent()
    {
        var copy = (UIBase)base.CloneComponent();
        copy._param = null;
        copy._isBack = false;
        copy.root = null;
        return copy;
    }
}

/// <summary>The base of popups: a small bounce of <see cref="UIBase.root"/> when opened.</summary>
public abstract class UIPopup : UIBase
{
    protected System.Numerics.Vector3 _initScale = System.Numerics.Vector3.One;
    protected bool _shieldCloseAnim;
    private RoutineHandle? _openAnim;

    protected virtual void OnOpenAnimComplete() { }
    protected internal virtual void OnCloseAnimComplete() { }

    public void SetShieldCloseAnim(bool shield) => _shieldCloseAnim = shield;
    public bool GetShieldCloseAnim() => _shieldCloseAnim;

    /// <summary>Scales root to 1.03, 0.97 and back to its scale over 0.4 s, then tells the window.</summary>
    public void PlayOpenAnim()
    {
        if (root == null) return;
        if (_openAnim != null) Coroutiner.Stop(_openAnim);
        _initScale = root.Rect.LocalScale;
        _openAnim = Coroutiner.Start(OpenAnim(root, _initScale));
    }

    /// <summary>
    /// A popup with no back action of its own is closed by the back key the way its close button
    /// closes it, as a desktop player expects of Escape.
    /// </summary>
    public override bool HasBackAction =>
        DeclaresBackFuncBelow(typeof(UIPopup)) || CloseButton is { IsInteractable: true, Node.ActiveInHierarchy: true };

    public override void BackFunc()
    {
        if (CloseButton is { IsInteractable: true, Node.ActiveInHierarchy: true } close) close.OnClick.Invoke();
    }

    /// <summary>The popup's close button, handed over by its template as it builds it; null for a popup that has none.</summary>
    public Button? CloseButton { get; internal set; }

    protected override void RemapReferences(CloneMap map) => CloseButton = map.Remap(CloseButton);

    public void PlayCloseAnim(Action? callback)
    {
        OnCloseAnimComplete();
        callback?.Invoke();
    }

    private System.Collections.IEnumerator OpenAnim(Node target, System.Numerics.Vector3 init)
    {
        (float Scale, float Seconds)[] steps = [(1.03f, 0.2f), (0.97f, 0.1f), (1f, 0.1f)];
        var from = init;
        foreach (var (scale, seconds) in steps)
        {
            var to = init * scale;
            var t = 0f;
            while (t < seconds)
            {
                yield return null;
                if (target.IsDestroyed) yield break;
                t += World?.Time.Delta ?? 0;
                target.Rect.LocalScale = System.Numerics.Vector3.Lerp(from, to, WindowEase.OutQuad(Math.Min(1, t / seconds)));
            }
            from = to;
        }
        _openAnim = null;
        OnOpenAnimComplete();
    }

    protected override void OnDestroy()
    {
        if (_openAnim != null) Coroutiner.Stop(_openAnim);
        _openAnim = null;
    }
}

/// <summary>The base of panels inside a window.</summary>
public abstract class SubUIBase : Component
{
    public abstract void OnShow(object?[]? param);
    public abstract void OnHide();
}

/// <summary>Feeds the back key (Escape) to the window manager once per frame.</summary>
public sealed class KeyDown : Component
{
    protected override void OnUpdate()
    {
        var keyboard = World!.GetOrAddService(Engine.Input.Keyboard.Install);
        if (!keyboard.BackPressed) return;
        Log.I("返回键被点击");
        UIManager.Instance.CloseTop();
    }
}

/// <summary>Easing of the window animations.</summary>
internal static class WindowEase
{
    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);
}
