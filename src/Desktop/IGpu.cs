using Eggbloom.Platform;
using Raylib_cs;
using PMesh = Eggbloom.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Eggbloom.Desktop;

/// <summary>A picture's smaller levels made on a worker, from the pixels of one version, not yet on the GPU.</summary>
internal sealed class MipChain(Picture picture, int version, Image image)
{
    public Picture Picture { get; } = picture;

    /// <summary>The picture's version when its pixels were read.</summary>
    public int Version { get; } = version;

    /// <summary>Every level, from the picture's own size down to 1×1, one after the other.</summary>
    public Image Image { get; } = image;
}

/// <summary>A mesh's vertex arrays made on a worker, in the library's layout, not yet on the GPU.</summary>
internal sealed class MeshArrays(RMesh[] parts)
{
    public RMesh[] Parts { get; } = parts;
}

/// <summary>
/// What <see cref="GpuCache"/> asks of the graphics library: the Make and Free calls run on any
/// thread and touch only memory; the rest are GL work and run on the frame thread. The window's is
/// <see cref="RaylibGpu"/>; tests count calls on a stand-in.
/// </summary>
internal interface IGpu
{
    /// <summary>The picture's mip chain, from its pixels as they are now (any thread).</summary>
    MipChain MakeChain(Picture picture);

    /// <summary>The mesh's vertex arrays, split into parts of at most 65535 vertices (any thread).</summary>
    MeshArrays MakeMesh(PMesh mesh);

    /// <summary>Frees a chain's memory (any thread).</summary>
    void Free(MipChain chain);

    /// <summary>Frees vertex arrays that never reached the GPU (any thread).</summary>
    void Free(MeshArrays arrays);

    /// <summary>
    /// The picture's pixels as a texture. With <paramref name="levels"/> it is filtered
    /// trilinearly and gets smaller levels made at once by plain 2×2 averaging, to stand in until
    /// its chain comes (<see cref="AddLevels"/>); without, it has its top level only and is
    /// filtered bilinearly (UI pictures).
    /// </summary>
    Texture2D Upload(Picture picture, bool levels);

    /// <summary>A texture of every level of the chain, filtered trilinearly.</summary>
    Texture2D Upload(MipChain chain);

    /// <summary>Puts the picture's current pixels in the texture, and with <paramref name="levels"/> averaged smaller levels under them.</summary>
    void Update(ref Texture2D texture, Picture picture, bool levels);

    /// <summary>Puts the chain's smaller levels under a texture of its top level.</summary>
    void AddLevels(ref Texture2D texture, MipChain chain);

    /// <summary>The arrays' parts on the GPU; the arrays go with them.</summary>
    RMesh[] Upload(MeshArrays arrays);

    void Unload(Texture2D texture);

    void Unload(RMesh[] parts);
}
