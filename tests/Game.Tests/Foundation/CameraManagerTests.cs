/*
 * Checks that CameraManager moves its main and effect cameras together when it zooms or shifts
 * vertically. Each test builds both cameras with chosen sizes and heights, starts one movement,
 * and steps the headless loop while reading the values. Movements advance with game time, so
 * frames must run before anything changes, and the final values are compared exactly.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Foundation;

public sealed class CameraManagerTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    (CameraManager Manager, Camera Main, Camera Effect) Cameras(float mainSize, float effectSize, float mainY = 0, float effectY = 0)
        => _rig.Build(() =>
        {
            var main = new GameObject("Main Camera").AddComponent<Camera>();
            main.orthographicSize = mainSize;
            main.transform.localPosition = new Vector3(0, mainY, -10);
            var effect = new GameObject("Effect Camera").AddComponent<Camera>();
            effect.orthographicSize = effectSize;
            effect.transform.localPosition = new Vector3(0, effectY, -10);
            var m = new GameObject("CameraManager").AddComponent<CameraManager>();
            m._mainCam = main;
            m._effectCam = effect;
            return (m, main, effect);
        });

    /// <summary>
    /// The third row starts the cameras apart, at 8 and 3, and the effect camera must match the
    /// main one from the first frame. The last row zooms to the size already set and must stay
    /// there.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f, 5f, 0.5f)]
    [InlineData(5f, 5f, 6.75f, 0.5f)]
    [InlineData(8f, 3f, 5f, 0.5f)]
    [InlineData(5f, 5f, 5f, 0.25f)]
    public void Zoom_keeps_both_cameras_equal_on_every_frame_and_ends_at_the_target(float mainSize, float effectSize, float target, float time)
    {
        var (manager, main, effect) = Cameras(mainSize, effectSize);
        _rig.Run.Frame();
        manager.DoZoom(target, time);

        int frames = 0;
        // Starting from the main camera's size makes the first frame count too: a zoom that began
        // at the effect camera's size would be judged against this value.
        float previous = mainSize;
        // Sixty frames must outlast the longest zoom in the rows, 0.5 seconds, because the target
        // is then compared without tolerance.
        while (frames < 60)
        {
            _rig.Run.Frame();
            frames++;
            Assert.Equal(main.orthographicSize, effect.orthographicSize);
            // Starts from the main camera and moves one way only.
            Assert.True(MathF.Abs(target - main.orthographicSize) <= MathF.Abs(target - previous) + 1e-5f);
            previous = main.orthographicSize;
        }
        Assert.Equal(target, main.orthographicSize);
        Assert.Equal(target, effect.orthographicSize);
    }

    [Fact]
    public void Zoom_runs_in_game_time()
    {
        var (manager, main, effect) = Cameras(8, 8);
        _rig.Run.Frame();
        // Time is stopped before the zoom starts, so forty frames leave the size at 8. Once the
        // scale is back at 1, the same number of frames completes the zoom, which shows it was
        // held and not lost.
        Time.timeScale = 0;
        manager.DoZoom(5, 0.5f);
        _rig.Run.Frame(40);
        Assert.Equal(8, main.orthographicSize);
        Time.timeScale = 1;
        _rig.Run.Frame(40);
        Assert.Equal(5, main.orthographicSize);
        Assert.Equal(5, effect.orthographicSize);
    }

    /// <summary>
    /// The heights include fractions such as 0.5, which would come out wrong if the movement
    /// rounded to whole units. The third row starts the cameras at different heights, and both must
    /// still end at the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0f, 1.2f, 0.5f)]
    public void Vertical_move_takes_both_cameras_to_the_height_unsnapped(float mainY, float effectY, float target)
    {
        var (manager, main, effect) = Cameras(5, 5, mainY, effectY);
        _rig.Run.Frame();
        manager.DoMoveY(target, 0.5f);
        _rig.Run.Frame(10);
        // Min and Max make the range valid for upward and downward moves alike. Only the main
        // camera is checked here, since the effect camera may start outside the range, as with 1.2
        // against 0 to 0.5.
        Assert.InRange(main.transform.localPosition.Y, MathF.Min(mainY, target), MathF.Max(mainY, target));
        // Added to the ten frames already run, this covers the full half second of the move.
        _rig.Run.RunSeconds(0.5);
        Assert.Equal(target, main.transform.localPosition.Y);
        Assert.Equal(target, effect.transform.localPosition.Y);
        Assert.Equal(-10, main.transform.localPosition.Z);
    }
}
