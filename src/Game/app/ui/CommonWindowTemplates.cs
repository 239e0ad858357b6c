using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace PuzzleGame.App;

/// <summary>The templates of the toast, loading and confirm windows, made in code under their resource paths.</summary>
public static class CommonWindowTemplates
{
    /// <summary>Registers each builder whose path has none yet, so a template registered earlier stays.</summary>
    public static void Register(TemplateRegistry registry)
    {
        var table = Defines.Initialize();
        void Add(UIID id, Func<Node> build)
        {
            var path = table[id].path;
            if (!registry.Has(path)) registry.Register(path, build);
        }
        Add(UIID.UIToast, BuildToast);
        Add(UIID.UILoading, () => BuildLoading("UILoading"));
        Add(UIID.UIGameEnterLoading, () => BuildLoading("UIGameEnterLoading"));
        Add(UIID.UIConfirm, BuildConfirm);
        Add(UIID.UILogin, BuildLogin);
    }

    public static Node BuildLogin()
    {
        var window = WindowArt.Window<UILogin>("UILogin", out var login);
        WindowArt.Stretched(window, "bg").AddComponent<Image>().Color = Color4.FromBytes(0x24, 0x20, 0x1c);
        var root = WindowArt.Stretched(window, "root");
        // Left-aligned from a fixed start, so the word stays put while its dots come and go.
        var text = WindowArt.Text(root, "loading", ILUtil.Translate(UILogin.LoadingTerm), 56, Color4.White, new Vector2(60, 0), new Vector2(480, 90));
        text.Alignment = Alignment.MiddleLeft;
        login.loading = text;
        return window;
    }

    /// <summary>The widest line of a toast's message, in layout units: the panel with its padding stays inside a portrait screen.</summary>
    public const float ToastMaxTextWidth = 860;

    public static Node BuildToast()
    {
        var window = WindowArt.Window<UIToast>("UIToast", out var w);
        var root = WindowArt.Stretched(window, "root");
        var toast = w.imgToast = WindowArt.Child(root, "imgToast", new Vector2(0, -520), new Vector2(400, 120));
        var panel = WindowArt.Skinned(toast, new Color4(0.12f, 0.11f, 0.10f, 0.88f), 40, WindowSkins.Card);
        panel.RaycastTarget = false;
        // A toast never takes the pointer away from the screen under it.
        var group = w.cgToast = toast.AddComponent<AlphaGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var layout = toast.AddComponent<HorizontalLayout>();
        layout.Padding = new Insets(56, 56, 30, 30);
        // The panel is always fitted to its text, so there is no room to align in: upper-left keeps the
        // text in place even on the pass where the group lays out before the fitter has resized the panel.
        layout.ChildAlignment = Alignment.UpperLeft;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandWidth = false;
        layout.ForceExpandHeight = false;
        // The toast's own fitter breaks a long message into lines no wider than its extents, so the panel
        // never grows past the screen; each line is centred in the panel.
        var fitter = w.contentSizeFitterLikeToast = toast.AddComponent<ContentSizeFitterLikeToast>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        fitter._extents = new Vector2(ToastMaxTextWidth, 200);
        var text = WindowArt.Text(toast, "txtMessage", "", 44, Color4.White, Vector2.Zero, new Vector2(300, 60));
        text.Alignment = Alignment.MiddleCenter;
        w.txtMessage = text.Node;
        return window;
    }

    public static Node BuildLoading(string name)
    {
        var window = WindowArt.Window<UILoading>(name, out var w);
        var bg = WindowArt.Stretched(window, "bg");
        (w.bg = bg.AddComponent<Image>()).Color = Color4.FromBytes(0x24, 0x20, 0x1c);
        // The picture fills the screen's height; the dark ground shows at the sides of a wide window.
        // Each loading window owns its copy and releases it when it goes (see UILoading).
        if (WindowSkins.LoadOwned(WindowSkins.LoadingPicture) is { } picture)
        {
            var art = w.picture = WindowArt.Stretched(bg, "picture").AddComponent<Image>();
            art.Sprite = picture;
            art.PreserveAspect = true;
            art.RaycastTarget = false;
        }
        var root = WindowArt.Stretched(window, "root");

        var progress = w.objProgress = WindowArt.Child(root, "objProgress", new Vector2(0, -300), new Vector2(800, 200));
        var slider = WindowArt.Child(progress, "sldProgress", new Vector2(0, 30), new Vector2(800, 40));
        WindowArt.Skinned(WindowArt.Stretched(slider, "Background"), WindowArt.Track, 20, WindowSkins.Bar).RaycastTarget = false;
        var fillArea = WindowArt.Stretched(slider, "Fill Area");
        var fill = fillArea.AddChild("Fill");
        fill.Rect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Rect.SizeDelta = Vector2.Zero;
        WindowArt.Skinned(fill, WindowArt.Accent, 20, WindowSkins.Button).RaycastTarget = false;
        var bar = w.sldProgress = slider.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        w.txtPercent = WindowArt.Text(progress, "txtPercent", "0.00%", 40, Color4.White, new Vector2(0, -40), new Vector2(400, 60));

        var waiting = w.objNoProgress = WindowArt.Child(root, "objNoProgress", Vector2.Zero, new Vector2(200, 200));
        var spinner = w.imgWait = WindowArt.Child(waiting, "imgWait", Vector2.Zero, new Vector2(160, 160));
        // Eight dots fading round the circle, so each 45-degree step reads as a turn.
        for (var i = 0; i < 8; i++)
        {
            var angle = MathF.PI / 2 - i * MathF.PI / 4;
            var dot = WindowArt.Child(spinner, "dot" + i, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 62, new Vector2(30, 30));
            WindowArt.Panel(dot, Color4.White.WithAlpha(1f - i * 0.11f), 15).RaycastTarget = false;
        }
        return window;
    }

    public static Node BuildConfirm()
    {
        var window = WindowArt.Window<UIConfirm>("UIConfirm", out var w);
        WindowArt.Stretched(window, "mask").AddComponent<Image>().Color = WindowArt.Shade;
        // The root spans the safe area; the card sits in its middle.
        var root = WindowArt.Stretched(window, "root");
        var card = WindowArt.Child(root, "card", Vector2.Zero, new Vector2(900, 640));
        WindowArt.Skinned(card, WindowArt.Card, 40, WindowSkins.Card);
        w.txtTitle = WindowArt.Text(card, "txtTitle", "Notice", 56, WindowArt.Ink, new Vector2(0, 230), new Vector2(700, 80));
        var content = w.txtContent = WindowArt.Text(card, "txtContent", "", 40, WindowArt.Ink, new Vector2(0, 40), new Vector2(760, 240));
        content.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        w.btnCancle = WindowArt.Button(card, "btnCancle", "Cancel", new Vector2(-200, -220), new Vector2(320, 110), WindowArt.Quiet, Color4.White,
            out w.cancleCaption);
        w.btnYes = WindowArt.Button(card, "btnYes", "OK", new Vector2(200, -220), new Vector2(320, 110), WindowArt.Accent, Color4.White, out w.yesCaption);
        w.btnClose = WindowArt.IconButton(card, "btnClose", WindowSkins.Close, new Vector2(375, 245), new Vector2(100, 100), WindowArt.Quiet, "X");
        return window;
    }
}
