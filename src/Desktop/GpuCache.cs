using System.Diagnostics;
using Eggbloom.Platform;
using Raylib_cs;
using PMesh = Eggbloom.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Eggbloom.Desktop;

/// <summary>
/// GPU copies of pictures and meshes, kept by reference and freed when unused for a while. What
/// can be made off the frame thread is: mip chains and vertex arrays are built on workers, and the
/// frame thread only hands them to the GL. Content about to be shown (<see cref="Prepare(Picture, bool)"/>,
/// <see cref="Prepare(PMesh)"/>) is made ahead and uploaded a little each frame by <see cref="Pump"/>.
/// </summary>
/// <remarks>
/// A 3D picture first drawn before its chain is ready is drawn, for the frame or two until the
/// chain comes, with smaller levels made at once by plain averaging; the chain's levels then
/// replace them. A picture whose <see cref="Picture.Version"/> moved gets its new pixels at once
/// and its new chain the same way. Every method but the constructor runs on the frame thread.
/// </remarks>
internal sealed class GpuCache(IGpu gpu) : IDisposable
{
    private const long KeepFrames = 600;

    private sealed class TextureEntry(Picture picture, Texture2D texture, bool mipmapped, long frame)
    {
        public readonly Picture Picture = picture;
        public Texture2D Texture = texture;
        public int Version = picture.Version;
        public long LastUsed = frame;

        /// <summary>Drawn at many sizes (3D surfaces and sprites): it should have smaller levels.</summary>
        public readonly bool Mipmapped = mipmapped;

        /// <summary>The chain being made for a texture that has only its top level now.</summary>
        public Task<MipChain>? Chain;
    }

    private sealed class MeshEntry(RMesh[] parts, long frame)
    {
        public readonly RMesh[] Parts = parts;
        public long LastUsed = frame;
    }

