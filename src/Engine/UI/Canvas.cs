using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A drawing surface. A root canvas (one with no canvas above it) fills the screen, scaled by its
/// <see cref="CanvasScaler"/> when it has one. A nested canvas draws inline with its parent canvas
/// unless <see cref="OverrideSorting"/> is set, when it draws (and is hit-tested) by its own
/// <see cref="SortOrder"/> among all sorted canvases.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public bool OverrideSorting { get; set; }

    public Canvas? ParentCanvas => Node.Parent?.GetComponentInParent<Canvas>();
    public bool IsRoot => ParentCanvas == null;

    /// <summary>True when this canvas is sorted on its own: a root, or a nested canvas overriding the sort.</summary>
    public bool IsSortingRoot => IsRoot || OverrideSorting;

    /// <summary>The sort order that applies to this canvas's content.</summary>
    public int EffectiveSortOrder
    {
        get
        {
            for (Canvas? c = this; c != null; c = c.ParentCanvas)
                if (c.IsSortingRoot) return c.SortOrder;
            return 0;
        }
    }

    /// <summary>Scale from canvas units to screen pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    protected internal override void OnCreate() => ApplyScreen();
    protected internal override void OnEnable() => World?.GetOrAddService(CanvasSystem.Install);

    /// <summary>Fits a root canvas to the screen; nested canvases keep their layout.</summary>
    public void ApplyScreen()
    {
        if (World == null || !IsRoot) return;
        var screen = World.ScreenSize;
        var scaler = Node.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ComputeScale(screen) ?? 1f;
        var r = Node.Rect;
        var size = screen / ScaleFactor;
        if (r.SizeDelta != size || r.LocalScale.X != ScaleFactor || r.AnchoredPosition != screen / 2)
        {
            r.SetAnchors(Vector2.Zero, Vector2.Zero);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
            r.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
            r.AnchoredPosition = screen / 2;
            r.LocalRotation = 0;
        }
    }
}

/// <summary>Keeps root canvases fitted to the screen before each frame's updates and layout.</summary>
internal sealed class CanvasSystem : IFrameSystem
{
    public static CanvasSystem Install(World world)
    {
        var s = new CanvasSystem();
        world.AddSystem(FramePhase.Input, s, order: -100);
        world.AddSystem(FramePhase.Layout, s, order: -100);
        return s;
    }

    public void Tick(World world)
    {
        foreach (var root in world.Roots)
            foreach (var c in root.GetComponentsInChildren<Canvas>())
                if (c.IsRoot) c.ApplyScreen();
    }
}

/// <summary>
/// Scales a root canvas so a design resolution fits the screen, matching width (0), height (1)
/// or a blend between, in log space so that a blend of 0.5 treats shrinking and growing alike.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScale(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        var logW = MathF.Log2(screen.X / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var blended = logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, blended);
    }
}
