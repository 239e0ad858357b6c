/*
 * Steps the alphas of three arrow images while their object is shown. OnEnable starts a 0.2 s
 * repeating timer on SetIndex, which moves each image one place along the shared alpha table and
 * stops the timer on its third call. OnDisable stops it early; a _timerId of -1 means no timer is
 * held.
 */
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>Three arrows whose alphas rotate three times (0.6 s) each time the object is shown, then rest.</summary>
public sealed class RewardArrowAnim : Component
{
    public Image? img1, img2, img3;
    private readonly WaitSeconds _wait = new(0.2f);
    private int _timerId = -1;
    private readonly float[] _alphaArr = [1.0f, 0.7f, 0.4f];
    private int _indexImg1, _indexImg2 = 1, _indexImg3 = 2;
    private int _index;

    public bool IsRunning => _timerId != -1;

    protected override void OnEnable()
    {
        _index = 0;
        StopTimer();
        _timerId = Timer.Instance.SetInterval(_wait, SetIndex);
    }

    public void SetIndex()
    {
        // From indexes 0, 1, 2 the first call gives 1, 2, 0, so alphas 0.7, 0.4, 1.0; the third
        // call returns to 0, 1, 2.
        _indexImg1 = Apply(img1, _indexImg1);
        _indexImg2 = Apply(img2, _indexImg2);
        _indexImg3 = Apply(img3, _indexImg3);
        _index++;
        if (_index >= 3) StopTimer();
    }

    private int Apply(Image? img, int index)
    {
        var next = (index + 1) % _alphaArr.Length;
        if (img != null && !img.IsDestroyed) img.Alpha = _alphaArr[next];
        return next;
    }

    protected override void OnDisable() => StopTimer();

    private void StopTimer()
    {
        if (_timerId == -1) return;
        Timer.Instance.Stop(_timerId);
        _timerId = -1;
    }

    protected override void RemapReferences(CloneMap map)
    {
        img1 = map.Remap(img1);
        img2 = map.Remap(img2);
        img3 = map.Remap(img3);
    }

    protected override Component CloneComponent()
    {
        var copy = (RewardArrowAnim)base.CloneComponent();
        // With the source's id, the copy's StopTimer would stop the source's timer.
        copy._timerId = -1;
        return copy;
    }
}
