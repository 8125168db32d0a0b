using System.Numerics;
using Eggbloom.Platform;
using Raylib_cs;
using PColor = Eggbloom.Platform.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// The part of the scene that stays put, drawn once: the sky and every mesh that has not changed for
/// a while, kept as a colour and depth picture and copied back each frame before the moving meshes
/// are drawn on it. Under a software rasteriser the large still surfaces (ground, hills, sky) cost
/// most of a frame; copied back they cost a memory copy. The copy carries depth, so moving things
/// still pass behind still ones exactly as before. Anything that changes leaves the picture at once.
/// While the camera moves the picture would be out of date every frame: it waits for a still view.
/// A scene's meshes join after a few still frames, so a new scene is cheap almost at once; a mesh
/// that moved after it had joined waits longer next time, and meshes that come to rest later (the
/// pieces of a burst landing one by one) join together at most once in a while, so the picture is
/// not drawn again over and over.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>Frames a mesh new to the scene must stay unchanged before it joins the picture.</summary>
    internal const int FirstSettleFrames = 3;

    /// <summary>Frames a mesh that moved or changed after joining must stay unchanged before it joins again.</summary>
    internal const int SettleFrames = 30;

    /// <summary>Frames after the picture's meshes last changed before still newcomers may join (unless a mesh leaves anyway).</summary>
    internal const int JoinGapFrames = 30;

    /// <summary>What a mesh looked like last frame, and since when it has looked so.</summary>
    private sealed class Track
    {
        public Matrix4x4 World;
        public PMeshKey Key;
        public int Unchanged;
        public int Needed = FirstSettleFrames;
        public int Generation;
        public int Seen;

        /// <summary>In the picture's group last frame.</summary>
        public bool InSet;
    }

    /// <summary>Everything about a mesh's drawing besides its place.</summary>
    private readonly record struct PMeshKey(object? Mesh, PColor Color, object? Texture, int TextureVersion, object? Normal, int NormalVersion, float Gloss, PColor Emission);

    private readonly Dictionary<MeshView, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshView View, int Generation)> _baked = [];
    private readonly List<Track?> _seen = [];
    private int _members;
    private int _lastChange = -JoinGapFrames;
    private RenderTexture2D _target;
    private bool _valid;
    private bool _broken;
    private Matrix4x4 _view, _proj;
    private Vector3 _eye;
    private Matrix4x4 _lastView, _lastProj;
    private Vector3 _lastEye;
    private PColor _top, _bottom;
    private int _frame;

    /// <summary>Times the picture was drawn again (for the bench).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of <paramref name="meshes"/>: the settled ones
    /// first, each group in scene order. Returns how many are settled.
    /// </summary>
    public int Sort(List<SceneRenderer.MeshItem> meshes, List<int> order)
    {
        _frame++;
        order.Clear();
        _seen.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            _seen.Add(Observe(meshes[i]));
        }

        // Still ones (a view reached twice this frame is not), last frame's members among them, newcomers.
        var kept = 0;
        var newcomers = false;
        for (var i = 0; i < _seen.Count; i++)
        {
            if (_seen[i] is not { } t)
            {
                continue;
            }

            if (t.Unchanged < t.Needed)
            {
                _seen[i] = null;
            }
            else if (t.InSet)
            {
                kept++;
            }
            else
            {
                newcomers = true;
            }
        }

        var left = kept < _members;
        var admit = left || _frame - _lastChange >= JoinGapFrames;
        var settled = 0;
        for (var i = 0; i < _seen.Count; i++)
        {
            if (_seen[i] is not { } t)
            {
                continue;
            }

            t.InSet = t.InSet || admit;
            if (t.InSet)
            {
                order.Add(i);
                settled++;
            }
            else
            {
                _seen[i] = null;
            }
        }

        for (var i = 0; i < _seen.Count; i++)
        {
            if (_seen[i] is null)
            {
                order.Add(i);
                if (_tracks.TryGetValue(meshes[i].View, out var t))
                {
                    t.InSet = false;
                }
            }
        }

        if (left || (admit && newcomers))
        {
            _lastChange = _frame;
        }

        _members = settled;

        if (_frame % 120 == 0)
        {
            foreach (var (k, v) in _tracks)
            {
                if (_frame - v.Seen > 2)
                {
                    _tracks.Remove(k);
                }
            }
        }

        return settled;
    }

    // The view's track when it is still enough to join this frame, else null.
    private Track? Observe(in SceneRenderer.MeshItem item)
    {
        var view = item.View;
        var mat = view.Material;
        var normal = mat.GetTexture("_BumpMap");
        var key = new PMeshKey(view.Mesh, mat.Color, mat.MainTexture, mat.MainTexture?.Version ?? 0, normal, normal?.Version ?? 0, mat.Gloss, mat.Emission);
        if (!_tracks.TryGetValue(view, out var t))
        {
            _tracks[view] = new Track { World = item.World, Key = key, Seen = _frame };
            return null;
        }

        if (t.Seen == _frame)
        {
            // The same view reached twice in one frame cannot be one picture: keep it moving.
            t.Unchanged = 0;
            t.Needed = SettleFrames;
            t.Generation++;
            return null;
        }

        // Not drawn for a while: it is no member of the picture any more.
        if (t.Seen < _frame - 1)
        {
            t.InSet = false;
        }

        t.Seen = _frame;
        if (t.World != item.World || t.Key != key)
        {
            t.World = item.World;
            t.Key = key;
            if (t.Unchanged >= t.Needed)
            {
                t.Needed = SettleFrames;
            }

            t.Unchanged = 0;
            t.Generation++;
            return null;
        }

        if (t.Unchanged < t.Needed)
        {
            t.Unchanged++;
        }

        return t.Unchanged >= t.Needed ? t : null;
    }

    /// <summary>
    /// Puts the sky and the first <paramref name="settled"/> meshes of <paramref name="order"/> into the
    /// current target, drawing the picture again first when the view or the settled meshes changed.
    /// False when the copy is not possible or not worth it here (nothing still yet, or a camera
    /// that moved since the last frame): the caller then draws everything itself.
    /// </summary>
    public bool Restore(Camera camera, in Matrix4x4 view, in Matrix4x4 proj, Vector3 eye, int width, int height,
        List<int> order, int settled, SceneRenderer renderer, List<SceneRenderer.MeshItem> meshes)
    {
        var moving = view != _lastView || proj != _lastProj || eye != _lastEye;
        _lastView = view;
        _lastProj = proj;
        _lastEye = eye;
        if (_broken || settled == 0 || moving)
        {
            return false;
        }

        var current = Rlgl.GetActiveFramebuffer();
        if (current == 0)
        {
            return false; // drawing straight into the window: nothing to copy into
        }

        if (!_valid || _target.Texture.Width != width || _target.Texture.Height != height || view != _view || proj != _proj ||
            eye != _eye || camera.Background != _top || camera.BackgroundBottom != _bottom || !SameBaked(order, settled, meshes))
        {
            Rlgl.DrawRenderBatchActive();
            if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
            {
                if (_target.Id != 0)
                {
                    Raylib.UnloadRenderTexture(_target);
                }

                _target = Raylib.LoadRenderTexture(width, height);
                if (_target.Id == 0)
                {
                    _broken = true;
                    Rlgl.EnableFramebuffer(current);
                    return false;
                }
            }

            Rlgl.EnableFramebuffer(_target.Id);
            SceneRenderer.DrawSky(camera, width, height);
            renderer.DrawBackdrop(camera, view, proj, eye, order, settled);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(current);
            _baked.Clear();
            for (var k = 0; k < settled; k++)
            {
                var v = meshes[order[k]].View;
                _baked.Add((v, _tracks[v].Generation));
            }

            _view = view;
            _proj = proj;
            _eye = eye;
            _top = camera.Background;
            _bottom = camera.BackgroundBottom;
            _valid = true;
            Rebuilds++;
        }

        FramebufferCopy.Copy(_target.Id, current, 0, 0, width, height, FramebufferCopy.Color | FramebufferCopy.Depth);
        return true;
    }

    private bool SameBaked(List<int> order, int settled, List<SceneRenderer.MeshItem> meshes)
    {
        if (settled != _baked.Count)
        {
            return false;
        }

        for (var k = 0; k < settled; k++)
        {
            var v = meshes[order[k]].View;
            if (!ReferenceEquals(_baked[k].View, v) || _baked[k].Generation != _tracks[v].Generation)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Forgets the picture (a new scene): it is drawn again on the next frame.</summary>
    public void Invalidate() => _valid = false;

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
