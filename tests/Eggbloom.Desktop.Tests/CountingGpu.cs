/*
 * Implements IGpu with bookkeeping in place of graphics calls, so a test can check what is alive
 * and in which order it went up. Chains and vertex arrays enter a live set when made and leave it
 * through Free, or for arrays also through Upload; textures and mesh parts enter on Upload and
 * leave on Unload. One lock guards these sets and the id counter, because the makers may run on
 * several threads. Removing something that is not in its set fails the test.
 */
using Eggbloom.Platform;
using Raylib_cs;
using PMesh = Eggbloom.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Eggbloom.Desktop.Tests;

/// <summary>
/// A stand-in for the GL: hands out texture and mesh ids, keeps what is alive, and lets a test
/// hold the workers' chains and vertex arrays back until it opens the gates (what the thread that
/// made it, the frame thread, makes itself is never held).
/// </summary>
internal sealed class CountingGpu : IGpu
{
    private readonly object _lock = new();
    private readonly HashSet<uint> _textures = [];
    private readonly HashSet<uint> _meshes = [];
    private readonly HashSet<MipChain> _chains = [];
    private readonly HashSet<MeshArrays> _arrays = [];
    private readonly int _frameThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Textures and mesh parts draw on the same counter: if a texture gets 1, a mesh part made next
    /// gets 2, so the two kinds do not share an id.
    /// </summary>
    private uint _next = 1;
    private int _chainsStarted;

    /// <summary>
    /// Both gates start open, so a test that does not reset them is never held.
    /// </summary>
    public ManualResetEventSlim ChainsMayFinish { get; } = new(true);
    public ManualResetEventSlim MeshesMayFinish { get; } = new(true);

    /// <summary>Chains whose pixels have been read (their version taken).</summary>
    public int ChainsStarted => Volatile.Read(ref _chainsStarted);

    public int LiveTextures { get { lock (_lock) { return _textures.Count; } } }
    public int LiveMeshes { get { lock (_lock) { return _meshes.Count; } } }
    public int LiveChains { get { lock (_lock) { return _chains.Count; } } }
    public int LiveArrays { get { lock (_lock) { return _arrays.Count; } } }

    /// <summary>Every GL call, in order ("upload 4x4 levels", "levels v2", "update", "mesh", ...).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The threads the vertex arrays were made on.</summary>
    public List<int> MeshThreads { get; } = [];

    public MipChain MakeChain(Picture picture)
    {
        // Read before the gate, so a picture changed while the gate is shut still yields a chain
        // with the old version. Counting comes after the read: once ChainsStarted is 1, that
        // version is fixed.
        var version = picture.Version;
        Interlocked.Increment(ref _chainsStarted);
        Hold(ChainsMayFinish);
        // Only the size and level count are filled in. No pixels are allocated, which is why Free
        // merely removes the chain from its set.
        var chain = new MipChain(picture, version, new Image { Width = picture.Width, Height = picture.Height, Mipmaps = MipChains.LevelCount(picture.Width, picture.Height) });
        lock (_lock)
        {
            _chains.Add(chain);
        }

        return chain;
    }

    public MeshArrays MakeMesh(PMesh mesh)
    {
        Hold(MeshesMayFinish);
        var arrays = new MeshArrays([new RMesh(mesh.Positions.Length, mesh.Indices.Length / 3)]);
        lock (_lock)
        {
            _arrays.Add(arrays);
            // Recorded under the lock, since List does not allow workers to add at the same time.
            MeshThreads.Add(Environment.CurrentManagedThreadId);
        }

        return arrays;
    }

    public void Free(MipChain chain)
    {
        lock (_lock)
        {
            Assert.True(_chains.Remove(chain), "a chain was freed twice");
        }
    }

    public void Free(MeshArrays arrays)
    {
        lock (_lock)
        {
            Assert.True(_arrays.Remove(arrays), "vertex arrays were freed twice");
        }
    }

    public Texture2D Upload(Picture picture, bool levels)
    {
        Calls.Add(levels ? "upload with stand-in levels" : "upload");
        return NewTexture(picture.Width, picture.Height, levels ? MipChains.LevelCount(picture.Width, picture.Height) : 1);
    }

    /// <summary>
    /// Uploading leaves the chain in the live set; the caller still has to free it.
    /// </summary>
    public Texture2D Upload(MipChain chain)
    {
        Calls.Add($"upload chain v{chain.Version}");
        return NewTexture(chain.Image.Width, chain.Image.Height, chain.Image.Mipmaps);
    }

    public void Update(ref Texture2D texture, Picture picture, bool levels) =>
        Calls.Add(levels ? "update with stand-in levels" : "update");

    public void AddLevels(ref Texture2D texture, MipChain chain)
    {
        Assert.Contains(texture.Id, _textures);
        Calls.Add($"levels v{chain.Version}");
    }

    public RMesh[] Upload(MeshArrays arrays)
    {
        Calls.Add("mesh");
        lock (_lock)
        {
            // Uploading uses the arrays up, so a later Free of the same arrays fails.
            Assert.True(_arrays.Remove(arrays), "vertex arrays were uploaded after they were freed");
            var parts = arrays.Parts;
            for (var i = 0; i < parts.Length; i++)
            {
                // The id is written into the element itself, and the same array is returned, so
                // Unload finds it there.
                parts[i].VaoId = _next++;
                _meshes.Add(parts[i].VaoId);
            }

            return parts;
        }
    }

    public void Unload(Texture2D texture)
    {
        lock (_lock)
        {
            Assert.True(_textures.Remove(texture.Id), "a texture was unloaded twice");
        }
    }

    public void Unload(RMesh[] parts)
    {
        lock (_lock)
        {
            foreach (var p in parts)
            {
                Assert.True(_meshes.Remove(p.VaoId), "a mesh was unloaded twice");
            }
        }
    }

    private void Hold(ManualResetEventSlim gate)
    {
        // Callers wait here before taking the lock; waiting inside it would block the frame
        // thread's live counts.
        if (Environment.CurrentManagedThreadId != _frameThread)
        {
            gate.Wait();
        }
    }

    private Texture2D NewTexture(int width, int height, int mipmaps)
    {
        lock (_lock)
        {
            var id = _next++;
            _textures.Add(id);
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }
}
