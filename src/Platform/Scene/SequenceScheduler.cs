namespace Eggbloom.Platform;

/// <summary>
/// The timed sequences of one engine: starts them, resumes those whose wait is over when the
/// engine's frame asks, and stops those whose behaviour went inactive or was destroyed. When in
/// the frame it resumes them is the engine's business (<see cref="Engine.Frame"/>).
/// </summary>
internal sealed class SequenceScheduler
{
    private readonly List<Sequence> _running = [];
    private readonly GameTime _time;
    private readonly Func<Sequence, bool> _moveNext;

    /// <param name="time">The engine's game time, read for frame counts and the clock.</param>
    /// <param name="moveNext">Moves a sequence to its next wait; false when it ended or its step threw.</param>
    public SequenceScheduler(GameTime time, Func<Sequence, bool> moveNext)
    {
        _time = time;
        _moveNext = moveNext;
    }

    /// <summary>Starts a sequence on a live behaviour and runs it to its first wait.</summary>
    public Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence(owner, routine);
        owner.RunningSequences++;
        Advance(s);
        if (!s.IsDone)
        {
            _running.Add(s);
        }

        return s;
    }

    /// <summary>Resumes each sequence that is due: at the frame's sequence stage, or at its end.</summary>
    public void Resume(bool endOfFrame)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsDone)
            {
                continue;
            }

            if (s.Owner.Object.IsDestroyed || !s.Owner.Object.ActiveInTree)
            {
                Finish(s);
                continue;
            }

            var due = s.Kind switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.NextFrame => !endOfFrame && s.Frame < _time.FrameCount,
                _ => !endOfFrame && s.Frame < _time.FrameCount && _time.Now >= s.ResumeAt - 1e-9,
            };
            if (due)
            {
                Advance(s);
            }
        }
    }

    /// <summary>Stops every sequence that a behaviour runs.</summary>
    public void StopAll(Behaviour b)
    {
        if (b.RunningSequences <= 0)
        {
            return;
        }

        foreach (var s in _running)
        {
            if (s.Owner == b)
            {
                Finish(s);
            }
        }
    }

    /// <summary>Forgets the sequences that are over.</summary>
    public void Compact() => _running.RemoveAll(static s => s.IsDone);

    private void Advance(Sequence s)
    {
        if (!_moveNext(s))
        {
            Finish(s);
            return;
        }

        var w = s.Routine.Current;
        s.Kind = w.Kind;
        s.Frame = _time.FrameCount;
        s.ResumeAt = _time.Now + w.Duration;
    }

    private static void Finish(Sequence s)
    {
        if (s.IsDone)
        {
            return;
        }

        s.IsDone = true;
        s.Owner.RunningSequences--;
    }
}
