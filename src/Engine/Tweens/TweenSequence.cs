namespace Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. The sequence owns what it holds:
/// the nested tweens follow its clock, pause and loops, and die with it. Killing a nested tween (or losing its
/// target) takes it out of the timeline while the rest plays on. Everything is placed before the sequence
/// starts; a started sequence cannot be changed.
/// Callbacks and completions fire in time order, also when one frame crosses several of them. On the backward
/// half of a yoyo pass values run back but no callback fires.
/// </summary>
public sealed class TweenSequence : Tween
{
    private sealed class Entry(double start, Tween? tween, Action? callback)
    {
        public double Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public double End => Tween == null ? Start : Start + Tween.Span;
    }

    private readonly List<Entry> _entries = new();
    private double _minLength;
    private double _lastStart;
    // Timeline time last played to; below zero before the first frame, so callbacks at 0 fire.
    private double _cursor = -1;

    internal TweenSequence(TweenRunner runner) : base(runner, 0) => SetEase(Ease.Linear);

    public override double Duration
    {
        get
        {
            var d = _minLength;
            foreach (var e in _entries) d = Math.Max(d, e.End);
            return d;
        }
    }

    /// <summary>The nested tweens, in timeline order.</summary>
    public IEnumerable<Tween> Tweens => _entries.Where(e => e.Tween != null).Select(e => e.Tween!);

    /// <summary>Plays <paramref name="tween"/> after everything placed so far.</summary>
    public TweenSequence Append(Tween tween)
    {
        var start = Duration;
        Place(start, tween);
        _lastStart = start;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the tween appended or inserted last.</summary>
    public TweenSequence Join(Tween tween)
    {
        Place(_lastStart, tween);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> from <paramref name="at"/> seconds into the timeline.</summary>
    public TweenSequence Insert(float at, Tween tween)
    {
        var start = ValidTime(at);
        Place(start, tween);
        _lastStart = start;
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _minLength = Duration + ValidTime(seconds);
        return this;
    }

    /// <summary>Pushes everything placed so far <paramref name="seconds"/> later.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        EnsureEditable();
        var shift = ValidTime(seconds);
        var length = Duration;
        foreach (var e in _entries) e.Start += shift;
        _lastStart += shift;
        _minLength = length + shift;
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback((float)Duration, callback);

    public TweenSequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        AddEntry(new Entry(ValidTime(at), null, callback));
        return this;
    }

    private void Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween.Runner != Runner) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        if (tween.Owner != null) throw new InvalidOperationException("The tween is already in a sequence.");
        for (Tween? t = this; t != null; t = t.Owner)
            if (t == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.IsActive) throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.HasAdvanced) throw new InvalidOperationException("A tween that has started playing cannot be added to a sequence.");
        if (tween.Loops < 0)
            throw new ArgumentException("An endless tween would never let the sequence end; start it from a callback instead.", nameof(tween));
        tween.Owner = this;
        AddEntry(new Entry(start, tween, null));
    }

    private void AddEntry(Entry entry)
    {
        // Later entries at the same time play after earlier ones.
        var index = _entries.FindIndex(e => e.Start > entry.Start);
        if (index < 0) _entries.Add(entry); else _entries.Insert(index, entry);
    }

    private void EnsureEditable()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence has been killed.");
        if (HasAdvanced) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private static double ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    // ---- playing ----

    private protected override bool ReplaysEveryLoop => true;

    protected override void Apply(float eased, bool fire) => MoveTo(Math.Clamp(eased, 0f, 1f) * Duration, fire);

    private void MoveTo(double target, bool fire)
    {
        if (target > _cursor)
        {
            foreach (var mark in Marks(_cursor, target))
            {
                StepForward(_cursor, mark, fire);
                if (!IsActive) return;
                _cursor = mark;
            }
        }
        else if (target < _cursor)
        {
            foreach (var mark in Enumerable.Reverse(Marks(target, _cursor)).Skip(1).Append(target))
            {
                StepBackward(_cursor, mark);
                if (!IsActive) return;
                _cursor = mark;
            }
        }
    }

    /// <summary>Starts and ends of entries strictly between <paramref name="low"/> and <paramref name="high"/>,
    /// ascending, then <paramref name="high"/> itself.</summary>
    private List<double> Marks(double low, double high)
    {
        var marks = new SortedSet<double>();
        foreach (var e in _entries)
        {
            if (e.Start > low && e.Start < high) marks.Add(e.Start);
            var end = e.End;
            if (end > low && end < high) marks.Add(end);
        }
        var list = marks.ToList();
        list.Add(high);
        return list;
    }

    private void StepForward(double from, double to, bool fire)
    {
        foreach (var e in _entries)
        {
            if (!IsActive) return;
            if (e.Callback != null)
            {
                if (fire && e.Start > from + Slack && e.Start <= to + Slack) Invoke(e.Callback, "sequence");
                continue;
            }
            // Times given as floats land a hair off the frame they mean; the slack keeps them on it.
            if (e.Start <= to + Slack && e.End > from + Slack) e.Tween!.SeekTo(to - e.Start, fire);
        }
    }

    private void StepBackward(double from, double to)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (!IsActive) return;
            var e = _entries[i];
            if (e.Tween == null || e.Start > from || e.End < to) continue;
            if (to <= e.Start) e.Tween.Rewind();
            else e.Tween.SeekTo(to - e.Start, fire: false);
        }
    }

    private protected override void LoopRestarted()
    {
        MoveTo(0, fire: false);
        _cursor = -1;
    }

    internal override void Rewind()
    {
        if (!IsActive) return;
        base.Rewind();
        _cursor = -1;
    }

    private protected override void OnDied()
    {
        foreach (var e in _entries) e.Tween?.Die(false);
    }
}
