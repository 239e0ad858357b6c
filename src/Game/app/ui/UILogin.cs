using Engine.UI;

namespace PuzzleGame.App;

/// <summary>A plain loading window: "Loading" with one to three dots added every half second, then none again.</summary>
public sealed class UILogin : UIBase
{
    public const string LoadingTerm = "Loading";
    public const float TickSeconds = 0.5f;

    /// <summary>The loading text; the template sets it.</summary>
    public Label? loading;
    private int index;
    private int timerID = -1;

    /// <summary>The dot timer's id, -1 when none runs.</summary>
    public int TimerId => timerID;

    protected override void AddEvent() { }

    protected override void OnRefresh()
    {
        if (timerID != -1) Timer.Instance.Stop(timerID);
        timerID = Timer.Instance.SetInterval(TickSeconds, Tick);
    }

    private void Tick()
    {
        if (loading == null || loading.Node.IsDestroyed) return;
        loading.Text = ILUtil.Translate(LoadingTerm) + new string('.', index % 4);
        index++;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (timerID != -1) Timer.Instance.Stop(timerID);
        timerID = -1;
    }
}
