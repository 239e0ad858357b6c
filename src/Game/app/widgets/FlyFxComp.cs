/*
 * Plays a single large reward icon in one tween sequence: pop, one-second hold, then a curved
 * flight to the target. Play writes the old balance and the change, restores the rest state,
 * samples the curve into path and builds the sequence; AfterHold runs between hold and flight, and
 * the landing callback writes the new balance. As the old balance is worked out by subtraction,
 * PlayerData must already include the reward. Play returns at once with a fixed waiting time.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>
/// A large icon pops up, then flies along a curve to <see cref="endPos"/>, shrinking and spinning; when it
/// arrives the balance label jumps to the player's balance.
/// </summary>
public sealed class FlyFxComp : Component
{
    /// <summary>
    /// The pop and hold take 0.3 + 0.1 + 0.1 + 1 = 1.5 seconds and the flight 0.6, so the landing
    /// at 2.1 leaves half a second before the caller goes on.
    /// </summary>
    public const float PlaySeconds = 2.6f;

    public Node? endPos;
    public Label? txtChange;
    public Label? txtCurrent;
    public Node? animNode;
    public Node? objIcon;
    public Node? fx;
    public Image? objLight;
    public Curve? curve;
    public Node? centerPos;
    public Vector3[] path = new Vector3[10];
    private FlyRestState? _rest;
    private TweenSequence? _sequence;

    /// <summary>Plays the effect and answers how long the caller should wait for it.</summary>
    public float Play(int changeVal, FlyAnimType type)
    {
        Node.SetActive(true);
        var end = FlyRestState.Balance(type);
        var start = end - changeVal;
        if (txtCurrent != null) txtCurrent.Text = start.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtChange != null) txtChange.Text = "+" + changeVal;

        if (animNode == null || animNode.ChildCount == 0) return PlaySeconds;
        animNode.SetActive(true);
        var flying = animNode.GetChild(0);
        // A second play starts from the laid-out places and alphas, not from the end of the first flight.
        _rest ??= new FlyRestState().Node(flying).Node(objIcon).Alpha(objLight).Alpha(txtChange).Alpha(objIcon?.GetComponent<Image>());
        // The old sequence has to end before the restore, or its remaining tweens and callbacks
        // would act on the restored objects.
        _sequence?.Kill();
        _rest.Restore();

        objIcon?.SetActive(true);
        // Zeroed only after the snapshot was taken, so the rest state keeps the laid-out scale.
        if (objIcon != null) objIcon.Rect.LocalScale = new Vector3(0, 0, 1);
        flying.SetActive(true);
        fx?.SetActive(false);
        // Must follow the restore, because the curve starts from the node's present position.
        HandlePoints(flying);

        var sequence = _sequence = TweenRunner.Of(World!).Sequence();
        sequence.SetTarget(this);
        if (objIcon != null)
        {
            sequence.Append(objIcon.ScaleTo(new Vector3(1.2f, 1.2f, 1), 0.3f));
            if (objIcon.GetComponent<Image>() is { } iconImage) sequence.Join(iconImage.FadeTo(1, 0.3f));
            sequence.Append(objIcon.ScaleTo(new Vector3(0.8f, 0.8f, 1), 0.1f));
            sequence.Append(objIcon.ScaleTo(new Vector3(1, 1, 1), 0.1f));
            // Scaling from 1 to 1 changes nothing visible; this tween serves as the hold, and its
            // end triggers AfterHold.
            sequence.Append(objIcon.ScaleTo(new Vector3(1, 1, 1), 1f).OnComplete(AfterHold));
        }
        else sequence.AppendInterval(1.5f).AppendCallback(AfterHold);

        var move = flying.MovePath(path, 0.6f, 10);
        if (curve != null) move.SetEase(curve);
        sequence.Append(move);
        sequence.Join(flying.ScaleTo(new Vector3(0.4f, 0.4f, 1), 0.6f).OnComplete(() =>
        {
            Log.I("星星播放震动");
            if (txtCurrent != null) txtCurrent.Text = end.ToString(System.Globalization.CultureInfo.InvariantCulture);
            objIcon?.SetActive(false);
            VibrationManager.Instance.Haptic(HapticType.MediumImpact);
        }));
        // The spin lasts longer than the 0.6-second flight, at whose end the icon is hidden, so
        // about 108 of the 360 degrees are seen.
        if (objIcon != null) sequence.Join(objIcon.RotateTo(-360, 2f).SetRelative().SetEase(Ease.Linear));
        sequence.OnComplete(() =>
        {
            fx?.SetActive(false);
            if (!flying.IsDestroyed) flying.SetActive(false);
        });
        return PlaySeconds;
    }

    private void AfterHold()
    {
        fx?.SetActive(true);
        objLight?.FadeTo(0, 0.1f);
        txtChange?.FadeTo(0, 0.1f);
    }

    private void HandlePoints(Node flying)
    {
        var from = flying.Rect.Position;
        var center = centerPos?.Rect.Position ?? from;
        var to = endPos?.Rect.Position ?? from;
        // Samples t = 0.1 to 1, leaving out the start. The curve is only drawn towards the centre
        // point: with heights 0, 100 and 0 its peak is 50, at j = 4. Without a centre marker it
        // becomes a straight line to the target.
        for (var j = 0; j < path.Length; j++) path[j] = GetBezierPoint((j + 1) / (float)path.Length, from, center, to);
    }

    private static Vector3 GetBezierPoint(float t, Vector3 start, Vector3 center, Vector3 end) => CommonFunc.GePoint(t, start, center, end);

    protected override void OnDestroy() => _sequence?.Kill();

    protected override void RemapReferences(CloneMap map)
    {
        endPos = map.Remap(endPos);
        txtChange = map.Remap(txtChange);
        txtCurrent = map.Remap(txtCurrent);
        animNode = map.Remap(animNode);
        objIcon = map.Remap(objIcon);
        fx = map.Remap(fx);
        objLight = map.Remap(objLight);
        centerPos = map.Remap(centerPos);
    }

    protected override Component CloneComponent()
    {
        var copy = (FlyFxComp)base.CloneComponent();
        copy._rest = null;
        copy._sequence = null;
        // Gives the copy its own buffer, as Play overwrites the array in place.
        copy.path = new Vector3[10];
        return copy;
    }
}
