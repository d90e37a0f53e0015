/*
 * Checks how the tilt reading becomes 2D gravity: direction from x and y, strength fixed, and
 * updates made while a drink is in progress. Readings enter through PlayRig.Tilt, and the result
 * is read from the global Physics2D.gravity after a few frames.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Play;

public sealed class TiltGravityTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The x and y parts are scaled to length one, then to 9.81: (0.3, -0.4) has length 0.5,
    /// becomes (0.6, -0.8) and gives (5.886, -7.848).
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, -9.81f)]        // upright
    [InlineData(1f, 0f, 9.81f, 0f)]          // a quarter turn
    [InlineData(-0.5f, 0f, -9.81f, 0f)]      // the other way, half a g: still full strength
    [InlineData(0.3f, -0.4f, 5.886f, -7.848f)]
    [InlineData(0f, 0f, 0f, 0f)]             // free fall or no sensor
    [InlineData(1e-5f, 0f, 0f, 0f)]          // at the threshold: none
    [InlineData(0f, -2e-5f, 0f, -9.81f)]     // just above it: full strength
    public void Gravity_follows_the_normalised_tilt_at_full_strength(float x, float y, float gx, float gy)
    {
        // The constant z of 0.7 must not weaken the result, since z takes no part in the scaling.
        _rig.Tilt = new Vector3(x, y, 0.7f);
        _rig.Run.Frame(2);
        // The controller hands out the raw reading; the scaling shows up in the gravity alone.
        Assert.Equal(new Vector2(x, y), AccelerationController.I!.GetAccleration());
        var g = Physics2D.gravity;
        Assert.Equal(gx, g.X, 3);
        Assert.Equal(gy, g.Y, 3);
    }

    [Fact]
    public void Without_a_drink_gravity_keeps_its_last_value()
    {
        _rig.Tilt = new Vector3(1f, 0f, 0f);
        _rig.Run.Frame(2);
        _rig.Panel.Back_OnClick();
        // This upward tilt arrives after leaving the drink, so gravity must still point right, as
        // the first tilt set it.
        _rig.Tilt = new Vector3(0f, 1f, 0f);
        _rig.Run.Frame(5);
        Assert.Equal(new Vector2(9.81f, 0f), Physics2D.gravity);
    }

    [Fact]
    public void A_garbage_reading_counts_as_upright_with_one_warning()
    {
        _rig.Tilt = new Vector3(float.NaN, 0f, 0f);
        _rig.Run.Frame(10);
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.gravity);
        // Ten frames read the same NaN, yet it is logged once.
        Assert.Equal(1, _rig.Logged("tilt reading is not a number"));
    }
}
