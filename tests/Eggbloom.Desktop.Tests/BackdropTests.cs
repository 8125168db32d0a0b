using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

public class BackdropTests
{
    private static readonly Mesh Ball = Triangle("Ball");

    private static Mesh Triangle(string name) =>
        new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

    private sealed class Stage
    {
        public readonly Backdrop Backdrop = new();
        public readonly List<SceneRenderer.MeshItem> Items = [];
        public readonly List<int> Order = [];
        public readonly MeshView Still = new(Ball, new Material { Color = Color.FromHex(0x8EDB6A) });
        public readonly MeshView Other = new(Ball, new Material { MainTexture = new Picture(4, 4), Gloss = 0.2f });
        public Matrix4x4 OtherWorld = Matrix4x4.CreateTranslation(1f, 0f, 0f);

        /// <summary>Frames played so far.</summary>
        public int Frames;

        /// <summary>One frame: the still mesh first, the other second; returns the settled count.</summary>
        public int Frame()
        {
            Frames++;
            Items.Clear();
            Items.Add(new SceneRenderer.MeshItem(Still, Matrix4x4.Identity));
            Items.Add(new SceneRenderer.MeshItem(Other, OtherWorld));
            return Backdrop.Sort(Items, Order);
        }

        public bool Settled(MeshView view, int settled)
        {
            for (var k = 0; k < settled; k++)
            {
                if (ReferenceEquals(Items[Order[k]].View, view))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static TheoryData<string> Changes => ["move", "colour", "texture repainted", "texture swapped", "gloss", "emission", "mesh", "normal map"];

    private static void Change(Stage s, string change)
    {
        var m = s.Other.Material;
        switch (change)
        {
            case "move": s.OtherWorld = Matrix4x4.CreateTranslation(1f, 0.001f, 0f); break;
            case "colour": m.Color = m.Color.WithAlpha(0.5f); break;
            case "texture repainted": m.MainTexture!.MarkChanged(); break;
            case "texture swapped": m.MainTexture = new Picture(4, 4); break;
            case "gloss": m.Gloss = 0.9f; break;
            case "emission": m.Emission = Color.FromHex(0xFF0000); break;
            case "mesh": s.Other.Mesh = Triangle("Other"); break;
            case "normal map": m.SetTexture("_BumpMap", new Picture(4, 4)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_mesh_that_changes_leaves_the_picture_at_once_and_rejoins_once_still_again(string change)
    {
        var s = new Stage();
        var settled = 0;
        for (var f = 0; f < Backdrop.NewSettleFrames; f++)
        {
            settled = s.Frame();
            Assert.Equal(0, settled);
            Assert.Equal([0, 1], s.Order);
        }

        settled = s.Frame();
        Assert.Equal(2, settled);
        Assert.Equal([0, 1], s.Order);

        Change(s, change);
        settled = s.Frame();
        Assert.Equal(1, settled);
        Assert.True(s.Settled(s.Still, settled), "the untouched mesh stays in the picture");
        Assert.False(s.Settled(s.Other, settled), $"after a {change} the mesh must be drawn live");
        Assert.Equal([0, 1], s.Order);

        // Having moved once it was in, it waits the longer time before it joins again.
        for (var f = 1; f < Backdrop.SettleFrames; f++)
        {
            Assert.Equal(1, s.Frame());
        }

        Assert.Equal(2, s.Frame());
    }

    [Fact]
    public void A_mesh_that_comes_to_rest_later_joins_once_the_gap_since_the_last_change_has_passed()
    {
        var s = new Stage();

        // The still mesh joins after its first few frames; the other moves for ten frames, then rests
        // (a piece of a burst landing).
        for (var f = 0; f < 10; f++)
        {
            s.OtherWorld = Matrix4x4.CreateTranslation(f, 0f, 0f);
            _ = s.Frame();
        }

        var joined = Backdrop.NewSettleFrames + 1;
        Assert.True(s.Settled(s.Still, s.Frame()), "the still mesh joined at once");

        // Still enough three frames after it rests, it waits until the picture has been unchanged for the gap.
        while (s.Frames < joined + Backdrop.JoinGapFrames - 1)
        {
            Assert.False(s.Settled(s.Other, s.Frame()), $"frame {s.Frames}: joined before the gap had passed");
        }

        Assert.True(s.Settled(s.Other, s.Frame()), "it joins once the gap has passed");
    }

    [Fact]
    public void Settled_meshes_come_first_and_every_mesh_is_drawn_once()
    {
        var s = new Stage();
        for (var f = 0; f < Backdrop.SettleFrames + 3; f++)
        {
            // The second mesh moves every frame, so only the first is ever settled.
            s.OtherWorld = Matrix4x4.CreateTranslation(f, 0f, 0f);
            var settled = s.Frame();
            Assert.Equal(f >= Backdrop.NewSettleFrames ? 1 : 0, settled);
            Assert.Equal(2, s.Order.Count);
            Assert.Equal([0, 1], s.Order.Order());
        }

        // A still mesh listed after a moving one is still put first; the one that was moving, still
        // for a frame now, waits longer than a mesh new to the scene before it joins.
        s.Items.Reverse();
        var order = new List<int>();
        var again = s.Backdrop.Sort(s.Items, order);
        Assert.Equal(1, again);
        Assert.Same(s.Still, s.Items[order[0]].View);
    }

    [Fact]
    public void A_picture_that_only_gains_meshes_is_drawn_in_bands_with_its_old_members_first()
    {
        var s = new Stage();

        // The still mesh settles and is drawn into the picture; the other moves for a while, then rests.
        for (var f = 0; f < 10; f++)
        {
            s.OtherWorld = Matrix4x4.CreateTranslation(f, 0f, 0f);
            var settled = s.Frame();
            if (settled > 0)
            {
                // The first picture is drawn whole; after that it is only copied.
                var first = f == Backdrop.NewSettleFrames;
                Assert.Equal(first ? Backdrop.Bake.Whole : Backdrop.Bake.Copy, s.Backdrop.Plan(s.Order, settled, s.Items));
                s.Backdrop.MarkDrawn(s.Order, settled, s.Items);
            }
        }

        int joined;
        do
        {
            joined = s.Frame();
            if (joined == 1)
            {
                Assert.Equal(Backdrop.Bake.Copy, s.Backdrop.Plan(s.Order, joined, s.Items));
            }
        }
        while (joined < 2 && s.Frames < 100);

        Assert.Equal(2, joined);
        Assert.Equal(Backdrop.Bake.Bands, s.Backdrop.Plan(s.Order, joined, s.Items));

        // Listed first in the scene, the newcomer is put after the member the old picture holds.
        s.Items.Reverse();
        var order = new List<int>();
        Assert.Equal(2, s.Backdrop.Sort(s.Items, order));
        Assert.Same(s.Other, s.Items[order[0]].View);
        Assert.Equal(1, s.Backdrop.PutPictureFirst(order, 2, s.Items));
        Assert.Same(s.Still, s.Items[order[0]].View);
        Assert.Same(s.Other, s.Items[order[1]].View);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_picture_that_loses_a_member_is_drawn_again_whole(string change)
    {
        // Both settle and are drawn; then the second changes and leaves.
        var s = new Stage();
        var settled = 0;
        for (var f = 0; f <= Backdrop.NewSettleFrames; f++)
        {
            settled = s.Frame();
        }

        Assert.Equal(2, settled);
        s.Backdrop.MarkDrawn(s.Order, settled, s.Items);
        Change(s, change);
        Assert.Equal(1, s.Frame());
        Assert.Equal(Backdrop.Bake.Whole, s.Backdrop.Plan(s.Order, 1, s.Items));
    }

    [Theory]
    [InlineData(720)]
    [InlineData(721)]
    [InlineData(3)]
    public void The_bands_cover_every_row_once(int height)
    {
        var next = 0;
        for (var b = 0; b < Backdrop.Bands; b++)
        {
            var (from, to) = Backdrop.BandRows(b, height);
            Assert.Equal(next, from);
            Assert.True(to >= from);
            next = to;
        }

        Assert.Equal(height, next);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_drawn_ahead_starts_from_that_picture_unless_a_mesh_moved_since(bool moved)
    {
        // The old scene shows one mesh; the next scene's two were drawn ahead while it waited.
        var s = new Stage();
        var old = new MeshView(Ball, new Material());
        for (var f = 0; f < 3; f++)
        {
            s.Items.Clear();
            s.Items.Add(new SceneRenderer.MeshItem(old, Matrix4x4.Identity));
            _ = s.Backdrop.Sort(s.Items, s.Order);
        }

        var ahead = new List<SceneRenderer.MeshItem>
        {
            new(s.Still, Matrix4x4.Identity),
            new(s.Other, s.OtherWorld),
        };
        s.Backdrop.MarkPrebaked(new Camera(), ahead);
        if (moved)
        {
            s.OtherWorld = Matrix4x4.CreateTranslation(5f, 0f, 0f);
        }

        // Its first frame: the meshes drawn ahead are the picture at once, a moved one is drawn live.
        var settled = s.Frame();
        Assert.Equal(moved ? 1 : 2, settled);
        Assert.True(s.Settled(s.Still, settled));
        Assert.Equal(!moved, s.Settled(s.Other, settled));
        Assert.Equal(moved ? Backdrop.Bake.Whole : Backdrop.Bake.Copy, s.Backdrop.Plan(s.Order, settled, s.Items));
    }
}
