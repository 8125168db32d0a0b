namespace Eggbloom.Platform;

// An exception from one behaviour's hook, sequence step or click is logged and reported, and the
// frame goes on with everything else, so one faulty object cannot stop the whole game.
public sealed partial class Engine
{
    /// <summary>
    /// Raised on the main thread for each exception that a hook, a sequence step or a click handler
    /// threw. The engine has logged it and carried on; the headless host rethrows it after the frame.
    /// </summary>
    public event Action<Exception>? HookFaulted;

    private void Fault(Exception e, Component where, string hook)
    {
        var path = where.Object is { } o ? o.Path : "(no object)";
        Log.Write($"Error: {where.GetType().Name}.{hook} on {path} threw {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        HookFaulted?.Invoke(e);
    }

#pragma warning disable CA1031 // a faulty behaviour must not take the frame down; the fault is logged and reported
    private void RunHook(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created:
                    b.OnCreated();
                    break;
                case Hook.Begin:
                    b.OnBegin();
                    break;
                case Hook.PhysicsStep:
                    b.OnPhysicsStep();
                    break;
                case Hook.Frame:
                    b.OnFrame();
                    break;
                case Hook.AfterFrame:
                    b.OnAfterFrame();
                    break;
            }
        }
        catch (Exception e)
        {
            Fault(e, b, HookName(hook));
        }
    }

    private void RunAppPause(Behaviour b, bool paused)
    {
        try
        {
            b.OnAppPause(paused);
        }
        catch (Exception e)
        {
            Fault(e, b, nameof(Behaviour.OnAppPause));
        }
    }

    private void RunClick(UiButton button)
    {
        try
        {
            button.Click();
        }
        catch (Exception e)
        {
            Fault(e, button, nameof(UiButton.Click));
        }
    }

    /// <summary>Moves a sequence to its next wait; false when its step threw (it is then over).</summary>
    private bool TryMoveNext(Sequence s)
    {
        try
        {
            return s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Fault(e, s.Owner, "sequence step");
            return false;
        }
    }
#pragma warning restore CA1031

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Created => nameof(Behaviour.OnCreated),
        Hook.Begin => nameof(Behaviour.OnBegin),
        Hook.PhysicsStep => nameof(Behaviour.OnPhysicsStep),
        Hook.Frame => nameof(Behaviour.OnFrame),
        _ => nameof(Behaviour.OnAfterFrame),
    };

    private enum Hook
    {
        Created,
        Begin,
        PhysicsStep,
        Frame,
        AfterFrame,
    }
}
