using System.Numerics;
using System.Runtime.CompilerServices;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Cuts a layer of the egg (the shell or the chocolate) into pieces that tile it exactly. The layer is a
/// grid in (u, v); cracks run along grid edges and cell diagonals, so they zig-zag without folding the
/// surface: band cracks go round the egg, sector cracks go up each band. Each piece is a closed thin
/// solid: its part of the surface, the same part moved inward by the thickness, and walls along its cracks.
/// </summary>
/// <remarks>
/// The eggs are built once at start-up, before tiered compilation would optimise these loops, so the
/// heavy methods ask for optimised code at once.
/// </remarks>
internal sealed class ShellCutter
{
    /// <summary>The uv that inner faces and walls use: a plain white spot the shell textures keep free.</summary>
    public static readonly Vector2 PlainUv = new(0.5f, 0.002f);

    private const int ToothColumns = 6;

    private readonly Band[] _bands;
    private readonly int _around;
    private readonly int _up;
    private readonly int _seed;
    private readonly int[][] _bandCracks;      // [crack][column 0..around] → row
    private readonly int[][][] _sectorCracks;  // [band][sector][row 0..up] → column (may run past around)
    private readonly bool[] _backslash;        // per cell: the diagonal runs top-left to bottom-right
    private readonly Vector3[] _outer;
    private readonly Vector3[] _outerNormal;
    private readonly Vector3[] _inner;
    private readonly Vector3[] _innerNormal;
    private readonly int[] _edgeUses;          // scratch for one piece: triangles per edge slot
    private readonly int _poleEdges;

    /// <summary>A band whose top crack sits near <paramref name="VTop"/>, split into sectors starting at a column.</summary>
    public readonly record struct Band(float VTop, int Sectors, int OffsetColumns);

    /// <summary>
    /// Prepares a cut of the surface moved in by <paramref name="inset"/> (the outer surface itself, with
    /// scales, when 0) with pieces <paramref name="thickness"/> thick, on a grid of
    /// <paramref name="around"/> × <paramref name="up"/> cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ShellCutter(EggSurface surface, Band[] bands, float inset, float thickness, int around, int up, int seed)
    {
        _bands = bands;
        _around = around;
        _up = up;
        _seed = seed;
        _backslash = new bool[around * up];
        _outer = new Vector3[(around + 1) * (up + 1)];
        _outerNormal = new Vector3[_outer.Length];
        _inner = new Vector3[_outer.Length];
        _innerNormal = new Vector3[_outer.Length];
        _poleEdges = (up + 1) * around * 4;
        _edgeUses = new int[_poleEdges + 2 * around];
        for (var j = 0; j <= up; j++)
        {
            var v = (float)j / up;
            for (var i = 0; i <= around; i++)
            {
                // The seam column repeats column 0 exactly, so both sides of the seam meet bit for bit.
                var u = (float)(i % around) / around;
                var k = j * (around + 1) + i;
                _outer[k] = inset == 0f ? surface.Outer(u, v, out _outerNormal[k]) : EggSurface.Smooth(u, v, inset, out _outerNormal[k]);
                _inner[k] = EggSurface.Smooth(u, v, inset + thickness, out var n);
                _innerNormal[k] = -n;
            }
        }

        _bandCracks = new int[bands.Length - 1][];
        for (var k = 0; k < bands.Length - 1; k++)
        {
            _bandCracks[k] = BandCrack(k, (int)MathF.Round(bands[k].VTop * up) - 1);
        }

        _sectorCracks = new int[bands.Length][][];
        for (var b = 0; b < bands.Length; b++)
        {
            if (around % bands[b].Sectors != 0 || around % ToothColumns != 0)
            {
                throw new ArgumentException("sector counts and teeth must divide the grid");
            }

            _sectorCracks[b] = new int[bands[b].Sectors][];
            for (var s = 0; s < bands[b].Sectors; s++)
            {
                _sectorCracks[b][s] = SectorCrack(b, s);
            }
        }
    }

