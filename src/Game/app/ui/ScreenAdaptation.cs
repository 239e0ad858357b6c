using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

public enum StretchType
{
    Width = 0,
    Height = 1,
}

/// <summary>
/// The canvas the adapters measure against: the first ancestor named "UICanvas…", else the topmost one,
/// and only when it carries a canvas scaler.
/// </summary>
internal static class BaseCanvas
{
    public static Node? Find(Node node)
    {
        Node? hit = null;
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            hit = n;
            if (n.Name.StartsWith("UICanvas", StringComparison.Ordinal)) break;
        }
        return hit?.GetComponent<CanvasScaler>() != null ? hit : null;
    }

    public static float Length(Node canvas, StretchType type) =>
        type == StretchType.Height ? canvas.Rect.SizeDelta.Y : canvas.Rect.SizeDelta.X;

    public static float Design(StretchType type) =>
        type == StretchType.Height ? GameDefine.DESGIN_SIZE.Y : GameDefine.DESGIN_SIZE.X;

    /// <summary>Pixels to the layout units of <paramref name="node"/>'s parent.</summary>
    public static float PixelsToParentUnits(Node node)
    {
        var scale = node.Parent?.Rect.LossyScale.Y ?? 1;
        return MathF.Abs(scale) > 1e-6f ? 1 / MathF.Abs(scale) : 1;
    }

    /// <summary>The top inset of the screen in pixels: what the safe area leaves above it.</summary>
    public static float TopInsetPixels(World world) =>
        world.ScreenSize.Y - world.SafeArea.Height - world.SafeArea.Y;
}

/// <summary>
/// Chooses how the root canvas scales so the whole design area is always on screen: match width when
/// the screen is relatively taller than the design, height otherwise. Follows window resizes.
/// </summary>
public sealed class ReferenceReolution : Component
{
    private Vector2 _appliedFor = new(-1, -1);

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (World!.ScreenSize != _appliedFor) Apply();
    }

    private void Apply()
    {
        var scaler = Node.GetComponent<CanvasScaler>();
        if (scaler == null || World == null) return;
        var screen = World.ScreenSize;
        _appliedFor = screen;
        scaler.MatchWidthOrHeight = screen.X / GameDefine.DESGIN_SIZE.X <= screen.Y / GameDefine.DESGIN_SIZE.Y ? 0 : 1;
        // Adapters later in this frame read the canvas size: refit it now rather than next frame.
        Node.GetComponent<Canvas>()?.ApplyScreen();
    }
}

/// <summary>Base of the adapters: they adapt once, then again whenever the canvas they measure against changes size.</summary>
public abstract class CanvasFollower : Component
{
    private Vector2? _seen;

    protected void Remember(Node canvas) => _seen = canvas.Rect.SizeDelta;

    protected override void OnLateUpdate()
    {
        if (_seen == null) return;
        var canvas = BaseCanvas.Find(Node);
        if (canvas != null && canvas.Rect.SizeDelta != _seen) Readapt();
    }

    protected abstract void Readapt();
}

/// <summary>Scales the object by how far the canvas is from the design length, each time it is enabled.</summary>
public sealed class UIAdaptScale : CanvasFollower
{
    public StretchType stretchType;

    protected override void OnEnable() => Readapt();

    protected override void Readapt()
    {
        var canvas = BaseCanvas.Find(Node);
        if (canvas == null) return;
        var scale = BaseCanvas.Length(canvas, stretchType) / BaseCanvas.Design(stretchType);
        Rect.LocalScale = new Vector3(scale, scale, scale);
        Remember(canvas);
    }
}

/// <summary>Like <see cref="UIAdaptScale"/>, but at creation or start, and callable by its owner.</summary>
public sealed class UIAdaptScaleCus : CanvasFollower
{
    public StretchType stretchType;
    public bool autoAdapt = true;
    public bool isStart;

    protected override void OnCreate()
    {
        if (autoAdapt && !isStart) Adapt();
    }

    protected override void OnStart()
    {
        if (autoAdapt && isStart) Adapt();
    }

    /// <summary>Applies and returns the scale; 1, changing nothing, without a scaled canvas above.</summary>
    public float Adapt()
    {
        var canvas = BaseCanvas.Find(Node);
        if (canvas == null) return 1;
        var scale = BaseCanvas.Length(canvas, stretchType) / BaseCanvas.Design(stretchType);
        Rect.LocalScale = new Vector3(scale, scale, scale);
        Remember(canvas);
        return scale;
    }

    protected override void Readapt()
    {
        if (autoAdapt) Adapt();
    }
}

/// <summary>Grows or shrinks the object by exactly the canvas's extra length over the design size.</summary>
public sealed class UIAdaptSizeDelta : CanvasFollower
{
    public StretchType stretchType;
    private float _applied;

    public float Applied => _applied;

    protected override void OnCreate() => Readapt();