    private readonly Dictionary<Picture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);

    // Made ahead for content about to be shown; not on the GPU yet.
    private readonly Dictionary<Picture, Task<MipChain>> _comingChains = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Picture> _comingPlain = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, Task<MeshArrays>> _comingMeshes = new(ReferenceEqualityComparer.Instance);

    private readonly List<TextureEntry> _awaitingLevels = [];
    private readonly List<Task<MipChain>> _droppedChains = [];
    private readonly List<Task<MeshArrays>> _droppedMeshes = [];
    private readonly List<object> _stale = [];
    private long _frame;
    private int _pumped;

    public GpuCache()
        : this(new RaylibGpu())
    {
    }

    public int TextureCount => _textures.Count;
    public int MeshCount => _meshes.Count;

    /// <summary>Whether content asked for ahead is still to be made or uploaded.</summary>
    public bool HasComing => _comingChains.Count + _comingPlain.Count + _comingMeshes.Count > 0;

    /// <summary>Whether the picture is on the GPU (with or without its smaller levels).</summary>
    public bool IsUploaded(Picture picture) => _textures.ContainsKey(picture);

    /// <summary>Whether the picture's texture has the library's mip chain of its current pixels (not stand-in levels).</summary>
    public bool HasChain(Picture picture) =>
        _textures.TryGetValue(picture, out var e) && e.Mipmapped && e.Version == picture.Version && e.Chain is null;

    public bool IsUploaded(PMesh mesh) => _meshes.ContainsKey(mesh);

    /// <summary>
    /// The picture on the GPU, uploaded on first use and again when its version moves. With
    /// <paramref name="mipmaps"/> (3D surfaces seen at many sizes) it gets smaller levels made on
    /// the CPU, on a worker: the GL's own mipmap generation costs 75–90 ms on its first call under
    /// a software rasteriser. UI pictures are drawn about 1:1 and go without.
    /// </summary>
    public Texture2D Texture(Picture picture, bool mipmaps = true)
    {
        if (_textures.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                var since = Stopwatch.GetTimestamp();
                gpu.Update(ref e.Texture, picture, levels: e.Mipmapped);
                e.Version = picture.Version;
                if (e.Mipmapped)
                {
                    AwaitLevels(e, null);
                }

                UploadCosts.AddTextures(since);
            }

            e.LastUsed = _frame;
            return e.Texture;
        }

        var start = Stopwatch.GetTimestamp();
        var coming = _comingChains.Remove(picture, out var made) ? made : null;
        _comingPlain.Remove(picture);
        if (mipmaps && coming is { IsCompletedSuccessfully: true } && coming.Result.Version == picture.Version)
        {
            e = Add(picture, gpu.Upload(coming.Result), mipmapped: true);
            gpu.Free(coming.Result);
        }
        else
        {
            e = Add(picture, gpu.Upload(picture, levels: mipmaps), mipmaps);
            if (mipmaps)
            {
                AwaitLevels(e, coming);
            }
            else if (coming is not null)
            {
                _droppedChains.Add(coming);
            }
        }

        UploadCosts.AddTextures(start);
        return e.Texture;
    }

    /// <summary>The mesh as one or more GPU meshes (more when it has over 65535 vertices).</summary>
    public ReadOnlySpan<RMesh> Mesh(PMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            var since = Stopwatch.GetTimestamp();
            MeshArrays arrays;
            if (_comingMeshes.Remove(mesh, out var coming) && coming.IsCompletedSuccessfully)
            {
                arrays = coming.Result;
            }
            else
            {
                // Not made yet (or its making failed, which then fails here as it would have):
                // made now, and a making still under way is freed when it ends.
                if (coming is { IsCompleted: false })
                {
                    _droppedMeshes.Add(coming);
                }

                arrays = gpu.MakeMesh(mesh);
            }

            e = new MeshEntry(gpu.Upload(arrays), _frame);
            _meshes[mesh] = e;
            UploadCosts.AddMeshes(since);
        }

        e.LastUsed = _frame;
        return e.Parts;
    }

    /// <summary>Starts making the picture's GPU copy ahead; <see cref="Pump"/> uploads it once made.</summary>
    public void Prepare(Picture picture, bool mipmaps)
    {
        if (_textures.ContainsKey(picture) || _comingChains.ContainsKey(picture) || _comingPlain.Contains(picture))
        {
            return;
        }

        if (mipmaps)
        {
            _comingChains[picture] = BackgroundWork.Run(() => gpu.MakeChain(picture));
        }
        else
        {
            _comingPlain.Add(picture);
        }
    }

    /// <summary>Starts making the mesh's vertex arrays ahead; <see cref="Pump"/> uploads them once made.</summary>
    public void Prepare(PMesh mesh)
    {
        if (_meshes.ContainsKey(mesh) || _comingMeshes.ContainsKey(mesh))
        {
            return;
        }

        _comingMeshes[mesh] = BackgroundWork.Run(() => gpu.MakeMesh(mesh));
    }

    /// <summary>
    /// Hands the GL what the workers have made: smaller levels for textures drawn without them,
    /// then content asked for ahead. At least one upload a frame, more while the frame has spent
    /// less than <paramref name="budgetMs"/> here.
    /// </summary>
    public void Pump(double budgetMs)
    {
        var start = Stopwatch.GetTimestamp();
        var budget = (long)(budgetMs * Stopwatch.Frequency / 1000.0);
        _pumped = 0;
        bool More() => _pumped == 0 || Stopwatch.GetTimestamp() - start < budget;

        for (var i = 0; i < _awaitingLevels.Count && More(); i++)
        {
            var e = _awaitingLevels[i];
            if (e.Chain is not { IsCompleted: true } task)
            {
                continue;
            }

            e.Chain = null;
            _awaitingLevels.RemoveAt(i--);
            if (!task.IsCompletedSuccessfully)
            {
                continue; // drawn on without smaller levels
            }

            var chain = task.Result;
            if (chain.Version == e.Version && e.Version == e.Picture.Version)
            {
                gpu.AddLevels(ref e.Texture, chain);
                _pumped++;
            }
            else if (e.Version == e.Picture.Version)
            {
                AwaitLevels(e, null); // the pixels changed while it was made
            }

            gpu.Free(chain);
        }

        PumpComing(More);
        FreeDropped();
        if (_pumped > 0)
        {
            UploadCosts.AddAhead(start);
        }
    }

    private void PumpComing(Func<bool> more)
    {
        while (more() && TryTakeMade(_comingMeshes, out var mesh, out var arrays))
        {
            if (arrays.IsCompletedSuccessfully)
            {
                _meshes[mesh] = new MeshEntry(gpu.Upload(arrays.Result), _frame);
                _pumped++;
            }
        }

        while (more() && TryTakeMade(_comingChains, out var picture, out var chain))
        {
            if (!chain.IsCompletedSuccessfully)
            {
                continue;
            }

            if (chain.Result.Version == picture.Version)
            {
                Add(picture, gpu.Upload(chain.Result), mipmapped: true);
                _pumped++;
            }

            gpu.Free(chain.Result);
        }

        while (_comingPlain.Count > 0 && more())
        {
            foreach (var plain in _comingPlain)
            {
                _comingPlain.Remove(plain);
                Add(plain, gpu.Upload(plain, levels: false), mipmapped: false);
                _pumped++;
                break;
            }
        }
    }

    /// <summary>Takes out one entry whose making has ended (made or failed), if there is one.</summary>
    private static bool TryTakeMade<TKey, TValue>(Dictionary<TKey, Task<TValue>> coming, out TKey key, out Task<TValue> task)
        where TKey : notnull
    {
        foreach (var (k, t) in coming)
        {
            if (t.IsCompleted)
            {
                coming.Remove(k);
                (key, task) = (k, t);
                return true;
            }
        }

        (key, task) = (default!, null!);
        return false;
    }

    private TextureEntry Add(Picture picture, Texture2D texture, bool mipmapped)
    {
        var e = new TextureEntry(picture, texture, mipmapped, _frame);
        _textures[picture] = e;
        return e;
    }

    /// <summary>Has a chain made for the texture's current pixels (or takes one under way).</summary>
    private void AwaitLevels(TextureEntry e, Task<MipChain>? underWay)
    {
        if (e.Chain is not null)
        {
            // One chain at a time: a chain of older pixels is thrown away when it ends and a new one asked for.
            if (underWay is not null)
            {
                _droppedChains.Add(underWay);
            }

            return;
        }

        e.Chain = underWay ?? MakeChain(e.Picture);
        _awaitingLevels.Add(e);
    }

    // A chain for a texture already drawn is wanted within a frame or two: it does not queue behind the scenes' work.
    private Task<MipChain> MakeChain(Picture picture) => Task.Run(() => gpu.MakeChain(picture));

    private void FreeDropped()
    {
        for (var i = _droppedChains.Count - 1; i >= 0; i--)
        {
            if (_droppedChains[i].IsCompleted)
            {
                if (_droppedChains[i].IsCompletedSuccessfully)
                {
                    gpu.Free(_droppedChains[i].Result);
                }

                _droppedChains.RemoveAt(i);
            }
        }

        for (var i = _droppedMeshes.Count - 1; i >= 0; i--)
        {
            if (_droppedMeshes[i].IsCompleted)
            {
                if (_droppedMeshes[i].IsCompletedSuccessfully)
                {
                    gpu.Free(_droppedMeshes[i].Result);
                }

                _droppedMeshes.RemoveAt(i);
            }
        }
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
                gpu.Unload(t.Texture);
                if (t.Chain is { } chain)
                {
                    _awaitingLevels.Remove(t);
                    _droppedChains.Add(chain);
                }
            }
            else if (k is PMesh m && _meshes.Remove(m, out var me))
            {
                gpu.Unload(me.Parts);
            }
        }
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            gpu.Unload(e.Texture);
            if (e.Chain is { } chain)
            {
                _droppedChains.Add(chain);
            }
        }

        foreach (var e in _meshes.Values)
        {
            gpu.Unload(e.Parts);
        }

        _droppedChains.AddRange(_comingChains.Values);
        _droppedMeshes.AddRange(_comingMeshes.Values);
        _textures.Clear();
        _meshes.Clear();
        _comingChains.Clear();
        _comingPlain.Clear();
        _comingMeshes.Clear();
        _awaitingLevels.Clear();

        // Workers still making copies are let finish, so what they made is freed too.
        Task[] running = [.. _droppedChains, .. _droppedMeshes];
        _ = ((IAsyncResult)Task.WhenAll(running)).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
        FreeDropped();
    }
}
