using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Features;

/// <summary>
/// The reminder in an activity's last days: the start popup with the activity's will-end picture and a
/// speech bubble that pops up, shakes the countdown and hides itself after 3 s.
/// </summary>
public sealed class UIActivityWillEndTips : UIActivityStartTips
{
    public const string HurryTerm = "activity_will_end_des";

    public Image? imgIcon;
    public Node? objTips;
    public Label? txtTips;

    // t^4 with its slopes at the ends (0 and 4): the quartic ease-in.
    private static readonly Curve InQuart = new(new Keyframe(0, 0, 0, 0), new Keyframe(0.5f, 0.0625f, 0.5f, 0.5f), new Keyframe(1, 1, 4, 4));

    private TweenSequence? _sequence;
    private int _timerId = -1;

    protected override async Task LoadPicture(AActivity activity, CancellationToken token)
    {
        var sprite = await ActivityPictures.LoadAsync(activity.WillEndBGABName(), activity.WillEndBGPath(), _tag, token);
        ActivityPictures.Show(imgIcon, sprite);
    }

    protected override void AfterTimeShown()
    {
        if (txtTips != null) txtTips.Text = ILUtil.Translate(HurryTerm);
        PlayBubble();
        if (_timerId != -1) Timer.Instance.Stop(_timerId);
        _timerId = Timer.Instance.SetTimeout(3f, () =>
        {
            _timerId = -1;
            if (objTips is { IsDestroyed: false }) objTips.SetActive(false);
        });
    }

    private void PlayBubble()
    {
        if (objTips == null || txtTime == null) return;
        var time = txtTime.Node;
        // A mirrored label stays mirrored while it is scaled.
        var s = LocalizationPackage.IsRightToLeft(LocalizationPackage.CurrentLanguageCode) ? -1f : 1f;
        objTips.Rect.LocalScale = new Vector3(0, 0, 1);
        objTips.SetActive(true);
        _sequence?.Kill();
        _sequence = TweenRunner.Of(World!).Sequence();
        _sequence.SetTarget(Node);
        _sequence.SetDelay(0.2f);
        _sequence.Append(objTips.ScaleTo(1f, 0.2f).SetEase(InQuart))
            .AppendInterval(0.2f)
            .Append(time.ScaleTo(new Vector3(1.2f * s, 1.2f, 1), 0.2f))
            .AppendInterval(0.1f)
            .Append(time.RotateTo(5, 0.1f).SetLoops(4, LoopMode.Yoyo))
            .AppendInterval(0.1f)
            .Append(time.ScaleTo(new Vector3(s, 1, 1), 0.1f));
    }

    protected override void OnDestroy()
    {
        if (_timerId != -1) Timer.Instance.Stop(_timerId);
        _timerId = -1;
        _sequence?.Kill();
        _sequence = null;
        base.OnDestroy();
    }
}
