using Engine.Logging;
using Engine.Scene;

namespace Engine.UI.Controls;

/// <summary>
/// The listeners of one control event. Listeners a template builder wires are kept apart from those
/// game code adds at run time: <see cref="RemoveAllListeners"/> drops only the run-time ones, and a
/// cloned control keeps the template's listeners (re-pointed at the clone's own nodes and components
/// when they were added with a target) but none of the run-time ones.
/// </summary>
public class ControlEvent : ControlEventBase<Action>
{
    public void Invoke() => Raise(static a => a());

    public void AddTemplateListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        AddTemplate(target, t => () => call((TTarget)t!));

    internal ControlEvent CopyForClone() => (ControlEvent)CopyTemplatesInto(new ControlEvent());
}

/// <summary>A control event carrying a value (the new state of a toggle, a slider, a scroll position).</summary>
public class ControlEvent<T> : ControlEventBase<Action<T>>
{
    public void Invoke(T value) => Raise(a => a(value));

    public void AddTemplateListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        AddTemplate(target, t => v => call((TTarget)t!, v));

    internal ControlEvent<T> CopyForClone() => (ControlEvent<T>)CopyTemplatesInto(new ControlEvent<T>());
}

public abstract class ControlEventBase<TDelegate> where TDelegate : Delegate
{
    private sealed class TemplateEntry
    {
        public object? Target;
        public Func<object?, TDelegate>? Bind;
        public TDelegate? Plain;
        public TDelegate Resolve() => Plain ?? Bind!(Target);
    }

    private readonly List<TemplateEntry> _template = new();
    private readonly List<TDelegate> _code = new();

    /// <summary>Adds a run-time listener (removable with <see cref="RemoveListener"/> and <see cref="RemoveAllListeners"/>).</summary>
    public void AddListener(TDelegate listener) => _code.Add(listener);

    public void RemoveListener(TDelegate listener) => _code.Remove(listener);

    /// <summary>Removes every run-time listener; the template's listeners stay.</summary>
    public void RemoveAllListeners() => _code.Clear();

    /// <summary>Adds a listener that belongs to the template: it survives <see cref="RemoveAllListeners"/> and cloning.</summary>
    public void AddTemplateListener(TDelegate listener) => _template.Add(new TemplateEntry { Plain = listener });

    public int TemplateListenerCount => _template.Count;
    public int ListenerCount => _code.Count;

    private protected void AddTemplate(object target, Func<object?, TDelegate> bind) =>
        _template.Add(new TemplateEntry { Target = target, Bind = bind });

    /// <summary>Template listeners first, then run-time ones in the order added. A failing listener is
    /// logged and the others still run.</summary>
    private protected void Raise(Action<TDelegate> call)
    {
        var snapshot = new List<TDelegate>(_template.Count + _code.Count);
        foreach (var t in _template) snapshot.Add(t.Resolve());
        snapshot.AddRange(_code);
        foreach (var d in snapshot)
        {
            try { call(d); }
            catch (Exception e) { Logger.Error("[UI] event listener failed:", e); }
        }
    }

    private protected ControlEventBase<TDelegate> CopyTemplatesInto(ControlEventBase<TDelegate> copy)
    {
        foreach (var t in _template)
            copy._template.Add(new TemplateEntry { Target = t.Target, Bind = t.Bind, Plain = t.Plain });
        return copy;
    }

    /// <summary>Points template listeners bound to a node or component of the original at the clone's counterpart.</summary>
    internal void RemapTargets(CloneMap map)
    {
        foreach (var t in _template)
            if (t.Target != null) t.Target = map.Remap(t.Target);
    }
}
