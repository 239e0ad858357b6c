using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features;

/// <summary>
/// The one-page explanation of how an activity map is played: three pictures with their texts,
/// joined by arrows, brought in one after the other.
/// </summary>
public sealed class UIActivityGuide : UIBase
{
    public const string TitleTerm = "activity_guide_title";
    public const string Des1Term = "activity_guide_des1";
    public const string Des2Term = "activity_guide_des2";
    public const string Des3Term = "activity_guide_des3";
    public const string ContinueTerm = "activity_guide_ok";

    public Label? txtTitle;
    public Image? imgImg1;
    public Label? txtDes1;
    public Image? imgImg2;
    public Label? txtDes2;
    public Image? imgImg3;
    public Label? txtDes3;
    public Image? imgArrow1, imgArrow2;
    public Button? btnContinue;
    public AlphaGroup? cg;
    /// <summary>The continue button's caption.</summary>
    public Label? continueCaption;

    private TaskEntity? _taskEntity;
    private readonly float _duration = 0.2f;
    private readonly float _delay = 0.1f;
    private TweenSequence? _sequence;

    /// <summary>The entry animation of the last start.</summary>
    public TweenSequence? Sequence => _sequence;

    public override bool HasBanner() => true;

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        if (_param is { Length: > 0 }) _taskEntity = _param[0] as TaskEntity;
        if (txtTitle != null) txtTitle.Text = ILUtil.Translate(TitleTerm);
        if (txtDes1 != null) txtDes1.Text = ILUtil.Translate(Des1Term);
        if (txtDes2 != null) txtDes2.Text = ILUtil.Translate(Des2Term);
        if (txtDes3 != null) txtDes3.Text = ILUtil.Translate(Des3Term);
        if (continueCaption is { } ok) ok.Text = ILUtil.Translate(ContinueTerm);
        PlayEntry();
    }

    protected override void AddEvent() => AddButtonListenner(btnContinue, Close, WindowSound.BtnSound);

    protected override void OnRefresh() { }

    private IEnumerable<Graphic?> Elements => [txtTitle, imgImg1, txtDes1, imgImg2, txtDes2, imgImg3, txtDes3, imgArrow1, imgArrow2];

    private void PlayEntry()
    {
        _sequence?.Kill();
        foreach (var g in Elements)
        {
            if (g == null) continue;
            g.Node.Rect.LocalScale = ReverseRoot.TextScale(g.Node, 0.3f);
            g.Alpha = 0;
        }
        if (cg != null) cg.Alpha = 0;

        var s = TweenRunner.Of(World!).Sequence();
        s.SetTarget(Node);
        Group(s, txtTitle);
        Group(s, imgImg1, txtDes1);
        Group(s, imgArrow1);
        Group(s, imgImg2, txtDes2);
        Group(s, imgArrow2);
        Group(s, imgImg3, txtDes3);
        if (cg != null) Place(s, cg.FadeTo(1, _duration));
        _sequence = s;
    }

    // Each group after the title joins the start of an interval appended after the group before; as the
    // tweens last longer than the interval, every group starts when the one before ends.
    private void Group(TweenSequence s, params Graphic?[] parts)
    {
        var first = true;
        foreach (var g in parts)
        {
            if (g == null) continue;
            if (first) Place(s, g.FadeTo(1, _duration));
            else s.Join(g.FadeTo(1, _duration));
            first = false;
            s.Join(g.Node.ScaleTo(ReverseRoot.TextScale(g.Node, 1f), _duration));
        }
    }

    private void Place(TweenSequence s, Tween tween)
    {
        if (s.Duration <= 0)
        {
            s.Append(tween);
            return;
        }
        var at = (float)s.Duration;
        s.AppendInterval(_delay);
        s.Insert(at, tween);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _sequence?.Kill();
        _sequence = null;
        // A guide closed before its start has not read its task yet; the queue waits on it all the same.
        var task = _taskEntity ?? (_param is { Length: > 0 } ? _param[0] as TaskEntity : null);
        _taskEntity = null;
        task?.Complete(false);
    }
}
