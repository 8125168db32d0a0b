namespace Eggbloom.Platform;

/// <summary>
/// A running timed sequence: a C# iterator of <see cref="Wait"/> values, started on a behaviour.
/// It ends after its last step, or early when its behaviour's object is deactivated or destroyed.
/// </summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The behaviour that started the sequence.</summary>
    public Behaviour Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal WaitKind Kind { get; set; }
    internal double ResumeAt { get; set; }
    internal long Frame { get; set; }

    /// <summary>True once the sequence ran its last step or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