    protected override void Readapt()
    {
        var canvas = BaseCanvas.Find(Node);
        if (canvas == null) return;
        var difference = BaseCanvas.Length(canvas, stretchType) - BaseCanvas.Design(stretchType);
        // Replace what was added before, so a resize never adds on top of an earlier one.
        var change = difference - _applied;
        _applied = difference;
        var size = Rect.SizeDelta;
        Rect.SizeDelta = stretchType == StretchType.Height ? size with { Y = size.Y + change } : size with { X = size.X + change };
        Remember(canvas);
    }
}

/// <summary>Fits the object vertically into the safe area inside a full-screen parent, and above the banner ad while one shows.</summary>
public sealed class SafeAreaSizer : Component
{
    private (Vector2 Screen, RectF Safe, float Banner) _seen = (new Vector2(-1, -1), default, -1);
    private float _appliedScale = 1;

    protected override void OnCreate() => Apply();

    protected override void OnLateUpdate()
    {
        if ((World!.ScreenSize, World.SafeArea, BannerPixels(World)) != _seen) Apply();
    }

    /// <summary>
    /// The height in screen pixels of the banner ad drawn at the bottom of the screen, 0 while none shows.
    /// Its layout is in design units of a 1080-wide screen, which the strip is scaled to.
    /// </summary>
    public static float BannerPixels(World world)
    {
        if (!PuzzleGame.Sdk.TuvoSDK.IsAdsReady() || !PuzzleGame.Sdk.TuvoSDK.IsBannerVisible()) return 0;
        var layout = PuzzleGame.Sdk.TuvoSDK.GetBannerLayout();
        if (layout.IsEmpty || layout.Height <= 0) return 0;
        return layout.Height * world.ScreenSize.X / GameDefine.DESGIN_SIZE.X;
    }

    private void Apply()
    {
        if (World == null) return;
        var safe = World.SafeArea;
        var banner = BannerPixels(World);
        _seen = (World.ScreenSize, safe, banner);
        // The insets are pixels; the offsets are in the parent's units.
        var k = BaseCanvas.PixelsToParentUnits(Node);
        var top = BaseCanvas.TopInsetPixels(World);
        // While the banner shows, the window is scaled about its centre into the room above it, so every
        // part keeps its place relative to the others, the bottom ones included; lifting only the bottom
        // edge would move a centred part half as far as the banner is high.
        var height = World.ScreenSize.Y - top - safe.Y;
        var lift = height > 1 ? Math.Clamp(banner - safe.Y, 0, height / 2) : 0;
        var scale = lift > 0 ? (height - lift) / height : 1;
        Rect.OffsetMin = new Vector2(0, (safe.Y + lift / 2) * k);
        Rect.OffsetMax = new Vector2(0, (-top + lift / 2) * k);
        if (MathF.Abs(scale - _appliedScale) > 1e-6f)
        {
            var current = Rect.LocalScale;
            Rect.LocalScale = new Vector3(current.X / _appliedScale * scale, current.Y / _appliedScale * scale, current.Z);
            _appliedScale = scale;
        }
    }
}

/// <summary>Moves the object up by the screen's top inset, so it clears a notch.</summary>
public sealed class MarginTop : Component
{
    private float _applied;
    private (Vector2 Screen, RectF Safe) _seen;
    private bool _started;

    protected override void OnStart()
    {
        _started = true;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (_started && (World!.ScreenSize, World.SafeArea) != _seen) Apply();
    }

    private void Apply()
    {
        if (World == null) return;
        _seen = (World.ScreenSize, World.SafeArea);
        var inset = BaseCanvas.TopInsetPixels(World) * BaseCanvas.PixelsToParentUnits(Node);
        var p = Rect.AnchoredPosition;
        Rect.AnchoredPosition = p with { Y = p.Y + inset - _applied };
        _applied = inset;
    }
}

/// <summary>Keeps a nested canvas at its template offset above the canvas of the window it lives in.</summary>
public sealed class CanvasComponent : Component
{
    private Canvas? _canvas;
    private Canvas? _parentCanvas;
    private int _originOrder;
    private bool _inited;

    protected override void OnStart()
    {
        if (_inited) return;
        _canvas = Node.GetComponent<Canvas>();
        _parentCanvas = Node.Parent?.GetComponentInParent<Canvas>();
        if (_canvas == null || _parentCanvas == null)
        {
            Log.E("未找到父canvas或者自身canvas");
            return;
        }
        _originOrder = _canvas.SortOrder;
        _canvas.SortOrder = _originOrder + _parentCanvas.SortOrder;
        _inited = true;
    }

    protected override void OnEnable()
    {
        if (!_inited || _canvas == null || _parentCanvas == null) return;
        _canvas.SortOrder = _originOrder + _parentCanvas.SortOrder;
    }
}

public enum RotateType
{
    None = 0,
    Clockwise = 1,
    Counterclockwise = 2,
}

/// <summary>Turns the object forever and/or fades it out and in forever.</summary>
public sealed class RotateFadeComponent : Component
{
    public const float HoldSeconds = 0.2f;

    public RotateType rotateType;
    public float rotateSpeed = 1;
    public float fadeSpeed;
    private AlphaGroup? _cg;
    private Image? _img;
    private float _startAngle;
    private double _rotateTime;
    private double _fadeTime;
    private bool _running;

