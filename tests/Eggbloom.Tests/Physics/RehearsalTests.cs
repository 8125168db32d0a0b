using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Physics;

public sealed class RehearsalTests
{
    [Fact]
    public void A_running_world_steps_only_once_the_physics_rehearsal_is_over()
    {
        // The physics library's scratch pools are class-wide and not thread-safe: a step beside
        // the rehearsal could corrupt both.
        var consented = new MemoryPreferences();
        consented.SetInt(StoreKeys.Consent, 1);
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = consented }, SceneNames.Menu);
        host.Step();
        var rehearsal = Engine.RehearsePhysics();
        host.Step(3);
        Assert.True(rehearsal.IsCompleted, "the menu's world stepped while the rehearsal was still running");
        Assert.True(rehearsal.IsCompletedSuccessfully);
    }
}
