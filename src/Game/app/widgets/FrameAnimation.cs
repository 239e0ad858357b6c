/*
 * Cycles an image through a list of sprites. PlayAnimation shows the current frame and starts a
 * repeating timer, which calls NextFrame to advance the index and wrap at the end. _timerId is the
 * only running state, with -1 meaning no timer.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A flip-book of sprites on one image. Disabling the object leaves it running; destroying stops it.</summary>
public sealed class FrameAnimation : Component
{
    public List<Sprite> frames = new();
    public float frameRate = 1;
    public Image? img;
    private WaitSeconds? timePerFrame;
    public int currentFrameIndex;
    private int _timerId = -1;

    public bool IsRunning => _timerId != -1;

    public void PlayAnimation()
    {
        if (frames.Count < 2) return;
        Show();
        // Ends an earlier timer first; otherwise two would advance the same index and the old id
        // would be lost.
        StopTimer();
        // The wait is made once; the rate it was made with stays for good.
        timePerFrame ??= new WaitSeconds(1 / frameRate);
        _timerId = Timer.Instance.SetInterval(timePerFrame, NextFrame);
    }

    public void NextFrame()
    {
        if (frames.Count == 0) return;
        currentFrameIndex = (currentFrameIndex + 1) % frames.Count;
        Show();
    }

    public void StopTimer()
    {
        if (_timerId == -1) return;
        Timer.Instance.Stop(_timerId);
        _timerId = -1;
    }

    private void Show()
    {
        if (img == null || frames.Count == 0) return;
        // The list is public and may have shrunk since the last frame: index 5 in a list of 3
        // restarts at 0.
        if (currentFrameIndex >= frames.Count) currentFrameIndex = 0;
        img.Sprite = frames[currentFrameIndex];
    }

    protected override void OnDestroy() => StopTimer();

    protected override void RemapReferences(CloneMap map) => img = map.Remap(img);

    protected override Component CloneComponent()
    {
        var copy = (FrameAnimation)base.CloneComponent();
        // With the source's id, destroying the copy would stop the source's timer.
        copy._timerId = -1;
        copy.frames = new List<Sprite>(frames);
        return copy;
    }
}
