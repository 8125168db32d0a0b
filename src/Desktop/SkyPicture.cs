using Eggbloom.Platform;
using Raylib_cs;
using PColor = Eggbloom.Platform.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// The sky gradient with a cleared depth buffer, drawn once and copied into the view each frame.
/// The gradient fills the view and hangs on the screen, not the world, so it does not change while
/// the camera moves; under a software rasteriser a clear and a full-view quad cost about 2 ms, the
/// copy about a tenth of that.
/// </summary>
internal sealed class SkyPicture : IDisposable
{
    private RenderTexture2D _target;
    private PColor _top, _bottom;
    private bool _valid;
    private bool _broken;

    /// <summary>Times the gradient was drawn again (for the bench).</summary>
    public int Redraws { get; private set; }

    /// <summary>Puts the sky into the current target and clears its depth.</summary>
    public void Put(Camera camera, int width, int height)
    {
        var current = Rlgl.GetActiveFramebuffer();
        if (_broken || current == 0)
        {
            SceneRenderer.DrawSky(camera, width, height);
            return;
        }

        if (!_valid || _target.Texture.Width != width || _target.Texture.Height != height || camera.Background != _top ||
            camera.BackgroundBottom != _bottom)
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
                    SceneRenderer.DrawSky(camera, width, height);
                    return;
                }
            }

            Rlgl.EnableFramebuffer(_target.Id);
            SceneRenderer.DrawSky(camera, width, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(current);
            _top = camera.Background;
            _bottom = camera.BackgroundBottom;
            _valid = true;
            Redraws++;
        }

        FramebufferCopy.Copy(_target.Id, current, 0, 0, width, height, FramebufferCopy.Color | FramebufferCopy.Depth);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
