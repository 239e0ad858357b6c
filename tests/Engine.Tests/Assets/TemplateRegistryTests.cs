/*
 * Checks TemplateRegistry, which maps a prefab path to a builder function and runs that function
 * for each instantiation. BuildMainView is the usual builder; the tests look at where the new tree
 * is attached, how unknown paths are reported, and which registrations and builders are refused. A
 * headless host supplies the world for the test that needs attached nodes.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Assets;

public class TemplateRegistryTests
{
    private const string MainView = "Prefabs/UI/Main/UIMainView.prefab";

    private static Node BuildMainView()
    {
        var root = new Node("UIMainView");
        // AddChild returns the new child, so BtnSetting goes under Top, whereas Bottom is added to
        // the root.
        root.AddChild("Top").AddChild("BtnSetting");
        root.AddChild("Bottom");
        return root;
    }

    [Fact]
    public void Each_instantiation_builds_a_fresh_tree_under_the_parent_as_its_last_child()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateRoot("Canvas");
        canvas.AddChild("Existing");
        var registry = new TemplateRegistry();
        registry.Register(MainView, BuildMainView);

        var a = registry.Instantiate(MainView, canvas);
        var b = registry.Instantiate(MainView, canvas);

        Assert.NotSame(a, b);
        Assert.Equal(["Existing", "UIMainView", "UIMainView"], canvas.Children.Select(c => c.Name));
        Assert.Same(b, canvas.GetChild(2));
        Assert.Same(host.World, a.World);
        Assert.NotNull(a.Find("Top/BtnSetting"));
        Assert.NotSame(a.Find("Top/BtnSetting"), b.Find("Top/BtnSetting"));

        // Without a parent the tree belongs to no world until the caller attaches it.
        var detached = registry.Instantiate(MainView);
        Assert.Null(detached.Parent);
        Assert.Null(detached.World);
    }

    [Fact]
    public void An_unknown_path_is_an_error_naming_it_and_a_case_slip_is_pointed_out()
    {
        var registry = new TemplateRegistry();
        registry.Register(MainView, BuildMainView);

        // Instantiate throws for an unknown path and, when only the case differs, also quotes the
        // registered one. TryInstantiate answers null instead.
        var unknown = Assert.Throws<KeyNotFoundException>(() => registry.Instantiate("Prefabs/UI/Nope.prefab"));
        Assert.Contains("'Prefabs/UI/Nope.prefab'", unknown.Message);
        var slip = Assert.Throws<KeyNotFoundException>(() => registry.Instantiate("prefabs/ui/main/uimainview.prefab"));
        Assert.Contains($"'{MainView}'", slip.Message);
        Assert.False(registry.Has("prefabs/ui/main/uimainview.prefab"));
        Assert.Null(registry.TryInstantiate("Prefabs/UI/Nope.prefab"));
    }

    [Fact]
    public void Registration_refuses_duplicates_unless_replacing_and_builders_must_make_new_nodes()
    {
        var registry = new TemplateRegistry();
        registry.Register(MainView, BuildMainView);
        Assert.Throws<InvalidOperationException>(() => registry.Register(MainView, () => new Node("Other")));
        registry.Register(MainView, () => new Node("Other"), replace: true);
        Assert.Equal("Other", registry.Instantiate(MainView).Name);

        // The builder returns a node that already has a parent. Registering it succeeds; the error
        // comes on Instantiate, once the builder's result can be examined.
        var shared = new Node("Shared");
        shared.SetParent(new Node("Holder"));
        registry.Register("Prefabs/Bad.prefab", () => shared);
        Assert.Throws<InvalidOperationException>(() => registry.Instantiate("Prefabs/Bad.prefab"));
        Assert.Throws<ArgumentException>(() => registry.Register("Prefabs/../x.prefab", BuildMainView));
    }
}
