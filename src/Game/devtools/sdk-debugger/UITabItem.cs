/*
 * Keeps a tab's caption and selected state and paints its button to match. A tap travels from the
 * VButton through HandleClick to OnClicked, which receives the caption, so captions identify tabs
 * to the listener.
 */
using System.Globalization;

namespace PuzzleGame.Devtools;

/// <summary>One tab button of the debugger's strip.</summary>
public sealed class UITabItem : UIComponent
{
    private VButton? _btn;
    private string _label = "";
    private bool _selected;
    public Action<string>? OnClicked;
    public Action<UITabItem>? OnRecycle;

    /// <summary>Takes the button its template built.</summary>
    internal void Bind(VButton button)
    {
        _btn = button;
        // Assigned rather than added, so binding again does not make one tap count twice.
        button.OnClicked = HandleClick;
    }

    public VButton? Button => _btn;

    public string Label
    {
        get => _label;
        set
        {
            _label = value ?? "";
            if (_btn != null) _btn.Label = _label;
        }
    }

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            Refresh();
        }
    }

    public void InitWithData(long gid, string label)
    {
        GID = gid;
        Node.Name = string.Format(CultureInfo.InvariantCulture, "tab_{0}", GID);
        if (_btn != null) _btn.Node.Name = "_btn";
        // An empty label leaves the previous caption in place.
        if (!string.IsNullOrEmpty(label)) Label = label;
    }

    public override void Refresh()
    {
        if (_btn != null) _btn.Color = _selected ? GlobalVars.Colors.LightGreen : GlobalVars.Colors.Gray;
    }

    private void HandleClick()
    {
        // A tap toggles: a selected tab turns unselected unless the listener sets Selected again.
        _selected = !_selected;
        Refresh();
        OnClicked?.Invoke(_label);
        // Paints once more from whatever state the listener left.
        Refresh();
    }

    public void Dispose()
    {
        // Dropped before the hand-over, so a recycled tab no longer calls its former listener;
        // OnRecycle stays set.
        OnClicked = null;
        OnRecycle?.Invoke(this);
    }
}
