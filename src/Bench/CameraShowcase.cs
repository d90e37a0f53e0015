using System.Globalization;
using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game;
using Fizzwell.Platform.Camera;

namespace Fizzwell.Bench;

/// <summary>
/// The camera background to look at without a webcam: the gameplay scene's camera background fed by
/// a test-pattern camera whose sensor is turned 90 degrees and mirrored top to bottom, as a phone's
/// back camera reports it. Corrected, the pattern stands upright over the whole view: red top left,
/// green top right, blue bottom left, yellow bottom right, with a glass drawn in front of it.
/// </summary>
public static class CameraShowcase
{
    public const string DeviceName = "Test pattern camera";

    public static int Run(Runtime rt, string? screenshotPath, TextWriter output)
    {
        var art = new ArtLibrary();
        var cameras = new TestPatternCameras(new WebCamDevice(DeviceName, isFrontFacing: false))
        {
            // A portrait picture from a sensor lying on its side: its frames are 1280 x 720.
            UprightWidth = 720, UprightHeight = 1280, Rotation = 90, Mirrored = true,
        };
        var previous = WebCamTexture.source;
        WebCamTexture.source = cameras;
        try
        {
            rt.Build(() =>
            {
                var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
                camGo.transform.position = new Vector3(0, 0, -10);
                var cam = camGo.AddComponent<Camera>();
                cam.orthographicSize = 5f;
                ViewBackdrop.Add(art);
                GameplayScene.CameraBackground(cam, art);
                // In front of the picture, as the drink is.
                var glass = new GameObject("Glass");
                var sr = glass.AddComponent<SpriteRenderer>();
                sr.sprite = art.Get("ui/icon_glass.svg");
                sr.size = new Vector2(2.4f, 2.4f);
                return cam;
            });
            Showcase.Frames(rt, 2);
            var bg = BGController.I!;
            bg.ChangeBG();
            Showcase.Frames(rt, 3);
            var native = NativeCameraController.I!;
            var cam = native.backCam!;
            var raw = bg._rawImage!.rectTransform;
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine($"camera showcase: {rt.Backend.ScreenWidth}x{rt.Backend.ScreenHeight}");
            output.WriteLine(string.Format(inv, "stream {0} x {1}, aspect {2}, rotation {3}, mirrored {4}; frames {5}",
                cam.width, cam.height, bg._aspectRatioFitter!.aspectRatio, cam.videoRotationAngle, cam.videoVerticallyMirrored, cam.FrameCount));
            output.WriteLine(string.Format(inv, "raw image scale ({0}, {1}, {2}), rotation z {3}",
                raw.localScale.X, raw.localScale.Y, raw.localScale.Z, Signed(raw.localEulerAngles.Z)));
            return ShowcaseShot.Take(rt, screenshotPath, output);
        }
        finally { WebCamTexture.source = previous; }
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
