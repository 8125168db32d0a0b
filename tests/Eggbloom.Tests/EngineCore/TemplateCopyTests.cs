/*
 * Checks what a spawned copy shares with its source and what it owns. Tally carries an array and a
 * list of numbers plus an array and a list of object references, so that both container kinds are
 * covered for plain data and for references. The particle tests spawn or add ParticleBurst objects
 * and compare particles and random draws, since a burst must disturb neither its source nor the
 * gameplay random stream.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

/// <summary>A spawned copy owns its data: changing it never changes the template or another copy.</summary>
public sealed class TemplateCopyTests
{
    private sealed class Tally : Behaviour
    {
        public int[] Counts = [0, 0, 0];
        public List<int> History = [];
        public SceneObject[] Parts = [];
        public List<SceneObject> Extras = [];
    }

    [Fact]
    public void Arrays_and_lists_of_a_copy_are_its_own_with_inner_references_repointed()
    {
        var host = TestWorld.Host(("A", _ => []));
        var template = new SceneObject("toy");
        var arm = new SceneObject("arm", template);
        var outside = new SceneObject("outside");
        // One reference points inside the template's tree and one outside it, because the two are
        // treated differently when the template is copied.
        var tally = template.Add(new Tally { Parts = [arm, outside], Extras = [arm, outside] });

        var a = host.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<Tally>()!;
        var b = host.Engine.Spawn(template, Vector3.Zero, Quaternion.Identity).Get<Tally>()!;
        // Both changes are made in place, so a container shared with the template or with the
        // other copy would show them there.
        a.Counts[1] = 5;
        a.History.Add(7);

        Assert.Equal([0, 0, 0], tally.Counts);
        Assert.Equal([0, 0, 0], b.Counts);
        Assert.Empty(tally.History);
        Assert.Empty(b.History);
        // The inner reference must follow to the copy's own arm, while the outer one still names
        // the very same object.
        Assert.Same(a.Object.GetChild(0), a.Parts[0]);
        Assert.Same(outside, a.Parts[1]);
        Assert.Same(a.Object.GetChild(0), a.Extras[0]);
        Assert.Same(outside, a.Extras[1]);
        Assert.Same(arm, tally.Extras[0]);
    }

    [Fact]
    public void A_burst_copied_from_a_live_object_emits_its_own_particles()
    {
        var source = new SceneObject("burst") { LocalPosition = new Vector3(0, 0, 0) };
        source.Add(new ParticleBurst { Count = 8 });
        var host = TestWorld.Host(("A", _ => [source]));
        host.Step();
        // ToArray takes a snapshot, so particles changed by the spawn below could not change the
        // expected values as well.
        var before = source.Get<ParticleBurst>()!.Particles.ToArray();

        var copy = host.Engine.Spawn(source, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.Equal(before, source.Get<ParticleBurst>()!.Particles.ToArray());
        // The source sits at x 0 and the copy at x 10, so particles carried over from the source
        // would be seen at the wrong x.
        Assert.All(copy.Get<ParticleBurst>()!.Particles.ToArray(), p => Assert.Equal(10f, p.Position.X));
    }

    [Fact]
    public void Bursts_draw_from_the_looks_stream_and_leave_the_gameplay_draws_unchanged()
    {
        static (int[] Draws, Vector3 FirstVelocity) Run(int bursts)
        {
            var host = TestWorld.Host(("A", _ => [new SceneObject("anchor")]));
            var velocity = Vector3.Zero;
            for (var i = 0; i < bursts; i++)
            {
                var burst = new SceneObject($"burst{i}");
                var b = burst.Add(new ParticleBurst { Count = 40 });
                host.Engine.Add(burst);
                // Only the first burst's velocity is kept; being non-zero, it proves that the
                // bursts really emitted and that equal draws mean something.
                velocity = i == 0 ? b.Particles[0].Velocity : velocity;
            }

            host.Step(3);
            return ([.. Enumerable.Range(0, 8).Select(_ => host.Engine.Random.Range(0, 1000))], velocity);
        }

        var plain = Run(0);
        var confetti = Run(3);
        Assert.Equal(plain.Draws, confetti.Draws);
        Assert.NotEqual(Vector3.Zero, confetti.FirstVelocity);
    }
}
