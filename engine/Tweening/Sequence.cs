namespace Wumblet.Engine;

/// <summary>
/// A timeline of tweens and callbacks that plays as one tween. <see cref="Append"/> places a tween at the end,
/// <see cref="Join"/> at the start of the previously added one, <see cref="Insert"/> at a time. A tween put in a
/// sequence is driven by it only (it no longer ticks by itself) and reads its start values when the sequence
/// reaches it. Sequences default to linear ease; loops may be Restart or Yoyo.
/// </summary>
public sealed class Sequence : Tweener
{
    private readonly List<Item> _items = new();
    private float _lastStart;
    private float _local = -1f;
    private int _seqLoop;

    private sealed class Item
    {
        public float At;
        public Tweener? Tweener;
        public Action? Callback;
    }

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds a tween at the current end of the sequence.</summary>
    public Sequence Append(Tweener t) => Insert(Duration, t);

    /// <summary>Adds a tween at the start time of the tween or callback added last.</summary>
    public Sequence Join(Tweener t)
    {
        float at = _lastStart;
        Insert(at, t);
        _lastStart = at;
        return this;
    }

    /// <summary>Adds a tween at the given time (seconds from the sequence's start, its delay excluded).</summary>
    public Sequence Insert(float atPosition, Tweener t)
    {
        Adopt(t);
        float at = MathF.Max(0, atPosition);
        _items.Add(new Item { At = at, Tweener = t });
        _lastStart = at;
        Duration = MathF.Max(Duration, at + ChildLength(t));
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tweener t)
    {
        Adopt(t);
        float d = ChildLength(t);
        Shift(d);
        _items.Insert(0, new Item { At = 0, Tweener = t });
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(MathF.Max(0, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> at the start time of the tween added last.</summary>
    public Sequence JoinCallback(Action callback)
    {
        float at = _lastStart;
        InsertCallback(at, callback);
        _lastStart = at;
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        float at = MathF.Max(0, atPosition);
        _items.Add(new Item { At = at, Callback = callback });
        _lastStart = at;
        Duration = MathF.Max(Duration, at);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        _items.Insert(0, new Item { At = 0, Callback = callback });
        return this;
    }

    private void Shift(float d)
    {
        foreach (var it in _items) it.At += d;
        Duration += d;
        _lastStart += d;
    }

    private void Adopt(Tweener t)
    {
        if (ReferenceEquals(t, this)) throw new ArgumentException("A sequence cannot contain itself.");
        if (t.Parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (t.Killed) throw new InvalidOperationException("The tween was killed.");
        if (Started) Log.Warning("Sequence::Insert - the sequence already started; the new tween plays from its place in the timeline");
        t.Parent = this;
        t.Manager?.MarkDirty();
        if (t.Loops < 0)
        {
            Log.Warning("Sequence::Insert - endless loops inside a sequence play once");
            t.Loops = 1;
        }
        if (t.IsSpeedBased)
        {
            Log.Warning("Sequence::Insert - speed-based tweens inside a sequence use their speed as the duration");
            t.IsSpeedBased = false;
        }
    }

    private static float ChildLength(Tweener t) => t.Delay + t.Duration * Math.Max(1, t.Loops);

    internal override bool Startup() => true;

    internal override void ApplyEased(float eased, int loop) => MoveTo(eased * Duration);

    internal override bool Render(int loop, float t)
    {
        if (loop < _seqLoop) RewindInternal();
        while (_seqLoop < loop && !Killed)
        {
            bool backwardNow = LoopType == LoopType.Yoyo && (_seqLoop & 1) == 1;
            MoveTo(backwardNow ? 0f : Duration);
            Fire(StepCompleteCallback);
            _seqLoop++;
            if (LoopType != LoopType.Yoyo) RewindChildren();
        }
        Loop = loop;
        if (Killed) return false;
        MoveTo(Duration * EaseValue(t));
        return !Killed;
    }

    /// <summary>Moves the timeline from the current point to <paramref name="to"/>, driving children and callbacks.</summary>
    private void MoveTo(float to)
    {
        float from = _local;
        _local = to;
        if (to >= from)
        {
            for (int i = 0; i < _items.Count && !Killed; i++)
            {
                var it = _items[i];
                if (it.Callback is not null)
                {
                    if (from < it.At && it.At <= to) Fire(it.Callback);
                    continue;
                }
                var t = it.Tweener!;
                if (t.Killed) continue;
                float end = it.At + ChildLength(t);
                if (to < it.At) continue;
                if (from >= end && t.CompleteFlag) continue;
                if (t.TargetGone) { t.KillInternal(); continue; }
                t.GotoPosition(MathF.Min(to - it.At, ChildLength(t)));
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && !Killed; i--)
            {
                var it = _items[i];
                if (it.Callback is not null)
                {
                    if (to < it.At && it.At <= from) Fire(it.Callback);
                    continue;
                }
                var t = it.Tweener!;
                if (t.Killed || !t.Started) continue;
                float end = it.At + ChildLength(t);
                if (from < it.At) continue;
                if (to > end) continue;
                if (t.TargetGone) { t.KillInternal(); continue; }
                t.GotoPosition(MathF.Max(0f, to - it.At));
            }
        }
    }

    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].Tweener;
            if (t is null || t.Killed || !t.Started) continue;
            try { t.RewindInternal(); } catch (Exception e) { Log.Warning($"Sequence::Rewind - {e.Message}"); }
            t.Position = 0;
            t.Loop = 0;
            t.CompleteFlag = false;
        }
        _local = -1f;
    }

    internal override void RewindInternal()
    {
        RewindChildren();
        _seqLoop = 0;
    }

    internal override void KillInternal()
    {
        if (Killed) return;
        base.KillInternal();
        foreach (var it in _items)
            if (it.Tweener is { Killed: false } t) t.KillInternal();
    }
}
