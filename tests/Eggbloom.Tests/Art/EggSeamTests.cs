using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

/// <summary>Nothing pale runs round the top of an egg: its outside only shows its own print and foil.</summary>
public class EggSeamTests
{
    private const int PlainRows = 4;

    private static bool NearWhite(Color c) => c.R > 0.93f && c.G > 0.93f && c.B > 0.93f;

    public static TheoryData<int> NormalToys()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ShellTextures.NormalCount; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(NormalToys))]
    public void Where_the_print_meets_the_plain_caps_no_white_band_runs_round_the_egg(int toy)
    {
        var picture = ShellTextures.Normal(toy);
        for (var y = 0; y < picture.Height - PlainRows; y++)
        {
            // The caps and the ribbons that edge the print: the top from v 0.86 up, the bottom to v 0.12.
            var v = 1f - ((y + 0.5f) / picture.Height);
            if (v is > 0.12f and < 0.86f)
            {
                continue;
            }

            var white = 0;
            for (var x = 0; x < picture.Width; x++)
            {
                white += NearWhite(picture.GetPixel(x, y)) ? 1 : 0;
            }

            Assert.True(white < picture.Width * 0.6f, $"toy {toy}: row {y} is {100 * white / picture.Width}% white, a band round the egg");
        }
    }

    [Fact]
    public void The_menu_eggs_outside_never_samples_the_pale_rows_its_inner_faces_use()
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences() });
        var whole = host.Require("EggsDragon/Whole").Get<MeshView>()!;
        var picture = whole.Material.MainTexture!;
        var inner = host.Require("EggsDragon/Piece1").Get<MeshView>()!.Mesh!;
        var mesh = whole.Mesh!;
        var innerRow = PictureRow(inner.Uvs[^1].Y, picture.Height);
        var innerColor = picture.GetPixel(0, innerRow);

        var highest = mesh.Positions.Select(p => p.Y).Max();
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var row = PictureRow(mesh.Uvs[i].Y, picture.Height);
            var c = picture.GetPixel((int)(mesh.Uvs[i].X * (picture.Width - 1)), row);
            Assert.True(c != innerColor, $"vertex {i} at height {mesh.Positions[i].Y:0.00} of {highest:0.00} shows the inner faces' colour");
        }
    }

    // Mesh uvs have v up from the picture's bottom row; pictures store the top row first.
    private static int PictureRow(float v, int height) => Math.Clamp((int)((1f - v) * height), 0, height - 1);
}
