using System.Numerics;
using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>Supplies an option row's text at drawing time.</summary>
public delegate string GetOptionContentDelegate();

/// <summary>One widget of an option row: a button or a label.</summary>
public sealed class OptionItemLayout
{
    public const string TypeButton = "button";
    public const string TypeLabel = "label";

    public string type = TypeLabel;
    public Action? clickHandler;
    public string name = "";
    public string content = "";
    public Alignment align = Alignment.MiddleCenter;
    public Vector2 size = Vector2.Zero;

    /// <summary>Same kind and caption; handlers, alignment and size do not count.</summary>
    public bool IsEqual(OptionItemLayout? other) => other != null && type == other.type && name == other.name;
}

/// <summary>One option row of a debugger tab.</summary>
public sealed class OptionLayout
{
    public string optName = "";
    public GetOptionContentDelegate? contentDel;
    public string tabName = "";
    public Action? selfClickHandler;
    public List<OptionItemLayout>? items = new(10);

    public OptionLayout AddLabel(string name)
    {
        (items ??= new List<OptionItemLayout>(10)).Add(new OptionItemLayout { type = OptionItemLayout.TypeLabel, name = name ?? "" });
        return this;
    }

    public OptionLayout AddButton(string name, Action onClick)
    {
        (items ??= new List<OptionItemLayout>(10)).Add(new OptionItemLayout { type = OptionItemLayout.TypeButton, name = name ?? "", clickHandler = onClick });
        return this;
    }

    public string GetContent() => contentDel?.Invoke() ?? "";

    public bool IsEqual(OptionLayout? other) =>
        other != null && tabName == other.tabName && optName == other.optName && IsItemsEqual(other);

    public bool IsItemsEqual(OptionLayout other)
    {
        if (items == null && other.items == null) return true;
        if (items == null || other.items == null || items.Count != other.items.Count) return false;
        for (var i = 0; i < items.Count; i++)
            if (!items[i].IsEqual(other.items[i])) return false;
        return true;
    }
}

public static class OptionLayoutExtension
{
    public const string CopyCaption = "Copy";

    /// <summary>A "Copy" button that puts the row's current content on the clipboard, then runs <paramref name="onClick"/>.</summary>
    public static OptionLayout AddCopyButton(this OptionLayout layout, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return layout.AddButton(CopyCaption, () =>
        {
            TuvoDebugger.SetSystemCopyBuffer(layout.GetContent());
            onClick?.Invoke();
        });
    }
}
