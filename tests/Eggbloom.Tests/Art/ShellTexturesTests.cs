using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public sealed class ShellTexturesTests
{
    private static IEnumerable<Picture> Colour() =>
        Enumerable.Range(0, ShellTextures.NormalCount).Select(ShellTextures.Normal)
            .Concat(Enumerable.Range(0, ShellTextures.DragonCount).Select(ShellTextures.Dragon));

    [Fact]
    public void Every_toy_has_its_own_shell_and_the_bottom_rows_stay_plain_white()
    {
        Assert.True(ShellTextures.NormalCount >= 12);
        Assert.True(ShellTextures.DragonCount >= 6);
        var pictures = Colour().ToList();
        var distinct = pictures.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Pixels))).Distinct().Count();
        Assert.Equal(pictures.Count, distinct);

        foreach (var p in pictures)
        {
            Assert.Equal((ShellTextures.Width, ShellTextures.Height), (p.Width, p.Height));
            // Inner faces and crack walls sample the plain spot near v = 0.
            Assert.Equal(Color.White, p.GetPixel(p.Width / 2, p.Height - 1));
            // The pattern wraps: the first and last columns are alike.
            var seam = Enumerable.Range(0, p.Height).Average(y => ColourGap(p.GetPixel(0, y), p.GetPixel(p.Width - 1, y)));
            Assert.True(seam < 0.08f, $"{p.Name} has a seam");
        }

        Assert.Same(ShellTextures.Normal(3), ShellTextures.Normal(3 + ShellTextures.NormalCount));
    }

    [Fact]
    public void The_normal_shell_shows_its_toys_main_colour()
    {
        for (var i = 0; i < ShellTextures.NormalCount; i++)
        {
            var main = ToyPalette.Main(ToyPalette.NormalKind, i);
            var p = ShellTextures.Normal(i);
            var near = 0;
            for (var y = 0; y < p.Height; y += 2)
            {
                for (var x = 0; x < p.Width; x += 2)
                {
                    near += ColourGap(p.GetPixel(x, y), main) < 0.06f ? 1 : 0;
                }
            }

            Assert.True(near > p.Width * p.Height / 4 / 20, $"shell {i} barely shows its toy's colour");
        }
    }

    [Fact]
    public void Dragon_normal_maps_hold_unit_normals_facing_out()
    {
        for (var i = 0; i < ShellTextures.DragonCount; i++)
        {
            var map = ShellTextures.DragonNormalMap(i);
            var tilted = 0;
            for (var y = 0; y < map.Height; y += 3)
            {
                for (var x = 0; x < map.Width; x += 3)
                {
                    var c = map.GetPixel(x, y);
                    var n = new Vector3(c.R, c.G, c.B) * 2f - Vector3.One;
                    Assert.InRange(n.Length(), 0.97f, 1.03f);
                    Assert.True(n.Z > 0f);
                    tilted += n.Z < 0.95f ? 1 : 0;
                }
            }

            Assert.True(tilted > 500, "the scales barely show in the normal map");
        }
    }

    [Fact]
    public void Write_textures_for_a_look()
    {
        Directory.CreateDirectory("/tmp/eggbloom-art");
        foreach (var p in Colour().Concat(Enumerable.Range(0, ShellTextures.DragonCount).Select(ShellTextures.DragonNormalMap)))
        {
            PngFile.Write(p, $"/tmp/eggbloom-art/{p.Name.Replace(' ', '-')}.png");
        }
    }

    private static float ColourGap(Color a, Color b) => (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;
}
