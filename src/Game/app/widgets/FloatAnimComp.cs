/*
 * Moves a node up and down on a cosine around oldPos. PlayAnim records the rest position and
 * queues a one-shot timer; when that fires it sets _playing, and OnUpdate writes the position from
 * then on until Pause. Pause leaves the node wherever the wave had it, so ResetPos is a separate
 * call that puts it back.
 */
using System.Numerics;
using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>A slow vertical bob about the position the object had when the bob was asked for.</summary>
public sealed class FloatAnimComp : Component
{
    public float speed = 0.03f;
    public float radius = 0.8f;
    public float radian;
    public Vector3 oldPos;
    private bool _playing;
    private readonly List<int> _pendingStarts = new();

    public bool IsPlaying => _playing;

    /// <summary>Starts bobbing after <paramref name="delay"/> seconds; a second call before then moves the rest point.</summary>
    public void PlayAnim(float delay)
    {
        if (_playing || !Enabled || !Node.ActiveSelf) return;
        oldPos = Node.Rect.Position;
        // At π/2 the cosine is 0, so the bob leaves the rest height without a jump and, as the
        // angle grows, moves down first.
        radian = 1.5707964f;
        int id = 0;
        id = Timer.Instance.SetTimeout(delay, () =>
        {
            _pendingStarts.Remove(id);
            if (!IsDestroyed) _playing = true;
        });
        _pendingStarts.Add(id);
    }

    public void Pause()
    {
        _playing = false;
        CancelPending();
    }

    public void ResetPos() => Node.Rect.Position = oldPos;

    protected override void OnUpdate()
    {
        if (!_playing) return;
        radian += World!.Time.Delta * speed;
        Node.Rect.Position = new Vector3(oldPos.X, oldPos.Y + radius * MathF.Cos(radian), oldPos.Z);
    }

    protected override void OnDestroy() => CancelPending();

    private void CancelPending()
    {
        foreach (var id in _pendingStarts) Timer.Instance.Stop(id);
        _pendingStarts.Clear();
    }

    protected override Component CloneComponent()
    {
        var copy = (FloatAnimComp)base.CloneComponent();
        copy._playing = false;
        copy._pendingStarts.Clear();
        return copy;
    }
}
