using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>
/// Keeps the particle effects below it drawn above the window canvas they sit in: each emitter's own
/// order is raised by the canvas's order once, and again on every enable, as the window's canvas number
/// may have changed in between.
/// </summary>
public sealed class FxComponent : Component
{
    private bool _inited;
    private Dictionary<ParticleEmitter, int> _originOrder = new(ReferenceEqualityComparer.Instance);
    private Canvas? _parentCanvas;

    public bool IsRaised => _inited;

    protected override void OnStart()
    {
        if (_inited) return;
        _originOrder.Clear();
        _parentCanvas = null;
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { } canvas) { _parentCanvas = canvas; break; }
        }
        if (_parentCanvas == null)
        {
            Log.E("未找到父canvas");
            return;
        }
        var canvasOrder = _parentCanvas.EffectiveSortOrder;
        foreach (var emitter in Node.GetComponentsInChildren<ParticleEmitter>())
        {
            var own = emitter.SortingOrder ?? 0;
            _originOrder[emitter] = own;
            emitter.SortingOrder = own + canvasOrder;
        }
        _inited = true;
    }

    protected override void OnEnable()
    {
        if (!_inited || _parentCanvas == null) return;
        var canvasOrder = _parentCanvas.EffectiveSortOrder;
        foreach (var (emitter, own) in _originOrder)
            if (!emitter.IsDestroyed) emitter.SortingOrder = own + canvasOrder;
    }

    protected override Component CloneComponent()
    {
        var copy = (FxComponent)base.CloneComponent();
        copy._inited = false;
        copy._parentCanvas = null;
        copy._originOrder = new(ReferenceEqualityComparer.Instance);
        return copy;
    }
}
