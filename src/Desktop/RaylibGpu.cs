using System.Runtime.InteropServices;
using Eggbloom.Platform;
using Raylib_cs;
using PMesh = Eggbloom.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Eggbloom.Desktop;

/// <summary>
/// <see cref="GpuCache"/>'s work done by the graphics library. Mip chains are the library's own
/// (<see cref="Raylib.ImageMipmaps"/>, plain CPU code, safe on a worker), so a picture looks the
/// same whether its chain was made on a worker or not. Smaller levels added under a texture go in
/// through GL itself: the library uploads only whole chains.
/// </summary>
internal sealed unsafe partial class RaylibGpu : IGpu
{
    private const int MaxVerticesPerPart = 65535;

    private uint[] _scratch = [];

    private const uint Texture2DTarget = 0x0DE1;
    private const uint TextureMaxLevel = 0x813D;
    private const int Rgba8 = 0x8058;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(uint target, uint name, int value);

    public MipChain MakeChain(Picture picture)
    {
        var version = picture.Version;
        fixed (byte* p = picture.Pixels)
        {
            var chain = Raylib.ImageCopy(Top(p, picture));
            Raylib.ImageMipmaps(ref chain);
            return new MipChain(picture, version, chain);
        }
    }

    public void Free(MipChain chain) => Raylib.UnloadImage(chain.Image);

    public Texture2D Upload(Picture picture, bool levels)
    {
        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            tex = Raylib.LoadTextureFromImage(Top(p, picture));
        }

        if (levels)
        {
            AverageLevels(ref tex, picture);
        }

        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public Texture2D Upload(MipChain chain)
    {
        var tex = Raylib.LoadTextureFromImage(chain.Image);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Update(ref Texture2D texture, Picture picture, bool levels)
    {
        fixed (byte* p = picture.Pixels)
        {
            Raylib.UpdateTexture(texture, p);
        }

        if (levels)
        {
            AverageLevels(ref texture, picture);
        }
    }

    public void AddLevels(ref Texture2D texture, MipChain chain)
    {
        var image = chain.Image;
        if (image.Mipmaps < 2)
        {
            return;
        }

        var data = (byte*)image.Data;
        PutLevels(ref texture, image.Width, image.Height, image.Mipmaps, data + image.Width * image.Height * 4);
    }

    /// <summary>
    /// Smaller levels by plain 2×2 averaging, a few tenths of a millisecond for a large picture:
    /// they stand in for a frame or two until the library's chain is made on a worker. Every 3D
    /// texture so always has its levels and is sampled the same way, which matters under a
    /// software rasteriser: a texture drawn there without levels compiles the lit shader anew
    /// (about 100 ms).
    /// </summary>
    private void AverageLevels(ref Texture2D texture, Picture picture)
    {
        var count = MipChains.LevelCount(picture.Width, picture.Height);
        if (count < 2)
        {
            return;
        }

        var size = MipChains.BelowTop(picture.Width, picture.Height);
        if (_scratch.Length < size)
        {
            _scratch = new uint[size];
        }

        MipChains.Average(MemoryMarshal.Cast<byte, uint>(picture.Pixels), picture.Width, picture.Height, _scratch);
        fixed (uint* levels = _scratch)
        {
            PutLevels(ref texture, picture.Width, picture.Height, count, (byte*)levels);
        }
    }

    /// <summary>Levels 1 and down, one after the other from <paramref name="data"/>, into the texture.</summary>
    private static void PutLevels(ref Texture2D texture, int width, int height, int count, byte* data)
    {
        // Batched drawing still to come may name this texture: it is drawn before the texture changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        GlBindTexture(Texture2DTarget, texture.Id);
        int w = width, h = height;
        var offset = 0;
        for (var level = 1; level < count; level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            GlTexImage2D(Texture2DTarget, level, Rgba8, w, h, 0, Rgba, UnsignedByte, data + offset);
            offset += w * h * 4;
        }

        GlTexParameteri(Texture2DTarget, TextureMaxLevel, count - 1);
        GlBindTexture(Texture2DTarget, 0);
        texture.Mipmaps = count;
    }

    public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);

    public MeshArrays MakeMesh(PMesh mesh)
    {
        if (mesh.Indices.Length == 0)
        {
            return new MeshArrays([]);
        }

        if (mesh.Positions.Length <= MaxVerticesPerPart)
        {
            var all = new int[mesh.Positions.Length];
            for (var i = 0; i < all.Length; i++)
            {
                all[i] = i;
            }

            return new MeshArrays([Build(mesh, all, mesh.Indices)]);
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

        return new MeshArrays([.. parts]);
    }

    public RMesh[] Upload(MeshArrays arrays)
    {
        var parts = arrays.Parts;
        for (var i = 0; i < parts.Length; i++)
        {
            Raylib.UploadMesh(ref parts[i], false);
        }

        return parts;
    }

    public void Free(MeshArrays arrays)
    {
        foreach (var m in arrays.Parts)
        {
            Raylib.MemFree(m.Vertices);
            Raylib.MemFree(m.Normals);
            Raylib.MemFree(m.TexCoords);
            Raylib.MemFree(m.Colors);
            Raylib.MemFree(m.Indices);
        }
    }

    public void Unload(RMesh[] parts)
    {
        foreach (var part in parts)
        {
            Raylib.UnloadMesh(part);
        }
    }

    private static Image Top(byte* pixels, Picture picture) => new()
    {
        Data = pixels,
        Width = picture.Width,
        Height = picture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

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
                c[i * 4] = GpuCache.ToByte(col.R);
                c[i * 4 + 1] = GpuCache.ToByte(col.G);
                c[i * 4 + 2] = GpuCache.ToByte(col.B);
                c[i * 4 + 3] = GpuCache.ToByte(col.A);
            }
        }

        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Length; i++)
        {
            ind[i] = (ushort)indices[i];
        }

        return m;
    }
}
