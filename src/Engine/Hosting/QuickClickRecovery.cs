namespace Engine.Hosting;

/// <summary>
/// Finds the clicks the window's per-frame button state missed. Each frame it is told how many presses
/// the display reported (<see cref="X11RawButtons"/>) and whether the window saw a press; the window
/// sees a press at most one frame after the display reports it, so a reported press the window has
/// not matched a frame later was pressed and released within one frame.
/// </summary>
public sealed class QuickClickRecovery
{
    private readonly Queue<long> _reported = new();
    private long _frame;
    private int _windowAhead;

    /// <summary>How many clicks of this frame the window lost and the host should replay.</summary>
    public int Step(int reportedPresses, bool windowSawPress)
    {
        _frame++;
        if (windowSawPress)
        {
            if (_reported.Count > 0) _reported.Dequeue();
            else _windowAhead++;
        }
        for (var i = 0; i < reportedPresses; i++)
        {
            if (_windowAhead > 0) _windowAhead--;
            else _reported.Enqueue(_frame);
        }
        var lost = 0;
        while (_reported.Count > 0 && _reported.Peek() < _frame)
        {
            _reported.Dequeue();
            lost++;
        }
        return lost;
    }
}
