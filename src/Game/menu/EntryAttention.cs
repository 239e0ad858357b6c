using Engine.Scene;

namespace PuzzleGame.Menu;

/// <summary>
/// A feature entry calling for the player's attention: while playing, its node gives a short wobble
/// every <see cref="Period"/> seconds; stopped, it rests upright.
/// </summary>
public sealed class EntryAttention : Component
{
    public const float Period = 2.5f;
    public const float WobbleSeconds = 0.6f;
    public const float Degrees = 8f;

    private bool _playing;
    private float _phase;

    public bool IsPlaying => _playing;

    public void Play(bool on)
    {
        if (on == _playing) return;
        _playing = on;
        _phase = 0;
        if (!on) Node.Rect.LocalRotation = 0;
    }

    protected override void OnUpdate()
    {
        if (!_playing || World == null) return;
        _phase = (_phase + World.Time.Delta) % Period;
        Node.Rect.LocalRotation = Angle(_phase);
    }

    /// <summary>The wobble at a moment of the period: a fading swing in the first part, upright after.</summary>
    public static float Angle(float phase)
    {
        if (phase >= WobbleSeconds) return 0;
        var fade = 1 - phase / WobbleSeconds;
        return Degrees * fade * MathF.Sin(phase / WobbleSeconds * MathF.PI * 4);
    }
}
