/*
 * Tells both sides of each contact in Physics2D.Entered, A's object first, handing each the
 * other's collider; a hook that throws goes to Fault, and delivery continues with the next
 * behaviour.
 */
namespace Eggbloom.Platform;

// Hands the 2D world's new trigger overlaps to the behaviours of both objects, after the step.
public sealed partial class Engine
{
    private void DeliverTriggers2D()
    {
        var entered = Physics2D.Entered;
        for (var i = 0; i < entered.Count; i++)
        {
            var contact = entered[i];
            DeliverTrigger2D(contact.A.Object, contact.B);
            DeliverTrigger2D(contact.B.Object, contact.A);
        }
    }

    private void DeliverTrigger2D(SceneObject to, Collider2D other)
    {
        var components = to.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Tested just before each call, since an earlier hook in this pass may have disabled
            // this behaviour or deactivated its object. Created is set just before OnCreated runs,
            // so this hook cannot precede it.
            if (components[i] is Behaviour { Created: true } b && b.IsLive)
            {
                RunTriggerEntered2D(b, other);
            }
        }
    }

#pragma warning disable CA1031 // a faulty behaviour must not take the frame down; the fault is logged and reported
    private void RunTriggerEntered2D(Behaviour b, Collider2D other)
    {
        try
        {
            b.OnTriggerEntered2D(other);
        }
        catch (Exception e)
        {
            Fault(e, b, nameof(Behaviour.OnTriggerEntered2D));
        }
    }
#pragma warning restore CA1031
}
