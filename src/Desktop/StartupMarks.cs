using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace Desktop;

/// <summary>
/// Prints when the first frame has been shown and when the first puzzle screen takes a drag, so
/// start-up can be timed from outside whatever log level the game runs at. It goes away once both
/// are said.
/// </summary>
public sealed class StartupMarks : Component
{
    public const string FirstFrame = "startup: first frame shown";
    public const string PuzzleReady = "startup: puzzle screen ready";

    private bool _firstFrameSaid;

    public static void Attach(World world) => world.CreateRoot("StartupMarks").AddComponent<StartupMarks>();

    protected override void OnUpdate()
    {
        // Updates run before their frame is drawn: the second one comes right after the first was presented.
        if (!_firstFrameSaid && World!.Time.FrameCount >= 2)
        {
            Console.Out.WriteLine(FirstFrame);
            _firstFrameSaid = true;
        }
        if (!GameManager.HasInstance || !GameManager.Instance.CanDragging()) return;
        if (!UIManager.HasInstance || UIManager.Instance.GetUI<UIGameView>(UIID.UIGameView) is not { OriginPatchObjs.Count: > 0 }) return;
        // The game time is what the screens' own timings (loading bar, entry animations) took of it.
        Console.Out.WriteLine(FormattableString.Invariant($"{PuzzleReady} after {World!.Time.UnscaledTime:F3} s of game time"));
        Node.Destroy();
    }
}
