/*
 * Shows one row whose title and value give way to its own button when the row is clickable. Bind
 * hands over the template's parts, InitWithData names and aligns the row, and the page adds
 * buttons or labels through AddChild. The Clickable flag is shared: the Label and Content setters
 * read it to decide visibility, and its setter passes the stretch on to the children. Dispose
 * resets the row and hands it to OnRecycle.
 */
using System.Globalization;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>One option row: a title, a value, and the buttons and labels the page puts in it.</summary>
public sealed class UIOptionItem : UIComponent
{
    private Node? _root;
    private VLabel? _label;
    private VLabel? _content;
    private Image? _bgImage;
    private List<Node> _children = new(10);
    private bool _clickable;
    public Action<UIOptionItem>? OnRecycle;

    /// <summary>Takes the widgets holder, title, value and background its template built.</summary>
    internal void Bind(Node root, VLabel title, VLabel content, Image background)
    {
        _root = root;
        _label = title;
        _content = content;
        _bgImage = background;
    }

    /// <summary>
    /// Falls back to the component's own node until Bind has supplied a holder.
    /// </summary>
    public Node Root => _root ?? Node;
    public IReadOnlyList<Node> Children => _children;

    public string Label
    {
        get => _label?.Text ?? "";
        set
        {
            if (_label == null) return;
            _label.Text = value ?? "";
            _label.Active = !_clickable;
        }
    }

    public string Content
    {
        get => _content?.Text ?? "";
        set
        {
            if (_content == null) return;
            _content.Text = value ?? "";
            // An empty value hides the text, whereas the Label setter above keeps an empty title
            // active.
            _content.Active = !_clickable && !string.IsNullOrEmpty(value);
        }
    }

    /// <summary>True: the row's own button stands for it, title and value are hidden.</summary>
    public bool Clickable
    {
        get => _clickable;
        set
        {
            _clickable = value;
            if (_label != null) _label.Active = !value && _label.Text.Length > 0;
            if (_content != null) _content.Active = !value && _content.Text.Length > 0;
            var element = Root.GetComponent<LayoutElement>();
            if (element != null) element.FlexibleWidth = value ? 1 : 0;
            // Only children already added are stretched, so set this after AddChild; children
            // without a VButton are skipped.
            foreach (var child in _children) child.GetComponent<VButton>()?.Stretch(value);
        }
    }

    public bool TitleVisible => _label?.Active ?? false;
    public bool ContentVisible => _content?.Active ?? false;

    /// <summary>The row's background colour (the list's stripes).</summary>
    public Color4 Background => _bgImage?.Color ?? Color4.White;

    public void InitWithData(long gid, string name)
    {
        GID = gid;
        Node.Name = string.Format(CultureInfo.InvariantCulture, "opt_{0}", GID);
        // Starts a fresh list without destroying nodes in the old one; ClearChildren does that.
        _children = new List<Node>(10);
        if (_label != null)
        {
            if (string.IsNullOrEmpty(name)) _label.Active = false;
            else _label.Text = name;
            _label.Align = Alignment.MiddleLeft;
        }
        if (_content != null) _content.Align = Alignment.MiddleLeft;
    }

    public void AddChild(Node child) => _children.Add(child);

    public void ClearChildren()
    {
        foreach (var child in _children) child.DestroyNow();
        _children.Clear();
    }

    public override void Refresh()
    {
        // Stripes follow the position among siblings: 0 and 2 get Gray, 1 and 3 Gray2. Call again
        // after rows move.
        if (_bgImage != null) _bgImage.Color = Node.SiblingIndex % 2 == 0 ? GlobalVars.Colors.Gray : GlobalVars.Colors.Gray2;
    }

    public void Dispose()
    {
        // Runs before the children go, because the setter walks them; it also returns the flexible
        // width to 0.
        Clickable = false;
        ClearChildren();
        OnRecycle?.Invoke(this);
    }
}
