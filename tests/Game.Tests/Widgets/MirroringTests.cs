/*
 * Covers how windows are mirrored for right-to-left languages while their texts and marked objects
 * stay readable. Window builds a small sample window, which is mirrored either by calling Reverse
 * directly or by stepping the host so that it starts under a given language code. The results are
 * read from scales and alignments, and in some tests from what the renderer actually draws. The
 * language code is static, so tests that depend on it set it before the step in which the objects
 * start. Single objects that flip themselves or draw a flipped picture are checked as well.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Widgets;

public class MirroringTests : WidgetFixture
{
    private sealed class BareWindow : UIBase
    {
        protected override void AddEvent() { }
        protected override void OnRefresh() { }
    }

    /// <summary>
    /// Only listed codes match, whole and case-sensitive. A listed language is not enough: ar-FR
    /// fails although ar passes, and so does ar_SA with an underscore. Empty and null codes count
    /// as left-to-right.
    /// </summary>
    [Theory]
    [InlineData("ar", true)]
    [InlineData("ar-SA", true)]
    [InlineData("ar-YE", true)]
    [InlineData("he", true)]
    [InlineData("fa", true)]
    [InlineData("ur", true)]
    [InlineData("ji", true)]
    [InlineData("AR", false)]
    [InlineData("ar_SA", false)]
    [InlineData("ar-FR", false)]
    [InlineData("en", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Right_to_left_is_an_exact_code_match(string? code, bool rtl) => Assert.Equal(rtl, RightToLeft.IsRightToLeft(code));

    /// <summary>
    /// Only the column changes. The upper, middle or lower row is kept, and centred values map to
    /// themselves.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, Alignment.UpperRight)]
    [InlineData(Alignment.MiddleLeft, Alignment.MiddleRight)]
    [InlineData(Alignment.LowerLeft, Alignment.LowerRight)]
    [InlineData(Alignment.UpperRight, Alignment.UpperLeft)]
    [InlineData(Alignment.MiddleRight, Alignment.MiddleLeft)]
    [InlineData(Alignment.LowerRight, Alignment.LowerLeft)]
    [InlineData(Alignment.UpperCenter, Alignment.UpperCenter)]
    [InlineData(Alignment.MiddleCenter, Alignment.MiddleCenter)]
    [InlineData(Alignment.LowerCenter, Alignment.LowerCenter)]
    public void Alignments_swap_left_for_right_and_keep_the_centre(Alignment before, Alignment after) =>
        Assert.Equal(after, ReverseRoot.SwapColumn(before));

    /// <summary>A window with a title at its left edge, a flag marked to keep its look, and an arrow drawn mirrored.</summary>
    private (Node Window, ReverseRoot Root, Label Title, Node Flag, Node HiddenFlag) Window()
    {
        var window = Child("window", size: new Vector2(540, 960));
        var reverse = window.AddComponent<ReverseRoot>();
        var body = Child("root", window, new Vector2(540, 960));
        var titleNode = Child("txtTitle", body, new Vector2(300, 60));
        titleNode.Rect.AnchoredPosition = new Vector2(-100, 300);
        var title = AddLabel(titleNode, "Title");
        title.Alignment = Alignment.MiddleLeft;
        var flag = Child("imgFlag", body, new Vector2(50, 50));
        flag.AddComponent<KeepReverse>();
        var hidden = Child("imgHidden", body, new Vector2(50, 50));
        // Starts already flipped and is switched off below, to show what mirroring does to an
        // object in that state.
        hidden.Rect.LocalScale = new Vector3(-1, 1, 1);
        hidden.AddComponent<KeepReverse>();
        hidden.SetActive(false);
        // Added last, so the ReverseRoot and all the children are in place when the window starts.
        window.AddComponent<BareWindow>();
        return (window, reverse, title, flag, hidden);
    }

    [Fact]
    public void A_mirrored_window_keeps_its_texts_readable_on_the_other_side()
    {
        var (window, reverse, title, flag, hidden) = Window();
        reverse.Reverse();
        // The second call has no effect. If it flipped again, the window's scale would be back at
        // 1.
        reverse.Reverse();
        Assert.True(reverse.IsReversed);
        Assert.Equal(-1, window.Rect.LocalScale.X);
        Assert.Equal(Alignment.MiddleRight, title.Alignment);
        // The label's -1 cancels the window's -1, so its letters read normally. Its alignment is
        // swapped so that the text still moves to the other side.
        Assert.Equal(-1, title.Node.Rect.LocalScale.X);
        Assert.Equal(-1, flag.Rect.LocalScale.X);
        // The sign is set, not toggled: this object began at -1 and is still at -1. Revert below
        // brings it to 1, so inactive children are reached too.
        Assert.Equal(-1, hidden.Rect.LocalScale.X);

        var renderer = new CornerRenderer();
        SceneRenderer.Render(Host.World, renderer);
        var drawn = Assert.Single(renderer.Texts);
        Assert.Equal(0, drawn.Rotation, 3);
        // Mirrored about the window's centre: the box spans 320..620 (of a 540 screen), the text hugs its right edge.
        var width = Font.MeasureWidth("Title", 32);
        // The screen centre is 270, the title's offset of -100 becomes +100, and half its width is
        // 150, so the right edge lies at 520. The text starts its own width to the left of that.
        Assert.Equal(270 + 100 + 150 - width, drawn.Origin.X, 1);

        reverse.Revert();
        Assert.Equal(1, window.Rect.LocalScale.X);
        Assert.Equal(Alignment.MiddleLeft, title.Alignment);
        Assert.Equal(1, title.Node.Rect.LocalScale.X);
        Assert.Equal(1, flag.Rect.LocalScale.X);
        Assert.Equal(1, hidden.Rect.LocalScale.X);
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("ar-SA", true)]
    [InlineData("AR", false)]
    [InlineData("en", false)]
    public void A_window_mirrors_when_it_starts_in_a_right_to_left_language(string code, bool mirrored)
    {
        // Set before the step below, since the window decides whether to mirror when it starts.
        LocalizationPackage.CurrentLanguageCode = code;
        var (window, reverse, _, _, _) = Window();
        Host.Step();
        Assert.Equal(mirrored, reverse.IsReversed);
        Assert.Equal(mirrored ? -1 : 1, window.Rect.LocalScale.X);
    }

    /// <summary>A pop animation's sizes keep a mirrored window's texts turned back; other objects and unmirrored windows scale plainly.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Text_scales_keep_the_turn_of_a_mirrored_window(bool mirrored)
    {
        var (window, reverse, title, flag, _) = Window();
        if (mirrored) reverse.Reverse();
        foreach (var size in new[] { 0.3f, 1.2f, 1f })
        {
            title.Node.Rect.LocalScale = ReverseRoot.TextScale(title.Node, size);
            flag.Rect.LocalScale = ReverseRoot.TextScale(flag, size);
            // M11 carries the horizontal flips of the whole chain, while the window's M22 is free
            // of them. A mirrored window at size 0.3 has a local X of -0.3, and -1 * -0.3 gives
            // +0.3. A text left mirrored would give a negative ratio.
            Assert.Equal(size, title.Node.Rect.WorldMatrix.M11 / window.Rect.WorldMatrix.M22, 3);
            // The flag has no label, so it gets the plain size even inside a mirrored window.
            Assert.Equal(new Vector3(size, size, 1), flag.Rect.LocalScale);
        }
        Assert.Equal(mirrored ? -1 : 1, title.Node.Rect.LocalScale.X);
    }

    [Fact]
    public void A_window_without_a_reverse_root_is_never_mirrored()
    {
        LocalizationPackage.CurrentLanguageCode = "ar";
        var window = Child("plain", size: new Vector2(200, 200));
        var label = AddLabel(Child("txt", window, new Vector2(100, 40)), "x");
        window.AddComponent<BareWindow>();
        Host.Step();
        // The language alone does not mirror anything: without a ReverseRoot the scale and the
        // alignment keep their defaults.
        Assert.Equal(1, window.Rect.LocalScale.X);
        Assert.Equal(1, label.Node.Rect.LocalScale.X);
        Assert.Equal(Alignment.UpperLeft, label.Alignment);
    }

    [Theory]
    [InlineData("ar", -1f)]
    [InlineData("en", 1f)]
    public void An_object_added_in_a_right_to_left_language_flips_itself_once(string code, float scaleX)
    {
        LocalizationPackage.CurrentLanguageCode = code;
        var node = Child("patch");
        node.AddComponent<KeepReverseWhenAdded>();
        // The flip is not checked straight after adding; frames run first so that the component
        // has started.
        Host.Step(3);
        Assert.Equal(scaleX, node.Rect.LocalScale.X);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void A_mirrored_image_draws_its_picture_the_other_way_round_in_any_language(string code)
    {
        LocalizationPackage.CurrentLanguageCode = code;
        var plain = Child("plain", size: new Vector2(100, 40));
        plain.AddComponent<Image>();
        var arrow = Child("arrow", size: new Vector2(100, 40));
        arrow.AddComponent<Image>();
        arrow.AddComponent<MirrorReverse>();
        Host.Step();
        var renderer = new CornerRenderer();
        SceneRenderer.Render(Host.World, renderer);
        Assert.Equal(2, renderer.Quads.Count);
        // The quads are taken in the order the nodes were added, so the plain image comes first.
        var (normal, mirrored) = (renderer.Quads[0], renderer.Quads[1]);
        // Corners come bottom-left, top-left, top-right, bottom-right of the picture: its left edge lands on the right.
        Assert.True(normal[0].X < normal[3].X);
        Assert.True(mirrored[0].X > mirrored[3].X);
        // Both images cover the same box, so the sorted X values agree: only the direction of the
        // picture changes, not its place.
        Assert.Equal(normal.Select(p => p.X).Order(), mirrored.Select(p => p.X).Order());
    }

    [Fact]
    public void Switching_the_mirror_off_puts_the_picture_back_and_a_copy_is_mirrored_once()
    {
        var node = Child("arrow", size: new Vector2(100, 40));
        var image = node.AddComponent<Image>();
        var mirror = node.AddComponent<MirrorReverse>();
        Assert.True(image.FlipX);
        // Cloned while the image is already flipped. The copy has to end up flipped after its own
        // start, so a mirror that merely toggled an inherited flag would fail here.
        var copy = node.Clone(Canvas);
        Host.Step();
        Assert.True(copy.GetComponent<Image>()!.FlipX);
        mirror.Enabled = false;
        // Disabling takes effect at once, without a frame in between.
        Assert.False(image.FlipX);
    }
}
