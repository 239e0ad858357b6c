using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>The base of the debugger's widgets: an id given at building, the widget's node and its size.</summary>
public abstract class UIComponent : Component
{
    private long _gid;

    public virtual long GID { get => _gid; set => _gid = value; }
    public virtual string ID => GID.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate() => OnCreated();

    protected virtual void OnCreated() { }
    public virtual void Refresh() { }

    public Node? Parent
    {
        get => Node.Parent;
        set
        {
            if (value == null) return;
            Node.SetParent(value);
            Rect.AnchoredPosition = Vector2.Zero;
        }
    }

    public Vector2 Size
    {
        get => Rect.SizeDelta;
        set
        {
            Rect.SizeDelta = value;
            OnSizeSet(value);
        }
    }

    /// <summary>Lets a widget inside a layout keep the size it was given.</summary>
    protected virtual void OnSizeSet(Vector2 size) { }

    public bool Active { get => Node.ActiveSelf; set => Node.SetActive(value); }
}
