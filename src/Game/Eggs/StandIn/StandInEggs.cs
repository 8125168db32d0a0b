/*
 * Makes the nested layers of an egg as separate meshes, so that each piece can be handled by
 * itself. Build lays out bands and sectors and calls Piece for every shell and chocolate chunk,
 * then CapsuleHalf for the two halves in the middle. Piece maps its own 0..1 coordinates to
 * angles, Surface turns those into points, and a ShapeMesh collects the skins and walls. Each egg
 * is built when its Lazy value is first read, and later readers share the same meshes.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The meshes of one egg, each in egg-local space (the egg about 2 units tall, centred).</summary>
public sealed record EggMeshes(Mesh[] ShellPieces, Mesh[] ChocolatePieces, Mesh[] CapsuleHalves);

/// <summary>
/// Our own egg meshes: a shell cut into zig-zag pieces (closed: outer skin, inner skin and edges),
/// a chocolate layer in a few chunks and a two-half capsule.
/// </summary>
internal static class StandInEggs
{
    private const float Radius = 0.78f;
    private const float HalfHeight = 1f;

    /// <summary>
    /// The second argument is the taper; the larger value makes the dragon egg narrower at the top
    /// and wider at the bottom.
    /// </summary>
    public static readonly Lazy<EggMeshes> Normal = new(() => Build("Normal", 0.1f));
    public static readonly Lazy<EggMeshes> Dragon = new(() => Build("Dragon", 0.16f));

    private static EggMeshes Build(string name, float taper)
    {
        // Bands from the bottom (theta 0) to the top (theta pi), and their sectors.
        float[] bands = [0f, 0.27f, 0.52f, 0.76f, 1f];
        // One sector count per band, so this array is one shorter than the band limits. The sum
        // gives 14 shell pieces, named by their position in the list, 0 to 13.
        int[] sectors = [3, 4, 4, 3];
        var shell = new List<Mesh>();
        for (var b = 0; b < sectors.Length; b++)
        {
            for (var s = 0; s < sectors[b]; s++)
            {
                shell.Add(Piece($"{name}Shell{shell.Count}", taper, bands, b, sectors[b], s, 1f, 0.93f, Color.White));
            }
        }

        float[] chocolateBands = [0f, 0.5f, 1f];
        var chocolate = new List<Mesh>();
        for (var b = 0; b < 2; b++)
        {
            for (var s = 0; s < 3; s++)
            {
                var shade = Color.FromHex(b == 0 ? 0x7A4426u : 0x8A5030u);
                // The layers nest by scale: the shell spans 1 to 0.93 and the chocolate 0.91 to
                // 0.8, which leaves room inside for the capsule.
                chocolate.Add(Piece($"{name}Chocolate{chocolate.Count}", taper, chocolateBands, b, 3, s, 0.91f, 0.8f, shade));
            }
        }

        var halves = new[]
        {
            CapsuleHalf($"{name}CapsuleTop", top: true, Color.FromHex(0xFF6FA8)),
            CapsuleHalf($"{name}CapsuleBottom", top: false, Color.FromHex(0xFFD23F)),
        };
        return new EggMeshes([.. shell], [.. chocolate], halves);
    }

    /// <summary>A point of the egg surface at polar angle theta (0 bottom) and longitude phi, scaled.</summary>
    private static Vector3 Surface(float theta, float phi, float scale, float taper)
    {
        // Height runs from -1 at the bottom to 1 at the top. With taper 0.1 the ring at y=0.5
        // shrinks to 0.95 of its untapered radius, and the one at y=-0.5 grows to 1.05.
        var y = -MathF.Cos(theta);
        var r = Radius * MathF.Sin(theta) * (1f - taper * y);
        return new Vector3(r * MathF.Cos(phi), y * HalfHeight, r * MathF.Sin(phi)) * scale;
    }

    /// <summary>
    /// Triangle wave of period 1 between -1 and 1: x=0 gives 1, 0.25 gives 0 and 0.5 gives -1.
    /// </summary>
    private static float Triangle(float x) => 1f - 4f * MathF.Abs(x - MathF.Floor(x + 0.5f));

    private static Mesh Piece(string name, float taper, float[] bands, int band, int sectorCount, int sector, float outer, float inner, Color color)
    {
        const int teeth = 9;
        // Neighbouring bands evaluate the same limit j, so both follow one zig-zag curve. The
        // poles stay flat. A whole number of teeth closes the curve after a full turn, and a swing
        // of 0.045 is too small for two limits to cross.
        float Edge(int j, float phi) =>
            j == 0 || j == bands.Length - 1 ? bands[j] * MathF.PI : (bands[j] + 0.045f * Triangle(phi * teeth / MathF.Tau + j * 0.37f)) * MathF.PI;

        // Shifts each higher band so that its vertical cuts don't line up with those below: shell
        // band 1 starts at 11.25 degrees, band 2 at 22.5.
        var turn = band * 0.5f / sectorCount;
        var phi0 = (sector + turn) / sectorCount * MathF.Tau;
        var phi1 = (sector + 1 + turn) / sectorCount * MathF.Tau;
        float Phi(float u) => phi0 + (phi1 - phi0) * u;
        float Theta(float u, float w) => Edge(band, Phi(u)) + (Edge(band + 1, Phi(u)) - Edge(band, Phi(u))) * w;
        Vector3 At(float u, float w, float scale) => Surface(Theta(u, w), Phi(u), scale, taper);
        Vector3 Out(float u, float w)
        {
            // Takes the normal from small steps along u and w, clamped to the piece, so at a
            // border the step is one-sided.
            const float e = 0.002f;
            var du = At(MathF.Min(1f, u + e), w, 1f) - At(MathF.Max(0f, u - e), w, 1f);
            var dw = At(u, MathF.Min(1f, w + e), 1f) - At(u, MathF.Max(0f, w - e), 1f);
            var n = Vector3.Cross(du, dw);
            var p = At(u, w, 1f);
            // At a pole all longitudes meet and the cross product vanishes, so the direction from
            // the centre stands in.
            if (n.LengthSquared() < 1e-12f)
            {
                return p.LengthSquared() > 0f ? p : -Vector3.UnitY;
            }

            return Vector3.Dot(n, p) < 0f ? -n : n;
        }

        // The last sector of a turned band passes a full turn, so u wraps back into 0..1. v is 1
        // at the bottom and 0 at the top.
        Vector2 Uv(float u, float w) => new(Phi(u) / MathF.Tau % 1f, 1f - Theta(u, w) / MathF.PI);

        var m = new ShapeMesh();
        const int nu = 8;
        const int nw = 6;
        m.Grid(nu, nw, (u, w) => At(u, w, outer), Out, color, Uv);
        m.Grid(nu, nw, (u, w) => At(u, w, inner), (u, w) => -Out(u, w), color * new Color(0.92f, 0.9f, 0.88f), Uv);

        // Edges between the two skins; each faces out of the piece.
        Vector3 Across(float u, float w, bool alongU)
        {
            const float e = 0.01f;
            return alongU
                ? At(MathF.Min(1f, u + e), w, 1f) - At(MathF.Max(0f, u - e), w, 1f)
                : At(u, MathF.Min(1f, w + e), 1f) - At(u, MathF.Max(0f, w - e), 1f);
        }

        var edgeColor = color * new Color(0.96f, 0.94f, 0.9f);
        m.Grid(nw, 1, (t, s) => Vector3.Lerp(At(0f, t, outer), At(0f, t, inner), s), (t, s) => -Across(0f, t, true), edgeColor);
        m.Grid(nw, 1, (t, s) => Vector3.Lerp(At(1f, t, outer), At(1f, t, inner), s), (t, s) => Across(1f, t, true), edgeColor);
        if (band > 0)
        {
            m.Grid(nu, 1, (t, s) => Vector3.Lerp(At(t, 0f, outer), At(t, 0f, inner), s), (t, s) => -Across(t, 0f, false), edgeColor);
        }

        // The last band ends in the pole, where there is no edge to wall off, just as band 0 has
        // none below.
        if (band + 2 < bands.Length)
        {
            m.Grid(nu, 1, (t, s) => Vector3.Lerp(At(t, 1f, outer), At(t, 1f, inner), s), (t, s) => Across(t, 1f, false), edgeColor);
        }

        return m.Build(name, withColors: true);
    }

    private static Mesh CapsuleHalf(string name, bool top, Color color)
    {
        var radii = new Vector3(0.5f, 0.55f, 0.5f);
        var m = new ShapeMesh();
        m.Grid(18, 6,
            (u, v) => Dome(u, v, top) * radii,
            (u, v) => Dome(u, v, top) / radii,
            color);
        // A flat white disc closes the half at y=0, facing the other half.
        m.Grid(18, 1,
            (u, v) => new Vector3(MathF.Cos(u * MathF.Tau) * radii.X * v, 0f, MathF.Sin(u * MathF.Tau) * radii.Z * v),
            (u, v) => top ? -Vector3.UnitY : Vector3.UnitY,
            Color.White);
        return m.Build(name);
    }

    /// <summary>
    /// Quarter arc from the pole (v=0) to the rim at y=0 (v=1); for the bottom half only y changes
    /// sign.
    /// </summary>
    private static Vector3 Dome(float u, float v, bool top)
    {
        var theta = v * MathF.PI / 2f;
        var y = MathF.Cos(theta) * (top ? 1f : -1f);
        var r = MathF.Sin(theta);
        return new Vector3(r * MathF.Cos(u * MathF.Tau), y, r * MathF.Sin(u * MathF.Tau));
    }
}
