using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Eggbloom.Platform;
using PMesh = Eggbloom.Platform.Mesh;

namespace Eggbloom.Desktop;

/// <summary>
/// Which side of a mesh's triangles may go undrawn. A mesh made of closed surfaces whose triangles
/// all wind the same way round (every edge met once in each direction) shows only its outer faces
/// from outside: its inner faces always lie behind them. Under a software rasteriser half the
/// triangles of such a mesh are then work for nothing, so they are culled. Open surfaces (an egg's
/// shell pieces) and see-through ones keep both sides.
/// </summary>
internal static class MeshFaces
{
    /// <summary>How a mesh's outer faces wind.</summary>
    internal enum Winding
    {
        /// <summary>Not closed, or partly see-through by its vertex colours: draw both sides.</summary>
        Both,

        /// <summary>Closed, outer faces counter-clockwise seen from outside (right-handed).</summary>
        Outward,

        /// <summary>Closed, outer faces clockwise seen from outside.</summary>
        Inward,
    }

    /// <summary>A mesh's winding, worked out on a worker: both sides until it is known.</summary>
    private sealed class Box
    {
        public volatile Winding Value = Winding.Both;
    }

    /// <summary>A picture's last scan: its version then (written last), whether it was opaque, whether a scan runs.</summary>
    private sealed class Seen
    {
        public int Version = -1;
        public volatile bool Opaque;
        public int Scanning;
    }

    private static readonly ConditionalWeakTable<PMesh, Box> Cache = [];
    private static readonly ConditionalWeakTable<Picture, Seen> Pictures = [];

    /// <summary>
    /// Whether every pixel of the picture is known to be fully opaque. The pixels are scanned on a
    /// worker (a large texture's scan would hold up the frame that first draws it), and again
    /// after the picture changes; until the scan of its current version is done, the answer is no.
    /// </summary>
    public static bool Opaque(Picture picture)
    {
        var seen = Pictures.GetOrCreateValue(picture);
        var version = picture.Version;
        if (Volatile.Read(ref seen.Version) == version)
        {
            return seen.Opaque;
        }

        if (Interlocked.CompareExchange(ref seen.Scanning, 1, 0) == 0)
        {
            _ = BackgroundWork.Run(() =>
            {
                // The version is read first: a change during the scan leaves it stale, and the next look scans again.
                var scanned = picture.Version;
                seen.Opaque = AllOpaque(picture);
                Volatile.Write(ref seen.Version, scanned);
                Volatile.Write(ref seen.Scanning, 0);
            });
        }

        return false;
    }

    /// <summary>Whether the picture's current version is not scanned yet (or a scan is running).</summary>
    internal static bool ScanPending(Picture picture) =>
        !Pictures.TryGetValue(picture, out var seen) || Volatile.Read(ref seen.Scanning) != 0 || Volatile.Read(ref seen.Version) != picture.Version;

    /// <summary>Whether every pixel of the picture is fully opaque, scanned now.</summary>
    internal static bool AllOpaque(Picture picture)
    {
        var px = picture.Pixels;
        for (var i = 3; i < px.Length; i += 4)
        {
            if (px[i] != 255)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The mesh's winding, kept as long as the mesh. It is worked out on a worker on first use
    /// (the castle's 18,000 triangles would hold up the frame that first draws it): until then,
    /// both sides. The scans and the winding checks run on the shared, lowered background threads:
    /// on the pool's own threads a scene's first meshes took every core from the rasteriser's
    /// threads in its first frames (present 16-20 ms).
    /// </summary>
    public static Winding Of(PMesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var known))
        {
            return known.Value;
        }

        // The first look always answers both sides, however soon the worker is done.
        var box = new Box();
        if (Cache.TryAdd(mesh, box))
        {
            _ = BackgroundWork.Run(() => box.Value = Analyse(mesh));
        }

        return Winding.Both;
    }

    internal static Winding Analyse(PMesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        if (indices.Length < 12 || positions.Length < 4)
        {
            return Winding.Both;
        }

        if (mesh.Colors is { } colors)
        {
            foreach (var c in colors)
            {
                if (c.A < 1f)
                {
                    return Winding.Both;
                }
            }
        }

        // Corners that are the same point (seams split for normals or uvs) count as one.
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var cell = MathF.Max(1e-6f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 1e-5f);
        var ids = new Dictionary<(long, long, long), int>(positions.Length);
        var point = new int[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((long)MathF.Round(p.X / cell), (long)MathF.Round(p.Y / cell), (long)MathF.Round(p.Z / cell));
            ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(ids, key, out var known);
            if (!known)
            {
                id = ids.Count - 1;
            }

            point[i] = id;
        }

        // Each undirected edge: how many times it is walked one way minus the other way.
        var balance = new Dictionary<long, int>(indices.Length / 2);
        var volume = 0.0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
            {
                return Winding.Both;
            }

            Walk(balance, point[a], point[b]);
            Walk(balance, point[b], point[c]);
            Walk(balance, point[c], point[a]);
            volume += Vector3.Dot(positions[a], Vector3.Cross(positions[b], positions[c]));
        }

        foreach (var v in balance.Values)
        {
            if (v != 0)
            {
                return Winding.Both;
            }
        }

        // A closed surface encloses a volume; its sign says which way its faces wind.
        var scale = (double)size.X * size.Y * size.Z;
        if (Math.Abs(volume) <= 1e-6 * Math.Max(scale, 1e-12))
        {
            return Winding.Both;
        }

        return volume > 0 ? Winding.Outward : Winding.Inward;
    }

    private static void Walk(Dictionary<long, int> balance, int from, int to)
    {
        if (from == to)
        {
            return; // a corner of a triangle squeezed to a line: no edge
        }

        var key = from < to ? ((long)from << 32) | (uint)to : ((long)to << 32) | (uint)from;
        CollectionsMarshal.GetValueRefOrAddDefault(balance, key, out _) += from < to ? 1 : -1;
    }
}
