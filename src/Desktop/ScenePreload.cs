using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Desktop;

/// <summary>
/// Gets a scene that is about to be shown onto the GPU before it is: the engine asks
/// <see cref="Ready"/> at the end of each frame while a built load waits (<see cref="Engine.ReadyToShow"/>),
/// and meanwhile the old scene plays on and each frame uploads a little of the new one
/// (<see cref="GpuCache.Pump"/>). The first frame of the new scene then only draws. Inactive
/// objects are included: what a scene switches on later (an egg, a panel) is usually already in it.
/// The text sizes its texts will be drawn at are started too, when the view's size is known. Then,
/// with a <c>prebake</c>, the scene's still meshes are drawn into its first picture over a few more
/// frames (<see cref="SceneRenderer.Prebake"/>).
/// </summary>
internal sealed class ScenePreload(GpuCache cache, Fonts? fonts = null, Func<IReadOnlyList<SceneObject>, bool>? prebake = null)
{
    /// <summary>Frames a load waits at most for its uploads: a slow machine shows it anyway, uploading the rest as it draws.</summary>
    internal const int MaxFrames = 30;

    private IReadOnlyList<SceneObject>? _roots;
    private ScreenInfo? _screen;
    private int _frames;

    /// <summary>
    /// Whether the view has what it needs to draw these objects (their GPU copies and the text sizes
    /// asked for); the first call for them starts the work. With <paramref name="screen"/>, their
    /// texts' sizes are made ahead as well.
    /// </summary>
    public bool Ready(IReadOnlyList<SceneObject> roots, ScreenInfo? screen = null)
    {
        if (!ReferenceEquals(roots, _roots))
        {
            _roots = roots;
            _frames = 0;
            Ahead(roots, screen);
        }

        _frames++;
        if (_frames < MaxFrames && (cache.HasComing || fonts?.HasComing == true))
        {
            return false;
        }

        // Everything is up: the still part of the scene is drawn into its first picture, a band a frame.
        if (_frames < MaxFrames && prebake is not null && !prebake(roots))
        {
            return false;
        }

        _roots = null;
        return true;
    }

    /// <summary>
    /// Starts getting these objects onto the GPU, hidden ones included, without waiting for them:
    /// the pump uploads them over the next frames. The window does this for its first scene once
    /// its first frame is up, so that what the scene shows later (the menu egg's pieces at its
    /// burst) is not uploaded in the frame that first draws it.
    /// </summary>
    public void Ahead(IReadOnlyList<SceneObject> roots, ScreenInfo? screen = null)
    {
        _screen = screen;
        var outlines = new List<(Vector2[] Points, bool Closed, float Width, bool Opaque)>();
        foreach (var root in roots)
        {
            Ask(root, outlines);
        }

        if (outlines.Count > 0)
        {
            _ = BackgroundWork.Run(() => MakeOutlines(outlines));
        }
    }

    private void Ask(SceneObject obj, List<(Vector2[] Points, bool Closed, float Width, bool Opaque)> outlines)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshView { Mesh: { } mesh } mv:
                    cache.Prepare(mesh);
                    _ = MeshFaces.Of(mesh);
                    if (mv.Material.MainTexture is { } main)
                    {
                        cache.Prepare(main, mipmaps: true);
                        _ = MeshFaces.Opaque(main);
                    }

                    if (mv.Material.GetTexture("_BumpMap") is { } normal)
                    {
                        cache.Prepare(normal, mipmaps: true);
                    }

                    break;
                case SpriteView { Sprite: { } sprite }:
                    cache.Prepare(sprite, mipmaps: true);
                    break;
                case UiImage { Picture: { } picture }:
                    cache.Prepare(picture, mipmaps: false);
                    break;
                case UiText text when fonts is not null && _screen is not null && obj.Get<UiRect>() is { Canvas: { } canvas }:
                    fonts.Prepare(text.FontSize * canvas.ScaleTo(_screen).Y);
                    break;
                case PolygonView pv when pv.Points.Length >= 2 && pv.OutlineWidth > 0f && pv.Outline.A > 0f:
                    outlines.Add((pv.Points, pv.Closed, pv.OutlineWidth, GpuCache.ToByte(pv.Outline.A) == 255));
                    break;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Ask(obj.GetChild(i), outlines);
        }
    }

    /// <summary>The outlines' triangles, as the scene pass will ask for them (kept per points array).</summary>
    private static void MakeOutlines(List<(Vector2[] Points, bool Closed, float Width, bool Opaque)> outlines)
    {
        foreach (var (points, closed, width, opaque) in outlines)
        {
            _ = OutlineShape.Of(points, closed, width, opaque);
        }
    }
}
