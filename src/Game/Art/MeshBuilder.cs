using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Accumulates triangles (position, normal, uv, vertex colour) and builds a <see cref="Mesh"/>.
/// Primitives are placed by a transform (System.Numerics row-vector convention: scale, then rotate,
/// then translate = <c>S * R * T</c>) and tinted with one colour.
/// </summary>
/// <remarks>
/// Winding: for every triangle (a, b, c), <c>Vector3.Cross(b - a, c - a)</c> on the stored coordinates
/// points out of the surface. In our left-handed world that is clockwise as seen from outside.
/// Texture coordinates: u runs around, v runs up; v = 0 is the bottom row of a picture, v = 1 its top row.
/// </remarks>
public sealed class MeshBuilder
{
    private const float DegenerateArea = 1e-14f;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds one vertex and returns its index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle exactly as given (see the winding rule above).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        return this;
    }

    /// <summary>
    /// Adds a triangle, swapping its order when needed so that it faces the way its vertex normals
    /// point; triangles without area are dropped. Lets surface code ignore winding.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder AddTriangleFacingNormals(int a, int b, int c)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (cross.LengthSquared() < DegenerateArea)
        {
            return this;
        }

        var n = _normals[a] + _normals[b] + _normals[c];
        return Vector3.Dot(cross, n) >= 0f ? AddTriangle(a, b, c) : AddTriangle(a, c, b);
    }

    /// <summary>Adds the quad a-b-c-d as two triangles facing the vertex normals.</summary>
    public MeshBuilder AddQuadFacingNormals(int a, int b, int c, int d)
    {
        AddTriangleFacingNormals(a, b, c);
        return AddTriangleFacingNormals(a, c, d);
    }

    /// <summary>
    /// Replaces the normals of the vertices from <paramref name="firstVertex"/> on with the area-weighted
    /// average of the triangles that use them. Vertices shared by index come out smooth; duplicated
    /// vertices keep a hard edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder ComputeNormals(int firstVertex = 0)
    {
        var sums = new Vector3[_positions.Count];
        for (var t = 0; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }

        for (var i = firstVertex; i < _positions.Count; i++)
        {
            if (sums[i].LengthSquared() > 0f)
            {
                _normals[i] = Vector3.Normalize(sums[i]);
            }
        }

        return this;
    }

    /// <summary>Builds the mesh; every vertex carries a colour (white where a primitive was not tinted).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh Build(string name) =>
        new(name, CollectionsMarshal.AsSpan(_positions), CollectionsMarshal.AsSpan(_normals), CollectionsMarshal.AsSpan(_uvs),
            CollectionsMarshal.AsSpan(_indices), CollectionsMarshal.AsSpan(_colors), hasColors: true);

    /// <summary>Copies <paramref name="mesh"/> in, transformed and with its colours multiplied by <paramref name="color"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color color)
    {
        var normalMatrix = NormalMatrix(transform);
        var first = VertexCount;
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            var c = mesh.Colors is { } colors ? colors[i] * color : color;
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), TransformNormal(mesh.Normals[i], normalMatrix), mesh.Uvs[i], c);
        }

        var mirrored = transform.GetDeterminant() < 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = first + mesh.Indices[t], b = first + mesh.Indices[t + 1], c = first + mesh.Indices[t + 2];
            if (mirrored)
            {
                AddTriangle(a, c, b);
            }
            else
            {
                AddTriangle(a, b, c);
            }
        }

        return this;
    }

    /// <summary>A copy of <paramref name="mesh"/> with its positions scaled about its origin by a positive factor.</summary>
    public static Mesh Scaled(Mesh mesh, float factor)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(factor);
        var positions = new Vector3[mesh.Positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = mesh.Positions[i] * factor;
        }

        // A mesh keeps its own copies of the arrays it is given.
        return new Mesh(mesh.Name, positions, mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors);
    }

    /// <summary>A sphere of <paramref name="radius"/> about the origin; u around y, v from the bottom pole (0) to the top (1).</summary>
    public MeshBuilder Sphere(float radius, Matrix4x4 transform, Color color, int slices = 24, int stacks = 16) =>
        Ellipsoid(new Vector3(radius), transform, color, slices, stacks);

    /// <summary>An ellipsoid with the given half-axes about the origin (normals exact, not just scaled).</summary>
    public MeshBuilder Ellipsoid(Vector3 radii, Matrix4x4 transform, Color color, int slices = 24, int stacks = 16)
    {
        var profile = new ProfilePoint[stacks + 1];
        for (var i = 0; i <= stacks; i++)
        {
            var phi = -MathF.PI / 2f + MathF.PI * i / stacks;
            profile[i] = new ProfilePoint(MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi), (float)i / stacks);
        }

        // An axis-aligned scale of the unit sphere; its normals need the inverse scale.
        var scale = Matrix4x4.CreateScale(radii);
        return Revolve(profile, slices, scale * transform, color);
    }

    /// <summary>A capsule along y, centred, <paramref name="height"/> tall in total (at least 2 × radius).</summary>
    public MeshBuilder Capsule(float radius, float height, Matrix4x4 transform, Color color, int slices = 20, int capStacks = 8)
    {
        var half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<ProfilePoint>();
        var total = 2f * half + MathF.PI * radius;
        for (var i = 0; i <= capStacks; i++)
        {
            var phi = -MathF.PI / 2f + MathF.PI / 2f * i / capStacks;
            var arc = radius * (phi + MathF.PI / 2f);
            profile.Add(new ProfilePoint(radius * MathF.Cos(phi), -half + radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi), arc / total));
        }

        for (var i = 0; i <= capStacks; i++)
        {
            var phi = MathF.PI / 2f * i / capStacks;
            var arc = radius * MathF.PI / 2f + 2f * half + radius * phi;
            profile.Add(new ProfilePoint(radius * MathF.Cos(phi), half + radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi), arc / total));
        }

        return Revolve([.. profile], slices, transform, color);
    }

    /// <summary>A cylinder along y, centred, with flat caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, Matrix4x4 transform, Color color, int slices = 20, bool capped = true) =>
        Frustum(radius, radius, height, transform, color, slices, capped);

    /// <summary>A cone along y: its base (capped) at y = -height/2, its tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, Matrix4x4 transform, Color color, int slices = 20) =>
        Frustum(radius, 0f, height, transform, color, slices, true);

    /// <summary>A truncated cone along y, centred; caps with a zero radius are left out.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, Matrix4x4 transform, Color color, int slices = 20, bool capped = true)
    {
        var h = height * 0.5f;
        // The side's normal leans by the slope of its outline.
        var side = Vector2.Normalize(new Vector2(height, bottomRadius - topRadius));
        Revolve([new ProfilePoint(bottomRadius, -h, side.X, side.Y, 0f), new ProfilePoint(topRadius, h, side.X, side.Y, 1f)], slices, transform, color);
        if (capped)
        {
            if (bottomRadius > 0f)
            {
                Disc(bottomRadius, -h, -1f, slices, transform, color);
            }

            if (topRadius > 0f)
            {
                Disc(topRadius, h, 1f, slices, transform, color);
            }
        }

        return this;
    }

    /// <summary>A torus about the y axis: the tube's centre circle has <paramref name="majorRadius"/>.</summary>
    public MeshBuilder Torus(float majorRadius, float minorRadius, Matrix4x4 transform, Color color, int slices = 32, int tubeSlices = 12)
    {
        var profile = new ProfilePoint[tubeSlices + 1];
        for (var i = 0; i <= tubeSlices; i++)
        {
            var a = -MathF.PI + 2f * MathF.PI * i / tubeSlices;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[i] = new ProfilePoint(majorRadius + minorRadius * n.X, minorRadius * n.Y, n.X, n.Y, (float)i / tubeSlices);
        }

        return Revolve(profile, slices, transform, color);
    }

    /// <summary>A box of full <paramref name="size"/>, centred, its edges rounded with <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder RoundedBox(Vector3 size, float radius, Matrix4x4 transform, Color color, int roundSteps = 4)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        var normalMatrix = NormalMatrix(transform);
        roundSteps = Math.Max(1, roundSteps);
        var steps = roundSteps * 2 + 1;

        // Each face is a grid on the box's bounding cube; a grid point is pulled onto the rounded box by
        // clamping it to the inner box and stepping out by the radius. The bands at the face's sides
        // hold roundSteps rows spaced by equal angles.
        for (var axis = 0; axis < 3; axis++)
        {
            var uAxis = (axis + 1) % 3;
            var vAxis = (axis + 2) % 3;
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var first = VertexCount;
                for (var i = 0; i <= steps; i++)
                {
                    for (var j = 0; j <= steps; j++)
                    {
                        var q = Vector3.Zero;
                        q = With(q, axis, sign * half[axis]);
                        q = With(q, uAxis, BandCoordinate(i, roundSteps, inner[uAxis], radius));
                        q = With(q, vAxis, BandCoordinate(j, roundSteps, inner[vAxis], radius));
                        var core = Vector3.Clamp(q, -inner, inner);
                        var offset = q - core;
                        var n = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : With(Vector3.Zero, axis, sign);
                        var p = core + n * radius;
                        AddVertex(Vector3.Transform(p, transform), TransformNormal(n, normalMatrix), new Vector2((float)j / steps, (float)i / steps), color);
                    }
                }

                for (var i = 0; i < steps; i++)
                {
                    for (var j = 0; j < steps; j++)
                    {
                        int v00 = first + i * (steps + 1) + j, v01 = v00 + 1, v10 = v00 + steps + 1, v11 = v10 + 1;
                        AddQuadFacingNormals(v00, v10, v11, v01);
                    }
                }
            }
        }

        return this;
    }

    /// <summary>The normal transform of a row-vector matrix: the inverse transpose of its 3×3 part.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 transform)
    {
        transform.Translation = Vector3.Zero;
        return Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    private static Vector3 TransformNormal(Vector3 n, Matrix4x4 normalMatrix)
    {
        var t = Vector3.TransformNormal(n, normalMatrix);
        return t.LengthSquared() > 0f ? Vector3.Normalize(t) : n;
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    // Grid rows 0..k run through the low band (angles 45°..0 from the face), k+1..2k+1 through the high band.
    private static float BandCoordinate(int i, int k, float inner, float radius)
    {
        if (i <= k)
        {
            return -inner - radius * MathF.Tan(MathF.PI / 4f * (1f - (float)i / k));
        }

        return inner + radius * MathF.Tan(MathF.PI / 4f * (i - k - 1) / k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Disc(float radius, float y, float facing, int slices, Matrix4x4 transform, Color color)
    {
        var normalMatrix = NormalMatrix(transform);
        var n = TransformNormal(new Vector3(0f, facing, 0f), normalMatrix);
        var centre = AddVertex(Vector3.Transform(new Vector3(0f, y, 0f), transform), n, new Vector2(0.5f, 0.5f), color);
        var first = VertexCount;
        for (var j = 0; j <= slices; j++)
        {
            var a = 2f * MathF.PI * j / slices;
            var p = new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
            AddVertex(Vector3.Transform(p, transform), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), color);
        }

        for (var j = 0; j < slices; j++)
        {
            AddTriangleFacingNormals(centre, first + j, first + j + 1);
        }
    }

    /// <summary>One point of an outline turned about y: radius, height, the outline's outward normal, and v.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadius, float NormalY, float V);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private MeshBuilder Revolve(ProfilePoint[] profile, int slices, Matrix4x4 transform, Color color)
    {
        var normalMatrix = NormalMatrix(transform);
        var first = VertexCount;
        foreach (var pt in profile)
        {
            for (var j = 0; j <= slices; j++)
            {
                var a = 2f * MathF.PI * j / slices;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var p = new Vector3(pt.Radius * c, pt.Y, pt.Radius * s);
                var n = new Vector3(pt.NormalRadius * c, pt.NormalY, pt.NormalRadius * s);
                AddVertex(Vector3.Transform(p, transform), TransformNormal(n, normalMatrix), new Vector2((float)j / slices, pt.V), color);
            }
        }

        var row = slices + 1;
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                int a = first + i * row + j, b = a + row, c = b + 1, d = a + 1;
                AddQuadFacingNormals(a, b, c, d);
            }
        }

        return this;
    }
}
