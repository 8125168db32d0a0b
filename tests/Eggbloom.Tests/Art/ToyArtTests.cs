/*
 * Checks the toy figures built by ToyArt: their animation, their stance towards the camera, their
 * meshes and their painted portraits. The helpers walk a toy's object tree and rely on fixed part
 * paths such as Model/Body/Head/Eyes, so renaming a part breaks them. Animation tests put a toy
 * into a TestWorld host, step it frame by frame and compare flattened poses. The remaining tests
 * inspect templates or pictures directly, without stepping a host. AllToys feeds the per-toy
 * theories with a dragon flag and an index, which Template turns back into a figure.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.EngineCore;

namespace Eggbloom.Tests.Art;

public sealed class ToyArtTests
{
    private const string Next = "Next Animation";

    public static TheoryData<bool, int> AllToys()
    {
        var data = new TheoryData<bool, int>();
        for (var i = 0; i < ToyArt.NormalCount; i++)
        {
            data.Add(false, i);
        }

        for (var i = 0; i < ToyArt.DragonCount; i++)
        {
            data.Add(true, i);
        }

        return data;
    }

    /// <summary>
    /// Builds the whole list of templates to pick one, so each caller gets its own object and may
    /// reparent it freely.
    /// </summary>
    private static SceneObject Template(bool dragon, int index) =>
        (dragon ? ToyArt.DragonTemplates() : ToyArt.NormalTemplates())[index];

    /// <summary>
    /// Yields the object itself first, then its descendants depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    /// <summary>
    /// Skips objects that have no MeshView or whose view has no mesh, so callers can use the mesh
    /// without a null check.
    /// </summary>
    private static IEnumerable<(SceneObject Part, Mesh Mesh)> Meshes(SceneObject root) =>
        Tree(root).Select(o => (o, o.Get<MeshView>()?.Mesh)).Where(x => x.Item2 is not null).Select(x => (x.o, x.Item2!));

    /// <summary>World-space bounds of every mesh under <paramref name="root"/>, from their bounding-box corners.</summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject root)
    {
        // Starts with the bounds inside out so that the first corner replaces both. A tree without
        // meshes would return them that way.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (part, mesh) in Meshes(root))
        {
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c choose minimum or maximum per axis: c = 5 (binary 101) takes
                // maximum X, minimum Y and maximum Z. For a rotated part the result encloses the
                // mesh but can be larger than its tight bounds.
                var corner = new Vector3((c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var w = Vector3.Transform(corner, part.LocalToWorld);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        return (min, max);
    }

    /// <summary>World centres of the eye meshes and of the head mesh.</summary>
    private static (Vector3 Eyes, Vector3 Head) EyesAndHead(SceneObject toy)
    {
        // Uses the centre of the mesh and not the object's origin, since a part's origin may lie
        // at its joint.
        Vector3 Centre(string path)
        {
            var o = toy.Find(path)!;
            return Vector3.Transform(o.Get<MeshView>()!.Mesh!.Center, o.LocalToWorld);
        }

        return (Centre("Model/Body/Head/Eyes"), Centre("Model/Body/Head"));
    }

    /// <summary>The local placement of the animated parts, flattened so two poses can be compared.</summary>
    private static float[] Pose(SceneObject toy) =>
    [
        .. new[] { "Model/Body", "Model/Body/Head", "Model/Body/ArmL", "Model/Body/ArmR" }
            .Select(path => toy.Find(path)!)
            .SelectMany(o => new[] { o.LocalPosition.X, o.LocalPosition.Y, o.LocalPosition.Z, o.LocalRotation.X, o.LocalRotation.Y, o.LocalRotation.Z, o.LocalRotation.W, o.LocalScale.Y }),
    ];

    private static float Distance(float[] a, float[] b) => MathF.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    [Theory]
    [MemberData(nameof(AllToys))]
    public void Each_toy_sits_on_a_toy_layer_and_steps_through_moving_states_back_to_the_first(bool dragon, int index)
    {
        var host = TestWorld.Host(("Stage", _ => []));
        var template = Template(dragon, index);
        Assert.Contains(template.Layer, new[] { ToyArt.FrontLayer, ToyArt.SideLayer });
        // A child left on another layer than its root would be drawn apart from the rest of the
        // toy.
        Assert.All(Tree(template), o => Assert.Equal(template.Layer, o.Layer));

        // The toy is spawned with its layer's base yaw, so the checks below can tell whether a
        // clip overwrites the root's rotation.
        var placement = Euler.ToQuaternion(0f, ToyArt.BaseYaw(template.Layer), 0f);
        var toy = host.Engine.Spawn(template, Vector3.Zero, placement);
        var animator = toy.Get<Animator>();
        Assert.NotNull(animator);
        host.Step();
        var first = animator.CurrentState;

        var visited = new List<string>();
        var stateCount = animator.Graph!.States.Length;
        Assert.InRange(stateCount, 3, 6);
        for (var step = 0; step < stateCount; step++)
        {
            // Each state plays something visible: the parts move while it runs.
            var poses = new List<float[]>();
            // Records 90 poses per state; the largest distance from the first recorded one then
            // shows whether anything moved, even if the clip ends where it began.
            for (var f = 0; f < 90; f++)
            {
                host.Step();
                poses.Add(Pose(toy));
            }

            // The root belongs to the reveal and the drag-to-turn; clips move only the parts under it.
            Assert.Equal(Vector3.Zero, toy.LocalPosition);
            // A quaternion and its negative describe the same rotation, so the absolute value of
            // the dot product is compared; 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(placement, toy.LocalRotation)) > 0.99999f, $"{toy.Name}'s clips turn its root");
            Assert.Equal(Vector3.One, toy.LocalScale);
            var spread = poses.Max(p => Distance(p, poses[0]));
            Assert.True(spread > 0.05f, $"{toy.Name} barely moves in {animator.CurrentState} ({spread})");
            visited.Add(animator.CurrentState);

            // The trigger takes effect within the next step. With 4 states, three triggers reach
            // the others and the fourth must lead back to the first.
            animator.SetTrigger(Next);
            host.Step();
        }

        // Together these three checks prove one closed ring: no state repeats, none is left out,
        // and the last leads to the first.
        Assert.Equal(stateCount, visited.Distinct().Count());
        Assert.Equal(first, visited[0]);
        Assert.Equal(first, animator.CurrentState);
    }

    [Theory]
    [MemberData(nameof(AllToys))]
    public void Each_toy_turned_by_its_layer_base_yaw_looks_at_the_camera_and_stands_on_the_ground(bool dragon, int index)
    {
        // The camera sits on the −z side looking along +z; a face toward it has its eyes on the −z side of the toy.
        var template = Template(dragon, index);
        var toy = new SceneObject("Holder");
        // Without keeping the world placement, the template takes on the holder's yaw and its own
        // local placement stays as built.
        template.SetParent(toy, keepWorld: false);
        toy.LocalEulerAngles = new Vector3(0f, ToyArt.BaseYaw(template.Layer), 0f);

        var (eyes, head) = EyesAndHead(template);
        // Height is dropped so that only the heading counts. A Z below -0.95 lets the face turn at
        // most about 18 degrees from the camera.
        var toCamera = Vector3.Normalize(new Vector3(eyes.X - head.X, 0f, eyes.Z - head.Z));
        Assert.True(toCamera.Z < -0.95f, $"{template.Name} looks along {toCamera}");

        var (min, max) = WorldBounds(toy);
        // The lowest point must lie at ground level, within 0.02 units, so a toy neither floats
        // nor sinks.
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.Y - min.Y, 0.9f, 1.6f);
    }

    [Fact]
    public void The_menu_dragon_is_about_two_units_tall_faces_the_camera_and_plays_happy_then_idles_again()
    {
        var host = TestWorld.Host(("Stage", _ => []));
        var dragon = host.Engine.Add(ToyArt.MenuDragon());
        var (min, max) = WorldBounds(dragon);
        Assert.InRange(min.Y, -0.03f, 0.03f);
        Assert.InRange(max.Y - min.Y, 1.7f, 2.3f);
        var (eyes, head) = EyesAndHead(dragon);
        Assert.True(eyes.Z < head.Z - 0.1f, "the menu dragon looks away from the camera");

        var animator = dragon.Get<Animator>()!;
        host.Step(30);
        Assert.True(animator.IsInState("Idle"));
        animator.SetTrigger(Next);
        host.Step();
        Assert.True(animator.IsInState("Happy"));
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // The limit of 150 steps ends the loop even if Happy never finishes; the Idle check below
        // then fails instead of the test hanging.
        for (var f = 0; f < 150 && animator.IsInState("Happy"); f++)
        {
            host.Step();
            var y = dragon.Find("Model/Body")!.LocalPosition.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }

        Assert.True(highest - lowest > 0.2f, "Happy does not hop");
        Assert.True(animator.IsInState("Idle"), "Happy does not return to Idle");
    }

    [Fact]
    public void Toys_are_distinct_figures_with_unique_names_and_shared_meshes()
    {
        var all = ToyArt.NormalTemplates().Concat(ToyArt.DragonTemplates()).ToArray();
        Assert.Equal(ToyArt.NormalCount + ToyArt.DragonCount, all.Length);
        Assert.Equal(all.Length, all.Select(t => t.Name).Distinct().Count());

        // A figure's signature: its overall size and the colours it is painted in.
        var signatures = all.Select(t =>
        {
            var meshes = Meshes(t).Select(m => m.Mesh).ToArray();
            // Colours are rounded to two decimals, reduced to distinct values and sorted, so
            // vertex order and tiny shade differences do not make two figures look distinct.
            var colors = meshes.SelectMany(m => m.Colors!).Select(c => $"{c.R:F2},{c.G:F2},{c.B:F2}").Distinct().Order();
            // Merges the bounds of the meshes in their own spaces, without the parts' placement.
            // That is enough to tell figures apart but is not the toy's real size.
            var size = meshes.Aggregate((Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue)), (b, m) => (Vector3.Min(b.Min, m.BoundsMin), Vector3.Max(b.Max, m.BoundsMax)));
            return string.Join(";", colors) + $"|{size.Max - size.Min:F2}|{meshes.Sum(m => m.TriangleCount)}";
        }).ToArray();
        Assert.Equal(all.Length, signatures.Distinct().Count());

        // Templates are fresh objects each call; their meshes are built once.
        var again = ToyArt.NormalTemplates()[0];
        Assert.NotSame(all[0], again);
        // Sharing matters because many toys can be spawned from new templates without building
        // their geometry again.
        Assert.Same(all[0].Find("Model/Body")!.Get<MeshView>()!.Mesh, again.Find("Model/Body")!.Get<MeshView>()!.Mesh);
    }

    [Fact]
    public void Every_toy_mesh_is_well_formed()
    {
        var roots = ToyArt.NormalTemplates().Concat(ToyArt.DragonTemplates()).Append(ToyArt.MenuDragon());
        foreach (var (part, mesh) in roots.SelectMany(Meshes))
        {
            Assert.True(mesh.TriangleCount > 0, $"{part.Path} is empty");
            // Indices are checked before the mesh helpers below run, as a bad index should be
            // reported by mesh name.
            Assert.True(mesh.Indices.All(i => i >= 0 && i < mesh.Positions.Length), $"{mesh.Name} indexes past its vertices");
            Assert.True(MeshChecks.AllFinite(mesh), $"{mesh.Name} has a bad position or a normal that is not unit length");
            Assert.Equal(mesh.Positions.Length, mesh.Colors!.Length);
            // Triangles wound against their normals would vanish under back-face culling, so
            // almost all of them must agree.
            Assert.True(MeshChecks.WindingAgreement(mesh) > 0.99f, $"{mesh.Name} has triangles facing inward");
        }
    }

    [Fact]
    public void Portraits_are_distinct_filled_pictures_in_their_toys_colours()
    {
        var looks = ToyLooks.Normal.Concat(ToyLooks.Dragons).ToArray();
        // Normal toys come first and dragons second, the same order as looks, because the loop
        // pairs pictures[i] with looks[i].
        var pictures = Enumerable.Range(0, ToyArt.NormalCount).Select(ToyArt.NormalPortrait)
            .Concat(Enumerable.Range(0, ToyArt.DragonCount).Select(ToyArt.DragonPortrait)).ToArray();
        Assert.Equal(looks.Length, pictures.Length);
        for (var i = 0; i < pictures.Length; i++)
        {
            var p = pictures[i];
            Assert.Equal((192, 192), (p.Width, p.Height));
            Assert.True(p.GetPixel(0, 0).A < 0.01f && p.GetPixel(191, 0).A < 0.01f, $"{p.Name} has no transparent background");

            var opaque = 0;
            var inMain = 0;
            for (var y = 0; y < p.Height; y++)
            {
                for (var x = 0; x < p.Width; x++)
                {
                    var c = p.GetPixel(x, y);
                    opaque += c.A > 0.5f ? 1 : 0;
                    inMain += c.A > 0.9f && Near(c, looks[i].Main) ? 1 : 0;
                }
            }

            var total = p.Width * p.Height;
            // The figure must fill 30% to 90% of the picture, so both a tiny figure and one that
            // crowds out the background fail.
            Assert.InRange(opaque / (float)total, 0.3f, 0.9f);
            // A tenth of 192 * 192 is 3686 pixels that must be close to the toy's main colour.
            Assert.True(inMain > total / 10, $"{p.Name} is hardly painted in its toy's colour");
        }

        // Painted side by side on worker threads, they match a painting of one toy on its own.
        Assert.Equal(ToyPortrait.Paint(looks[3]).Pixels, pictures[3].Pixels);
        Assert.Equal(ToyPortrait.Paint(looks[^1]).Pixels, pictures[^1].Pixels);

        for (var a = 0; a < pictures.Length; a++)
        {
            for (var b = a + 1; b < pictures.Length; b++)
            {
                var differ = 0;
                // Steps one pixel of four bytes at a time. A pixel counts as different when its
                // red and green bytes together differ by more than 40.
                for (var k = 0; k < pictures[a].Pixels.Length; k += 4)
                {
                    differ += Math.Abs(pictures[a].Pixels[k] - pictures[b].Pixels[k]) + Math.Abs(pictures[a].Pixels[k + 1] - pictures[b].Pixels[k + 1]) > 40 ? 1 : 0;
                }

                // A twentieth of the picture is 1843 pixels, so a few changed details are not
                // enough to count as another portrait.
                Assert.True(differ > 192 * 192 / 20, $"{pictures[a].Name} and {pictures[b].Name} look alike");
            }
        }
    }

    /// <summary>
    /// Sums the three channel differences instead of averaging them, so 0.15 means about 0.05 per
    /// channel. Alpha is left to the caller.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.15f;
}
