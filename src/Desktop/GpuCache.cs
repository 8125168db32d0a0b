using Eggbloom.Platform;
using Raylib_cs;
using PMesh = Eggbloom.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Eggbloom.Desktop;

/// <summary>
/// GPU copies of pictures and meshes, uploaded on first use and kept by reference. A picture whose
/// <see cref="Picture.Version"/> moved is uploaded again; copies unused for a while are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const long KeepFrames = 600;
    private const int MaxVerticesPerPart = 65535;

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private sealed class MeshEntry
    {
        public RMesh[] Parts = [];
        public long LastUsed;
    }

    private readonly Dictionary<Picture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private long _frame;

    public int TextureCount => _textures.Count;
    public int MeshCount => _meshes.Count;

    /// <summary>
    /// The picture on the GPU, uploaded on first use and again when its version moves. With
    /// <paramref name="mipmaps"/> (3D surfaces seen at many sizes) the smaller levels are made on
    /// the CPU: the GL's own mipmap generation costs 75–90 ms on its first call under a software
    /// rasteriser. UI pictures are drawn about 1:1 and go without.
    /// </summary>
    public Texture2D Texture(Picture picture, bool mipmaps = true)
    {
        if (_textures.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                if (e.Texture.Mipmaps > 1)
                {
                    Raylib.UnloadTexture(e.Texture);
                    e.Texture = Upload(picture, mipmaps: true);
                }
                else
                {
                    fixed (byte* p = picture.Pixels)
                    {
                        Raylib.UpdateTexture(e.Texture, p);
                    }
                }

                e.Version = picture.Version;
            }

            e.LastUsed = _frame;
            return e.Texture;
        }

        var tex = Upload(picture, mipmaps);
        _textures[picture] = new TextureEntry { Texture = tex, Version = picture.Version, LastUsed = _frame };
        return tex;
    }

    private static Texture2D Upload(Picture picture, bool mipmaps)
    {
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (mipmaps)
            {
                var chain = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(ref chain);
                tex = Raylib.LoadTextureFromImage(chain);
                Raylib.UnloadImage(chain);
            }
            else
            {
                tex = Raylib.LoadTextureFromImage(image);
            }
        }

        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        UploadCosts.AddTextures(since);
        return tex;
    }

    /// <summary>The mesh as one or more GPU meshes (more when it has over 65535 vertices).</summary>
    public ReadOnlySpan<RMesh> Mesh(PMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            var since = System.Diagnostics.Stopwatch.GetTimestamp();
            e = new MeshEntry { Parts = Upload(mesh) };
            _meshes[mesh] = e;
            UploadCosts.AddMeshes(since);
        }

        e.LastUsed = _frame;
        return e.Parts;
    }

    /// <summary>Ends a drawn frame; now and then frees copies not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (k, v) in _textures)
        {
            if (_frame - v.LastUsed > KeepFrames)
            {
                _stale.Add(k);
            }
        }

        foreach (var (k, v) in _meshes)
        {
            if (_frame - v.LastUsed > KeepFrames)
            {
                _stale.Add(k);
            }
        }

        foreach (var k in _stale)
        {
            if (k is Picture p && _textures.Remove(p, out var t))
            {
                Raylib.UnloadTexture(t.Texture);
            }
            else if (k is PMesh m && _meshes.Remove(m, out var me))
            {
                foreach (var part in me.Parts)
                {
                    Raylib.UnloadMesh(part);
                }
            }
        }
    }

    private static RMesh[] Upload(PMesh mesh)
    {
        if (mesh.Indices.Length == 0)
        {
            return [];
        }

        if (mesh.Positions.Length <= MaxVerticesPerPart)
        {
            var all = new int[mesh.Positions.Length];
            for (var i = 0; i < all.Length; i++)
            {
                all[i] = i;
            }

            return [Build(mesh, all, mesh.Indices)];
        }

        // Split into parts that each index at most 65535 vertices (the library's index type is 16-bit).
        var parts = new List<RMesh>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            if (verts.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(Build(mesh, [.. verts], [.. idx]));
                map.Clear();
                verts.Clear();
                idx.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices[t + k];
                if (!map.TryGetValue(v, out var local))
                {
                    local = verts.Count;
                    map[v] = local;
                    verts.Add(v);
                }

                idx.Add(local);
            }
        }

        if (idx.Count > 0)
        {
            parts.Add(Build(mesh, [.. verts], [.. idx]));
        }

        return [.. parts];
    }

    private static RMesh Build(PMesh mesh, int[] vertices, int[] indices)
    {
        var m = new RMesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<float>();
        var nrm = m.NormalsAs<float>();
        var uv = m.TexCoordsAs<float>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var src = vertices[i];
            var p = mesh.Positions[src];
            var n = mesh.Normals[src];
            var t = mesh.Uvs[src];
            pos[i * 3] = p.X;
            pos[i * 3 + 1] = p.Y;
            pos[i * 3 + 2] = p.Z;
            nrm[i * 3] = n.X;
            nrm[i * 3 + 1] = n.Y;
            nrm[i * 3 + 2] = n.Z;
            // Mesh uvs have v up from the picture's bottom row; pictures are stored top row first.
            uv[i * 2] = t.X;
            uv[i * 2 + 1] = 1f - t.Y;
        }

        if (mesh.Colors is { } colors)
        {
            m.AllocColors();
            var c = m.ColorsAs<byte>();
            for (var i = 0; i < vertices.Length; i++)
            {
                var col = colors[vertices[i]];
                c[i * 4] = ToByte(col.R);
                c[i * 4 + 1] = ToByte(col.G);
                c[i * 4 + 2] = ToByte(col.B);
                c[i * 4 + 3] = ToByte(col.A);
            }
        }

        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Length; i++)
        {
            ind[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        foreach (var e in _meshes.Values)
        {
            foreach (var part in e.Parts)
            {
                Raylib.UnloadMesh(part);
            }
        }

        _textures.Clear();
        _meshes.Clear();
    }
}
