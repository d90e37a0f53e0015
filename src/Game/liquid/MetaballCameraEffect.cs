using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>
/// The full-screen form of the liquid: the camera it sits on renders the particles into
/// <see cref="buffer"/>; after that camera has drawn, the background image is laid on the screen and
/// the particle image drawn over it through the cut-out material. A camera that draws to the screen
/// must come before this one (lower depth), as it is the one that clears the screen.
/// </summary>
public class MetaballCameraEffect : Behaviour
{
    public Material? cutOutMaterial;
    public Camera? bgCamera;
    public RenderTexture? bgTargetTexture;
    public RenderTexture? buffer;

    Camera? _camera;
    Action<Camera, IRenderer>? _onRendered;

    public void Restart()
    {
        var backend = Runtime.Current.Backend;
        int w = backend.ScreenWidth, h = backend.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        bgTargetTexture?.Release();
        bgTargetTexture = new RenderTexture(w, h, "bgTargetTexture");
        if (bgCamera != null) bgCamera.targetTexture = bgTargetTexture;
        _camera ??= GetComponent<Camera>();
        buffer?.Release();
        buffer = new RenderTexture(w, h, "MetaballSource");
        if (_camera != null) _camera.targetTexture = buffer;
    }

    protected override void OnEnable()
    {
        _camera ??= GetComponent<Camera>();
        Restart();
        _onRendered ??= OnCameraRendered;
        Runtime.Current.Render.CameraRendered += _onRendered;
    }

    protected override void Start()
    {
        if (cutOutMaterial?.shader == null || !cutOutMaterial.shader.isSupported)
        {
            Log.Warning($"MetaballCameraEffect on {gameObject.name}: the cut-out shader is not supported; the effect is off.");
            enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (_onRendered != null) Runtime.Current.Render.CameraRendered -= _onRendered;
        // Back to drawing straight to the screen, so the liquid still shows without the effect.
        if (_camera != null && _camera.targetTexture == buffer) _camera.targetTexture = null;
    }

    protected override void OnDestroy()
    {
        bgTargetTexture?.Release();
        buffer?.Release();
    }

    void OnCameraRendered(Camera camera, IRenderer r)
    {
        if (camera != _camera || buffer == null || camera.targetTexture != buffer) return;
        // The source image is complete: draw the result onto the screen.
        r.EndRenderTarget();
        if (bgTargetTexture != null) Graphics.Blit(r, bgTargetTexture);
        Graphics.Blit(r, buffer, cutOutMaterial);
    }
}
