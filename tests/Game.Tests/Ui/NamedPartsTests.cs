/*
 * Checks the lookups that fetch a part of a window by deep name or by path, with or without a
 * component. Each case in Lookups runs one lookup on a fresh Tree while GameErrors is watching, so
 * the theory sees both the returned node and what was logged. A hit must log nothing; a miss must
 * give null and a single error line naming the place and the missing part.
 */
using Engine.Scene;
using Engine.UI.Controls;
using Game.Tests.Shared;
using PuzzleGame.App;

namespace Game.Tests.Ui;

public class NamedPartsTests
{
    /// <summary>A window-like tree: UIStore/root/{top/{btnClose, txtTitle}, objMask}; objMask carries no button.</summary>
    private static Node Tree()
    {
        var window = new Node("UIStore");
        var root = window.AddChild("root");
        var top = root.AddChild("top");
        top.AddChild("btnClose").AddComponent<Button>();
        top.AddChild("txtTitle");
        root.AddChild("objMask");
        return window;
    }

    /// <summary>
    /// Component lookups end in ?.Node so that every case yields a node or null. The last case
    /// calls Part on a null node: that too gives null and one error, not an exception.
    /// </summary>
    public static TheoryData<string, Func<Node, object?>, string?, string[]> Lookups() => new()
    {
        // case, lookup, the found node's name (null: nothing found), what the error line must name
        { "deep name", w => w.Part("btnClose"), "btnClose", [] },
        { "deep name with its component", w => w.Part<Button>("btnClose")?.Node, "btnClose", [] },
        { "path", w => w.PartAt("root/top/btnClose"), "btnClose", [] },
        { "path with its component", w => w.PartAt<Button>("root/top/btnClose")?.Node, "btnClose", [] },
        { "renamed node", w => w.Part<Button>("btnRemoveAD"), null, ["UIStore", "btnRemoveAD"] },
        { "node without the component", w => w.Part<Button>("objMask"), null, ["UIStore/root/objMask", "Button"] },
        { "a name is not a path", w => w.PartAt("btnClose"), null, ["UIStore", "btnClose"] },
        { "broken path", w => w.Find("root")!.PartAt<Button>("top/btnBack"), null, ["UIStore/root", "top/btnBack"] },
        { "no node to look under", w => w.Find("nothing").Part("btnClose"), null, ["btnClose"] },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_missing_part_is_an_error_naming_where_and_what(string @case, Func<Node, object?> lookup, string? found, string[] named)
    {
        // Watching starts before the lookup, or its error would be missed.
        using var errors = GameErrors.Watch();
        var window = Tree();

        var node = lookup(window) as Node;

        // With no expected name the lookup must give null; otherwise the names must match.
        Assert.True(found == null ? node == null : node?.Name == found, $"{@case}: found {node?.Path ?? "nothing"}");
        if (found != null)
        {
            Assert.Empty(errors.Errors);
            return;
        }
        var error = Assert.Single(errors.Errors);
        foreach (var text in named) Assert.Contains(text, error);
    }
}