    /// <summary>The layer's grid as one smooth closed mesh with the same triangles the pieces use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh Whole(string name)
    {
        var builder = new MeshBuilder();
        for (var j = 0; j <= _up; j++)
        {
            for (var i = 0; i <= _around; i++)
            {
                var k = Key(i, j);
                builder.AddVertex(_outer[k], _outerNormal[k], new Vector2((float)i / _around, (float)j / _up), Color.White);
            }
        }

        Span<int> tri = stackalloc int[12];
        for (var j = 0; j < _up; j++)
        {
            for (var i = 0; i < _around; i++)
            {
                CellTriangles(i, j, tri);
                for (var t = 0; t < 6; t += 3)
                {
                    builder.AddTriangleFacingNormals(Seamed(tri[t * 2], tri[t * 2 + 1]), Seamed(tri[t * 2 + 2], tri[t * 2 + 3]), Seamed(tri[t * 2 + 4], tri[t * 2 + 5]));
                }
            }
        }

        return builder.Build(name);

        // The last column keeps its own vertices (u = 1) so the texture does not run backwards across the seam.
        int Seamed(int i, int j) => j * (_around + 1) + i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (Mesh[] Pieces, Vector3[] Centres) Cut(string name, Color outerColor, Color innerColor)
    {
        // Label every grid triangle with the piece that owns it; store its corners as unwrapped (i, j).
        var count = _bands.Sum(b => b.Sectors);
        var owned = new List<int>[count];
        for (var p = 0; p < count; p++)
        {
            owned[p] = [];
        }

        Span<int> tri = stackalloc int[12];
        for (var j = 0; j < _up; j++)
        {
            for (var i = 0; i < _around; i++)
            {
                CellTriangles(i, j, tri);
                for (var t = 0; t < 12; t += 6)
                {
                    var cu = (tri[t] + tri[t + 2] + tri[t + 4]) / 3f;
                    var cv = (tri[t + 1] + tri[t + 3] + tri[t + 5]) / 3f;
                    var (piece, shift) = PieceAt(cu, cv);
                    var list = owned[piece];
                    for (var c = 0; c < 6; c += 2)
                    {
                        list.Add(tri[t + c] + shift);
                        list.Add(tri[t + c + 1]);
                    }
                }
            }
        }

        var meshes = new Mesh[count];
        var centres = new Vector3[count];
        for (var p = 0; p < count; p++)
        {
            meshes[p] = BuildPiece($"{name} {p}", owned[p], outerColor, innerColor);
            centres[p] = SolidCentre(meshes[p]);
        }

        return (meshes, centres);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh BuildPiece(string name, List<int> corners, Color outerColor, Color innerColor)
    {
        var builder = new MeshBuilder();
        // Unwrapped columns run from -around to 2·around; one slot per grid point in that range.
        var width = 3 * (_around + 1);
        var outerIndex = new int[width * (_up + 1)];
        var innerIndex = new int[outerIndex.Length];
        Array.Fill(outerIndex, -1);
        Array.Fill(innerIndex, -1);
        var edgeUses = _edgeUses;
        var touched = new List<int>(corners.Count);
        var kept = new List<int>(corners.Count / 2);

        for (var t = 0; t < corners.Count; t += 6)
        {
            var (pa, pb, pc) = (Outer(corners[t], corners[t + 1]), Outer(corners[t + 2], corners[t + 3]), Outer(corners[t + 4], corners[t + 5]));
            if (Vector3.Cross(pb - pa, pc - pa).LengthSquared() < 1e-14f)
            {
                continue; // the pole rows' slivers
            }

            kept.Add(t);
            for (var e = 0; e < 3; e++)
            {
                var key = EdgeIndex(corners, t + e * 2, t + (e + 1) % 3 * 2);
                if (edgeUses[key]++ == 0)
                {
                    touched.Add(key);
                }
            }
        }

        foreach (var t in kept)
        {
            // Keep u inside 0..1: a triangle past the seam is drawn from the other end of the picture.
            // Triangles lie within one grid column, so none straddles the seam.
            var low = Math.Min(corners[t], Math.Min(corners[t + 2], corners[t + 4]));
            var high = Math.Max(corners[t], Math.Max(corners[t + 2], corners[t + 4]));
            var shift = low >= _around ? -_around : high <= 0 ? _around : 0;
            builder.AddTriangleFacingNormals(OuterVertex(corners[t] + shift, corners[t + 1]), OuterVertex(corners[t + 2] + shift, corners[t + 3]), OuterVertex(corners[t + 4] + shift, corners[t + 5]));
            builder.AddTriangleFacingNormals(InnerVertex(corners[t], corners[t + 1]), InnerVertex(corners[t + 2], corners[t + 3]), InnerVertex(corners[t + 4], corners[t + 5]));
        }

        // Walls along edges that only one of the piece's triangles uses, facing away from that triangle.
        foreach (var t in kept)
        {
            for (var e = 0; e < 3; e++)
            {
                int x = t + e * 2, y = t + (e + 1) % 3 * 2, z = t + (e + 2) % 3 * 2;
                if (edgeUses[EdgeIndex(corners, x, y)] == 1)
                {
                    AddWall(builder, corners[x], corners[x + 1], corners[y], corners[y + 1], Outer(corners[z], corners[z + 1]), innerColor);
                }
            }
        }

        foreach (var key in touched)
        {
            edgeUses[key] = 0;
        }

        return builder.Build(name);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int OuterVertex(int i, int j)
        {
            var slot = j * width + i + _around + 1;
            if (outerIndex[slot] < 0)
            {
                var k = Key(i, j);
                outerIndex[slot] = builder.AddVertex(_outer[k], _outerNormal[k], new Vector2((float)i / _around, (float)j / _up), outerColor);
            }

            return outerIndex[slot];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int InnerVertex(int i, int j)
        {
            var slot = j * width + i + _around + 1;
            if (innerIndex[slot] < 0)
            {
                var k = Key(i, j);
                innerIndex[slot] = builder.AddVertex(_inner[k], _innerNormal[k], PlainUv, innerColor);
            }

            return innerIndex[slot];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddWall(MeshBuilder builder, int xi, int xj, int yi, int yj, Vector3 inside, Color color)
    {
        var o0 = Outer(xi, xj);
        var o1 = Outer(yi, yj);
        var i0 = _inner[Key(xi, xj)];
        var i1 = _inner[Key(yi, yj)];
        var n = Vector3.Cross(o1 - o0, i0 - o0) + Vector3.Cross(o1 - o0, i1 - o1);
        if (n.LengthSquared() < 1e-16f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (o0 + o1) * 0.5f - inside) < 0f)
        {
            n = -n;
        }

        int a = builder.AddVertex(o0, n, PlainUv, color), b = builder.AddVertex(o1, n, PlainUv, color);
        int c = builder.AddVertex(i1, n, PlainUv, color), d = builder.AddVertex(i0, n, PlainUv, color);
        builder.AddQuadFacingNormals(a, b, c, d);
    }

    private Vector3 Outer(int i, int j) => _outer[Key(i, j)];

    /// <summary>The point array index of a grid point; unwrapped columns fold back into 0..around-1.</summary>
    private int Key(int i, int j) => j * (_around + 1) + Wrap(i);

    /// <summary>
    /// A slot per grid edge, the same for edges that are the same place: at the seam and at the poles,
    /// where every column's edge to the pole row is one edge.
    /// </summary>
    private int EdgeIndex(List<int> corners, int x, int y)
    {
        int ia = corners[x], ja = corners[x + 1], ib = corners[y], jb = corners[y + 1];
        if (ja > jb || (ja == jb && Wrap(ib - ia) != 1))
        {
            (ia, ja, ib, jb) = (ib, jb, ia, ja);
        }

        if (ja == 0)
        {
            return _poleEdges + Wrap(ib);
        }

        if (jb == _up)
        {
            return _poleEdges + _around + Wrap(ia);
        }

        var type = jb == ja ? 0 : Wrap(ib - ia) switch { 0 => 1, 1 => 2, _ => 3 };
        return (ja * _around + Wrap(ia)) * 4 + type;
    }

    private int Wrap(int i) => ((i % _around) + _around) % _around;

    /// <summary>Writes the cell's two triangles as six (i, j) pairs.</summary>
    private void CellTriangles(int i, int j, Span<int> tri)
    {
        if (_backslash[j * _around + i])
        {
            Set(tri, i, j, i + 1, j, i, j + 1, i + 1, j, i + 1, j + 1, i, j + 1);
        }
        else
        {
            Set(tri, i, j, i + 1, j, i + 1, j + 1, i, j, i + 1, j + 1, i, j + 1);
        }

        static void Set(Span<int> t, params ReadOnlySpan<int> values) => values.CopyTo(t);
    }

    /// <summary>The piece that owns a point in grid units, and the column shift that keeps the piece's uvs continuous.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int Piece, int Shift) PieceAt(float cu, float cv)
    {
        var band = 0;
        while (band < _bandCracks.Length && cv > Interpolate(_bandCracks[band], cu, wrap: true))
        {
            band++;
        }

        var cracks = _sectorCracks[band];
        var first = Interpolate(cracks[0], cv, wrap: false);
        var x = Mod(cu - first, _around);
        var sector = 0;
        for (var s = 1; s < cracks.Length; s++)
        {
            if (Mod(Interpolate(cracks[s], cv, wrap: false) - first, _around) <= x)
            {
                sector = s;
            }
        }

        // Move the triangle by whole turns so it lies right of its sector's first crack: a piece that
        // crosses the seam then has continuous uvs (u runs past 1 there).
        var start = Interpolate(cracks[sector], cv, wrap: false);
        var shift = 0;
        while (cu + shift < start)
        {
            shift += _around;
        }

        while (cu + shift >= start + _around)
        {
            shift -= _around;
        }

        var piece = 0;
        for (var b = 0; b < band; b++)
        {
            piece += _bands[b].Sectors;
        }

        return (piece + sector, shift);
    }

    private static float Mod(float x, float m) => ((x % m) + m) % m;

    private static float Interpolate(int[] values, float at, bool wrap)
    {
        var period = values.Length - 1;
        if (wrap)
        {
            at = Mod(at, period);
        }

        var i = Math.Clamp((int)MathF.Floor(at), 0, period - 1);
        return float.Lerp(values[i], values[i + 1], Math.Clamp(at - i, 0f, 1f));
    }

    /// <summary>A crack round the egg: teeth of two or three rows up then down, marking the cells it cuts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] BandCrack(int k, int baseRow)
    {
        var rows = new int[_around + 1];
        rows[0] = baseRow;
        const int half = ToothColumns / 2;
        for (var i = 0; i < _around; i++)
        {
            var tooth = i / ToothColumns;
            var phase = i % ToothColumns;
            var height = Hash(k * 131 + tooth) < 0.5f ? 2 : 3;
            var step = phase < half ? (phase < height ? 1 : 0) : (phase - half < height ? -1 : 0);
            rows[i + 1] = rows[i] + step;
            if (step > 0)
            {
                _backslash[rows[i] * _around + i] = false;
            }
            else if (step < 0)
            {
                _backslash[rows[i + 1] * _around + i] = true;
            }
        }

        return rows;
    }

    /// <summary>A crack up a band: a column left or right per row, straight where it meets the band cracks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] SectorCrack(int band, int sector)
    {
        var columns = new int[_up + 1];
        var baseColumn = sector * (_around / _bands[band].Sectors) + _bands[band].OffsetColumns;
        columns[0] = baseColumn;
        var lowMax = band == 0 ? 0 : _bandCracks[band - 1].Max();
        var highMin = band == _bands.Length - 1 ? _up : _bandCracks[band].Min();
        var offset = 0;
        for (var j = 0; j < _up; j++)
        {
            var zigzags = j > lowMax + 1 && j < highMin - 1 && j >= 2 && j < _up - 2;
            var step = 0;
            if (zigzags)
            {
                var wish = (j & 2) == 0 ? 1 : -1;
                if (Hash(band * 977 + sector * 61 + j) < 0.25f)
                {
                    wish = 0;
                }

                step = Math.Clamp(offset + wish, -2, 2) - offset;
            }

            offset += step;
            columns[j + 1] = baseColumn + offset;
            if (step != 0)
            {
                var cell = (int)Mod(step > 0 ? columns[j] : columns[j + 1], _around);
                _backslash[j * _around + cell] = step < 0;
            }
        }

        return columns;
    }

    private float Hash(int n)
    {
        var h = (uint)(n * 374761393 + _seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>The centre of the closed solid's volume (divergence theorem), for hulls and push directions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 SolidCentre(Mesh mesh)
    {
        var volume = 0f;
        var moment = Vector3.Zero;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            volume += v;
            moment += v * (a + b + c) / 4f;
        }

        return MathF.Abs(volume) > 1e-9f ? moment / volume : mesh.Center;
    }
}
