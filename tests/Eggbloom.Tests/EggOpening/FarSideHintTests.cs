using System.Numerics;
using Eggbloom.Game;

namespace Eggbloom.Tests.EggOpening;

/// <summary>Still taps on the chocolate while pieces hide on the far side: the egg turns toward one.</summary>
public class FarSideHintTests
{
    /// <summary>An egg with every piece that faces the viewer knocked off; the rest are round the back.</summary>
    private static EggHost FrontCleared()
    {
        var h = EggHost.WithNormalEgg(3);
        for (var guard = 0; h.FrontPiece() is not null; guard++)
        {
            Assert.True(guard < 40, "the front pieces should come off");
            h.KnockOffOne();
        }

        Assert.True(h.Eggs.LengthOfEggs > 1, "some pieces are left round the back");
        return h;
    }

    /// <summary>How far (degrees) the piece nearest the front is from facing the camera.</summary>
    private static float NearestPieceAngle(EggHost h)
    {
        var egg = h.CurrentEgg.Position;
        var camera = h.Host.Engine.MainCamera!.Object.Position - egg;
        var toCamera = Vector3.Normalize(camera with { Y = 0f });
        return h.Pieces().Min(p =>
        {
            var d = Vector3.Normalize((p.Position - egg) with { Y = 0f });
            return MathF.Acos(Math.Clamp(Vector3.Dot(d, toCamera), -1f, 1f)) * 180f / MathF.PI;
        });
    }

    private static void TapChocolate(EggHost h, int times)
    {
        for (var i = 0; i < times; i++)
        {
            h.TouchAt(h.ChocolateFront, frames: 4);
            h.Host.Step(3);
        }
    }

    [Fact]
    public void After_a_few_still_taps_on_the_chocolate_the_egg_turns_toward_the_nearest_piece()
    {
        var h = FrontCleared();
        var pieces = h.Eggs.LengthOfEggs;
        var before = NearestPieceAngle(h);

        TapChocolate(h, FarSideHint.TapsBeforeHint);
        h.Host.StepSeconds(FarSideHint.TurnSeconds + 0.2f);

        var after = NearestPieceAngle(h);
        Assert.True(after < before - 10f, $"the nearest piece was {before:0}° from the front and is now {after:0}°");
        Assert.Equal(pieces, h.Eggs.LengthOfEggs);
        Assert.False(h.Eggs.Chocolat!.Parent is null, "a hint breaks nothing: the chocolate waits for the last piece");
    }

    [Fact]
    public void Fewer_taps_leave_the_egg_where_it_is()
    {
        var h = FrontCleared();
        var yaw = h.CurrentEgg.Rotation;

        TapChocolate(h, FarSideHint.TapsBeforeHint - 1);
        h.Host.StepSeconds(FarSideHint.TurnSeconds + 0.2f);

        Assert.Equal(yaw, h.CurrentEgg.Rotation);
    }

    [Fact]
    public void A_drag_after_the_hint_carries_on_from_the_turned_egg()
    {
        var h = FrontCleared();
        TapChocolate(h, FarSideHint.TapsBeforeHint);
        h.Host.StepSeconds(FarSideHint.TurnSeconds + 0.2f);
        var turned = h.CurrentEgg.Rotation;

        // A press and lift without moving: the egg must not jump back.
        h.Host.PointerDown(new Vector2(800f, EggHost.SkyY));
        h.Host.Step(20);
        h.Host.PointerUp();
        h.Host.Step();

        var change = Quaternion.Dot(turned, h.CurrentEgg.Rotation);
        Assert.True(MathF.Abs(change) > 0.999f, "the egg stays where the hint turned it");
    }
}