    protected override void OnCreate()
    {
        _cg = Node.GetComponent<AlphaGroup>();
        _img = Node.GetComponent<Image>();
        _startAngle = Rect.LocalRotation;
        _running = true;
    }

    protected override void OnUpdate()
    {
        if (!_running) return;
        var dt = World!.Time.DeltaTime;
        if (rotateType != RotateType.None && rotateSpeed > 0)
        {
            var period = rotateSpeed * 20.0;
            _rotateTime = (_rotateTime + dt) % period;
            var sign = rotateType == RotateType.Clockwise ? 1 : -1;
            Rect.LocalRotation = _startAngle + sign * 360f * (float)(_rotateTime / period);
        }
        if (fadeSpeed > 0 && (_cg != null || _img != null))
        {
            _fadeTime += dt;
            var alpha = FadeAlpha(_fadeTime, fadeSpeed);
            if (_cg != null) _cg.Alpha = alpha; else _img!.Alpha = alpha;
        }
    }

    /// <summary>Alpha at a time of the endless fade: 1 to 0, hold, 0 to 1, played forward and back.</summary>
    public static float FadeAlpha(double time, float fadeSpeed)
    {
        var ramp = fadeSpeed * 3.0;
        var period = 2 * ramp + HoldSeconds;
        var t = time % (2 * period);
        if (t > period) t = 2 * period - t; // the backward half mirrors the forward one
        if (t < ramp) return (float)(1 - t / ramp);
        if (t < ramp + HoldSeconds) return 0;
        return (float)((t - ramp - HoldSeconds) / ramp);
    }
}

/// <summary>An image that draws nothing but still takes the pointer when its raycast flag is on.</summary>
public sealed class EmptyImage : Image
{
    public override void Draw(IRenderer renderer, in DrawState state) { }
}

/// <summary>A scroll view that also tells its owner when the player starts dragging it.</summary>
public class TuvoScrollRect : ScrollView
{
    public Action<PointerEventData>? onBeginDrag;

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        onBeginDrag?.Invoke(e);
    }
}

/// <summary>A scroll-view header that shifts and fades out as the list scrolls between two markers.</summary>
public sealed class SRExtension : Component
{
    public ScrollView? sr;
    public Node? srRT;
    public Node? content;
    public Node? beginPos;
    public Node? endPos;
    public AlphaGroup? cg;
    public Node? topNode;
    private Vector2 _srOffsetMin;
    private Vector3 _beginPosTopNode;

    protected override void OnStart()
    {
        if (srRT != null) _srOffsetMin = srRT.Rect.OffsetMin;
        if (topNode != null) _beginPosTopNode = topNode.Rect.Position;
        sr?.OnValueChanged.AddListener(OnScroll);
    }

    protected override void OnDestroy() => sr?.OnValueChanged.RemoveListener(OnScroll);

    private void OnScroll(Vector2 _)
    {
        if (content == null || beginPos == null || endPos == null || sr == null) return;
        float lo = beginPos.Rect.Position.Y, hi = endPos.Rect.Position.Y;
        var a = Math.Clamp(content.Rect.Position.Y, MathF.Min(lo, hi), MathF.Max(lo, hi));
        var p = sr.Node.Rect.Position;
        sr.Node.Rect.Position = p with { Y = a };
        if (srRT != null) srRT.Rect.OffsetMin = _srOffsetMin;
        var progress = hi == lo ? 0 : (a - lo) / (hi - lo);
        if (topNode != null)
        {
            var q = topNode.Rect.Position;
            topNode.Rect.Position = q with { Y = _beginPosTopNode.Y + progress * 0.5f };
        }
        if (cg != null) cg.Alpha = 1 - progress;
    }
}

/// <summary>Small string values kept on a scene object.</summary>
public sealed class Recorder : Component
{
    private Dictionary<string, string> _dict = new(StringComparer.Ordinal);

    public void SetKeyValue(string key, string value) => _dict[key] = value;

    public string GetValue(string key) => _dict.TryGetValue(key, out var v) ? v : "";

    protected override Component CloneComponent()
    {
        var copy = (Recorder)base.CloneComponent();
        copy._dict = new Dictionary<string, string>(_dict, StringComparer.Ordinal);
        return copy;
    }
}

public static class UIExtension
{
    public const string Ellipsis = "…";

    /// <summary>Sets <paramref name="value"/>, cut to what the box shows with "…" when it does not fit.</summary>
    public static void SetTextWithEllipsis(Label text, string value)
    {
        value ??= "";
        // Spaces measured as letters, so no line breaks at a space and every character is counted.
        var measured = Engine.Text.TextLayout.Layout(value.Replace(' ', 'a'), text.SettingsFor() with
        {
            Vertical = Engine.Text.VerticalOverflow.Truncate,
            ShrinkToFit = false,
        });
        var n = measured.Lines.Sum(l => l.Text.Length);
        text.Text = n > 0 && n < value.Length ? value[..(n - 1)] + Ellipsis : value;
    }
}
