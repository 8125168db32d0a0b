using System.Numerics;
using Eggbloom.Platform;
using Raylib_cs;
using PColor = Eggbloom.Platform.Color;
using RColor = Raylib_cs.Color;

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
/// not drawn again over and over. When meshes only join (nothing in the picture moved and the view
/// is the same), the new picture is drawn in horizontal bands over a few frames into a second
/// target while the old one is still shown with the newcomers drawn live on it: under a software
/// rasteriser a whole new picture in one frame took 15 ms over the frame's own work (the first
/// banded picture of a run still costs about that once: the rasteriser's first clipped drawing).
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>
    /// Frames a mesh new to the scene must stay unchanged before it joins the picture: one, so a
    /// new scene's still meshes make its picture in its second frame (a scene's first frames are
    /// otherwise drawn whole: 17-20 ms each under a software rasteriser).
    /// </summary>
    internal const int NewSettleFrames = 1;

    /// <summary>Frames a mesh that has moved before it ever joined must stay unchanged before it joins.</summary>
    internal const int FirstSettleFrames = 3;

    /// <summary>Frames a mesh that moved or changed after joining must stay unchanged before it joins again.</summary>
    internal const int SettleFrames = 30;

    /// <summary>Frames after the picture's meshes last changed before still newcomers may join (unless a mesh leaves anyway).</summary>
    internal const int JoinGapFrames = 30;

    /// <summary>Bands (and frames) a picture that only gains meshes is drawn again in.</summary>
    internal const int Bands = 6;

    /// <summary>What a mesh looked like last frame, and since when it has looked so.</summary>
    private sealed class Track
    {
        public Matrix4x4 World;
        public PMeshKey Key;
        public int Unchanged;
        public int Needed = NewSettleFrames;
        public int Generation;
        public int Seen;

        /// <summary>In the picture's group last frame.</summary>
        public bool InSet;
    }

    /// <summary>Everything about a mesh's drawing besides its place.</summary>
    private readonly record struct PMeshKey(object? Mesh, PColor Color, object? Texture, int TextureVersion, object? Normal, int NormalVersion, float Gloss, PColor Emission);

    private readonly Dictionary<MeshView, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshView View, int Generation)> _baked = [];
    private readonly HashSet<MeshView> _inPicture = new(ReferenceEqualityComparer.Instance);

    // The picture being drawn band by band into _next, and the next band to draw.
    private readonly List<(MeshView View, int Generation)> _coming = [];
    private int _band = -1;
    private readonly List<int> _scratch = [];
    private readonly List<Track?> _seen = [];
    private int _members;
    private int _lastChange = -JoinGapFrames;
    private RenderTexture2D _target;
    private RenderTexture2D _next;

    // A scene about to be shown: its picture, drawn band by band while its load waits, and what it holds.
    private RenderTexture2D _pre;
    private readonly List<(MeshView View, Matrix4x4 World, PMeshKey Key)> _preItems = [];
    private readonly List<int> _preOrder = [];
    private int _preBand = -1;
    private Matrix4x4 _preView, _preProj;
    private Vector3 _preEye;
    private PColor _preTop, _preBottom;
    private bool _valid;
    private bool _broken;
    private bool _noSpare;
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
        Adopt(meshes);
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
        var key = KeyOf(view);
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
            t.Needed = t.Unchanged >= t.Needed ? SettleFrames : Math.Max(t.Needed, FirstSettleFrames);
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
    /// Puts the sky and settled meshes of <paramref name="order"/> into the current target, drawing
    /// the picture again first when the view or the settled meshes changed. Returns how many of
    /// <paramref name="order"/>'s first entries the copy holds (they are put first; the caller draws
    /// the rest), or -1 when the copy is not possible or not worth it here (nothing still yet, or a
    /// camera that moved since the last frame): the caller then draws everything itself.
    /// </summary>
    public int Restore(Camera camera, in Matrix4x4 view, in Matrix4x4 proj, Vector3 eye, int width, int height,
        List<int> order, int settled, SceneRenderer renderer, List<SceneRenderer.MeshItem> meshes)
    {
        var moving = view != _lastView || proj != _lastProj || eye != _lastEye;
        _lastView = view;
        _lastProj = proj;
        _lastEye = eye;
        if (_broken || settled == 0 || moving)
        {
            return -1;
        }

        var current = Rlgl.GetActiveFramebuffer();
        if (current == 0)
        {
            return -1; // drawing straight into the window: nothing to copy into
        }

        var sameView = _valid && _target.Texture.Width == width && _target.Texture.Height == height && view == _view &&
                       proj == _proj && eye == _eye && camera.Background == _top && camera.BackgroundBottom == _bottom;
        var plan = sameView ? Plan(order, settled, meshes) : Bake.Whole;
        if (plan == Bake.Bands && _noSpare)
        {
            plan = Bake.Whole; // no second target to draw bands into: the picture is drawn whole, as before
        }

        if (plan != Bake.Bands)
        {
            _band = -1;
        }

        var covered = settled;
        if (plan == Bake.Whole)
        {
            Rlgl.DrawRenderBatchActive();
            if (!Fit(ref _target, width, height))
            {
                _broken = true;
                Rlgl.EnableFramebuffer(current);
                return -1;
            }

            DrawInto(_target.Id, camera, view, proj, eye, width, height, meshes, order, settled, renderer, 0, height);
            if (_next.Id == 0 && Fit(ref _next, width, height))
            {
                // The first picture of a run also makes the second target and the one a waiting
                // scene is drawn ahead into, and draws one row of each clipped: the first drawing
                // into a new target and the first clipped drawing cost the software rasteriser
                // 5-10 ms once, here among the opening frames, not in a later frame that draws a
                // picture in bands (the first load's first band ahead: 5 ms).
                DrawInto(_next.Id, camera, view, proj, eye, width, height, meshes, order, settled, renderer, 0, 1);
                if (_pre.Id == 0 && Fit(ref _pre, width, height))
                {
                    DrawInto(_pre.Id, camera, view, proj, eye, width, height, meshes, order, settled, renderer, 0, 1);
                }
            }

            Rlgl.EnableFramebuffer(current);
            MarkDrawn(order, settled, meshes);
            _view = view;
            _proj = proj;
            _eye = eye;
            _top = camera.Background;
            _bottom = camera.BackgroundBottom;
            _valid = true;
            Rebuilds++;
        }
        else if (plan == Bake.Bands)
        {
            if (_band < 0 || !Same(_coming, order, settled, meshes))
            {
                Take(order, settled, meshes, _coming);
                _band = 0;
            }

            Rlgl.DrawRenderBatchActive();
            if (!Fit(ref _next, width, height))
            {
                // The picture shown is still whole and right: joins are drawn whole from now on.
                _noSpare = true;
                _band = -1;
                Rlgl.EnableFramebuffer(current);
                FramebufferCopy.Copy(_target.Id, current, 0, 0, width, height, FramebufferCopy.Color | FramebufferCopy.Depth);
                return PutPictureFirst(order, settled, meshes);
            }

            var (from, to) = BandRows(_band, height);
            DrawInto(_next.Id, camera, view, proj, eye, width, height, meshes, order, settled, renderer, from, to);
            Rlgl.EnableFramebuffer(current);
            if (++_band == Bands)
            {
                (_target, _next) = (_next, _target);
                SetPicture(_coming);
                _band = -1;
                Rebuilds++;
            }
            else
            {
                covered = PutPictureFirst(order, settled, meshes);
            }
        }

        FramebufferCopy.Copy(_target.Id, current, 0, 0, width, height, FramebufferCopy.Color | FramebufferCopy.Depth);
        return covered;
    }

    /// <summary>How the picture is brought up to date for this frame's settled meshes, the view being the picture's.</summary>
    internal enum Bake
    {
        /// <summary>The picture already holds exactly the settled meshes.</summary>
        Copy,

        /// <summary>Only newcomers: the old picture is shown while the new one is drawn a band a frame.</summary>
        Bands,

        /// <summary>A mesh of the picture left or changed: drawn again whole, now.</summary>
        Whole,
    }

    /// <summary>
    /// Copy when the settled meshes are the picture's, Bands when they are the picture's and more
    /// (every member still there, unchanged), else Whole (a first picture is drawn whole too).
    /// </summary>
    internal Bake Plan(List<int> order, int settled, List<SceneRenderer.MeshItem> meshes)
    {
        if (Same(_baked, order, settled, meshes))
        {
            return Bake.Copy;
        }

        if (_baked.Count == 0 || settled <= _baked.Count)
        {
            return Bake.Whole; // no picture to show meantime, or one that lost a member
        }

        var members = 0;
        for (var k = 0; k < settled; k++)
        {
            var v = meshes[order[k]].View;
            if (_inPicture.Contains(v))
            {
                if (_tracks[v].Generation != GenerationIn(v))
                {
                    return Bake.Whole;
                }

                members++;
            }
        }

        return members == _baked.Count ? Bake.Bands : Bake.Whole;
    }

    // The generation a member of the picture had when it was drawn into it.
    private int GenerationIn(MeshView v)
    {
        foreach (var (view, generation) in _baked)
        {
            if (ReferenceEquals(view, v))
            {
                return generation;
            }
        }

        return -1;
    }

    /// <summary>
    /// Reorders the first <paramref name="settled"/> entries of <paramref name="order"/> so that the
    /// picture's members come first, each group in its order; returns how many members there are.
    /// </summary>
    internal int PutPictureFirst(List<int> order, int settled, List<SceneRenderer.MeshItem> meshes)
    {
        _scratch.Clear();
        var members = 0;
        for (var k = 0; k < settled; k++)
        {
            var i = order[k];
            if (_inPicture.Contains(meshes[i].View))
            {
                order[members++] = i;
            }
            else
            {
                _scratch.Add(i);
            }
        }

        for (var k = 0; k < _scratch.Count; k++)
        {
            order[members + k] = _scratch[k];
        }

        return members;
    }

    /// <summary>Rows [from, to) of band <paramref name="band"/>: the bands split the height evenly and cover it.</summary>
    internal static (int From, int To) BandRows(int band, int height) => (band * height / Bands, (band + 1) * height / Bands);

    /// <summary>Records the settled meshes as a picture's members, marked now (for tests; <see cref="Restore"/> does this when it draws).</summary>
    internal void MarkDrawn(List<int> order, int settled, List<SceneRenderer.MeshItem> meshes)
    {
        Take(order, settled, meshes, _coming);
        SetPicture(_coming);
    }

    private void SetPicture(List<(MeshView View, int Generation)> members)
    {
        if (!ReferenceEquals(members, _baked))
        {
            _baked.Clear();
            _baked.AddRange(members);
        }

        _inPicture.Clear();
        foreach (var (v, _) in _baked)
        {
            _inPicture.Add(v);
        }
    }

    private void Take(List<int> order, int settled, List<SceneRenderer.MeshItem> meshes, List<(MeshView View, int Generation)> into)
    {
        into.Clear();
        for (var k = 0; k < settled; k++)
        {
            var v = meshes[order[k]].View;
            into.Add((v, _tracks[v].Generation));
        }
    }

    private static bool Fit(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return true;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(width, height);
        return target.Id != 0;
    }

    // Rows [from, to) of the sky and the first settled meshes, drawn into a target; the clear and the drawing stay inside them.
    private static void DrawInto(uint target, Camera camera, in Matrix4x4 view, in Matrix4x4 proj, Vector3 eye, int width, int height,
        List<SceneRenderer.MeshItem> meshes, List<int> order, int settled, SceneRenderer renderer, int from, int to)
    {
        Rlgl.EnableFramebuffer(target);
        var band = from > 0 || to < height;
        if (band)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, from, width, to - from);
        }

        SceneRenderer.DrawSky(camera, width, height);
        renderer.DrawBackdrop(camera, view, proj, eye, meshes, order, settled);
        Rlgl.DrawRenderBatchActive();
        if (band)
        {
            Rlgl.DisableScissorTest();
        }
    }

    private bool Same(List<(MeshView View, int Generation)> picture, List<int> order, int settled, List<SceneRenderer.MeshItem> meshes)
    {
        if (settled != picture.Count)
        {
            return false;
        }

        for (var k = 0; k < settled; k++)
        {
            var v = meshes[order[k]].View;
            if (!ReferenceEquals(picture[k].View, v) || picture[k].Generation != _tracks[v].Generation)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Draws a band of the picture of a scene about to be shown into a target of its own (see
    /// <see cref="SceneRenderer.Prebake"/>); true once every band is drawn. The same meshes at the
    /// same places, seen the same way, carry on where the last call left off; anything else starts again.
    /// </summary>
    public bool Prebake(Camera camera, in Matrix4x4 view, in Matrix4x4 proj, Vector3 eye, int width, int height,
        List<SceneRenderer.MeshItem> meshes, SceneRenderer renderer)
    {
        if (_broken)
        {
            return true;
        }

        var same = _preBand >= 0 && _preItems.Count == meshes.Count && view == _preView && proj == _preProj && eye == _preEye &&
                   camera.Background == _preTop && camera.BackgroundBottom == _preBottom && _pre.Texture.Width == width &&
                   _pre.Texture.Height == height;
        for (var i = 0; same && i < meshes.Count; i++)
        {
            same = ReferenceEquals(_preItems[i].View, meshes[i].View) && _preItems[i].World == meshes[i].World && _preItems[i].Key == KeyOf(meshes[i].View);
        }

        if (same && _preBand == Bands)
        {
            return true;
        }

        if (!same)
        {
            Remember(camera, view, proj, eye, meshes);
        }

        Rlgl.DrawRenderBatchActive();
        if (!Fit(ref _pre, width, height))
        {
            _preBand = -1;
            return true; // no target of its own: the scene makes its picture as it plays
        }

        _preOrder.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            _preOrder.Add(i);
        }

        // Called between frames: the target mode gives the drawing the view's size, as a frame's has.
        var (from, to) = BandRows(_preBand, height);
        Raylib.BeginTextureMode(_pre);
        DrawInto(_pre.Id, camera, view, proj, eye, width, height, meshes, _preOrder, meshes.Count, renderer, from, to);
        Raylib.EndTextureMode();
        return ++_preBand == Bands;
    }

    /// <summary>Records what a scene's picture about to be drawn holds and how it is seen; its bands start again.</summary>
    private void Remember(Camera camera, in Matrix4x4 view, in Matrix4x4 proj, Vector3 eye, List<SceneRenderer.MeshItem> meshes)
    {
        _preItems.Clear();
        foreach (var item in meshes)
        {
            _preItems.Add((item.View, item.World, KeyOf(item.View)));
        }

        (_preView, _preProj, _preEye, _preTop, _preBottom) = (view, proj, eye, camera.Background, camera.BackgroundBottom);
        _preBand = 0;
    }

    /// <summary>Records a scene's picture as drawn whole, without drawing it (for tests; <see cref="Prebake"/> draws it).</summary>
    internal void MarkPrebaked(Camera camera, List<SceneRenderer.MeshItem> meshes)
    {
        Remember(camera, Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, meshes);
        _preBand = Bands;
    }

    // A prebaked picture whose meshes show for the first time becomes the picture: its meshes are
    // tracked as settled members, at the places and looks they were drawn with.
    private void Adopt(List<SceneRenderer.MeshItem> meshes)
    {
        if (_preBand != Bands || _preItems.Count == 0 || meshes.Count == 0 || _tracks.ContainsKey(_preItems[0].View))
        {
            return;
        }

        var shown = false;
        for (var i = 0; i < meshes.Count && !shown; i++)
        {
            shown = ReferenceEquals(meshes[i].View, _preItems[0].View);
        }

        if (!shown)
        {
            return;
        }

        _coming.Clear();
        foreach (var (view, world, key) in _preItems)
        {
            _tracks[view] = new Track { World = world, Key = key, Unchanged = NewSettleFrames, Seen = _frame - 1, InSet = true };
            _coming.Add((view, 0));
        }

        (_target, _pre) = (_pre, _target);
        SetPicture(_coming);
        (_view, _proj, _eye, _top, _bottom) = (_preView, _preProj, _preEye, _preTop, _preBottom);
        _valid = true;
        _members = _preItems.Count;
        _lastChange = _frame;
        _band = -1;
        _preBand = -1;
        _preItems.Clear();
        Rebuilds++;
    }

    private static PMeshKey KeyOf(MeshView view)
    {
        var mat = view.Material;
        var normal = mat.GetTexture("_BumpMap");
        return new PMeshKey(view.Mesh, mat.Color, mat.MainTexture, mat.MainTexture?.Version ?? 0, normal, normal?.Version ?? 0, mat.Gloss, mat.Emission);
    }

    /// <summary>
    /// Makes the three targets at the view's size before the first frame and draws into each
    /// once, whole and clipped to one row, leaving no picture in them. The software rasteriser's
    /// first drawing into a new target costs it several milliseconds, and the first settled
    /// picture of a run made all three: 25-45 ms of the menu's second frame. Before the first
    /// frame the window waits for the game to start anyway.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (_broken || width <= 0 || height <= 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Touch(ref _target, width, height);
        Touch(ref _next, width, height);
        Touch(ref _pre, width, height);
        _valid = false;
        _band = -1;
        _preBand = -1;
    }

    // Called between frames: the target mode gives the drawing the target's size.
    private static void Touch(ref RenderTexture2D target, int width, int height)
    {
        if (!Fit(ref target, width, height))
        {
            return; // the picture's own drawing finds out again, and draws without it
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RColor.Blank);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, width, 1);
        Raylib.DrawRectangleGradientV(0, 0, width, height, RColor.SkyBlue, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Forgets the picture (a new scene): it is drawn again on the next frame.</summary>
    public void Invalidate()
    {
        _valid = false;
        _band = -1;
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        if (_next.Id != 0)
        {
            Raylib.UnloadRenderTexture(_next);
            _next = default;
        }

        if (_pre.Id != 0)
        {
            Raylib.UnloadRenderTexture(_pre);
            _pre = default;
        }
    }
}
