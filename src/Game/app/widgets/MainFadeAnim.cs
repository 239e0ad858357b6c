/*
 * Runs an endless alpha fade for as long as the component is enabled. OnEnable picks the target,
 * sets the starting alpha and builds a looping sequence; OnDisable kills it, so the next enable
 * begins again from startAlpha.
 */
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A breathing fade between two alphas, on the object's alpha group or else its image, while enabled.</summary>
public sealed class MainFadeAnim : Component
{
    public float fadeTime;
    public float intervalTime = 0.2f;
    public float startAlpha = 0.5f;
    public float endAlpha = 1;
    private AlphaGroup? _cg;
    private Image? _img;
    private TweenSequence? _sequence;

    public bool IsRunning => _sequence is { IsActive: true };

    protected override void OnEnable()
    {
        // Written as a negation so that NaN is refused along with zero and negative times.
        if (!(fadeTime > 0)) return;
        _cg = GetComponent<AlphaGroup>();
        _img = GetComponent<Image>();
        Tween fadeIn, fadeOut;
        if (_cg != null)
        {
            _cg.Alpha = startAlpha;
            // Each fade lasts three times fadeTime: 0.5 gives 1.5 seconds.
            fadeIn = _cg.FadeTo(endAlpha, 3 * fadeTime);
            fadeOut = _cg.FadeTo(startAlpha, 3 * fadeTime);
        }
        else if (_img != null)
        {
            _img.Alpha = startAlpha;
            fadeIn = _img.FadeTo(endAlpha, 3 * fadeTime);
            fadeOut = _img.FadeTo(startAlpha, 3 * fadeTime);
        }
        else return;
        _sequence?.Kill();
        _sequence = TweenRunner.Of(World!).Sequence();
        _sequence.Append(fadeIn).AppendInterval(intervalTime).Append(fadeOut);
        _sequence.SetTarget(this);
        // Yoyo plays every second pass backwards; as a pass starts and ends at startAlpha, the
        // joins show no jump.
        _sequence.SetLoops(-1, LoopMode.Yoyo);
    }

    protected override void OnDisable()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    protected override Component CloneComponent()
    {
        var copy = (MainFadeAnim)base.CloneComponent();
        // Otherwise disabling the copy would kill the source's sequence.
        copy._sequence = null;
        copy._cg = null;
        copy._img = null;
        return copy;
    }
}
