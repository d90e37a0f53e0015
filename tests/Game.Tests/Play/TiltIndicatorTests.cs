/*
 * Plays the game headless under a chosen tilt and reads the phone outline and its key hint
 * straight from the live scene. The rig already stands in a DIY drink when a test begins, so the
 * outline is on screen from the start. A test sets the tilt or adds an input stage, steps a few
 * frames so the input reaches the indicator, and then checks rotation, height or visibility.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Platform.Tilt;

namespace Fizzwell.Game.Tests.Play;

public sealed class TiltIndicatorTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    RectTransform Phone => EngineObject.FindFirstObjectByType<UITiltIndicator>()!._phone!;

    /// <summary>
    /// The rows agree with degrees = atan2(-x, -y) and height = the in-plane share of the vector's
    /// length, with 0.25 as the floor: (-0.5, -0.5, 0) gives 45 and 0.707 / 0.707 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, 1f)]          // upright
    [InlineData(1f, 0f, 0f, -90f, 1f)]         // top to the right: a quarter turn clockwise
    [InlineData(-0.5f, -0.5f, 0f, 45f, 1f)]
    [InlineData(0f, -0.6f, 0.8f, 0f, 0.6f)]    // leaning back shortens it
    [InlineData(0f, -0.01f, 1f, 0f, 0.25f)]    // flat on the table: as short as it gets
    [InlineData(0f, 0f, 0f, 0f, 1f)]           // no reading: upright
    [InlineData(float.NaN, 0f, 0f, 0f, 1f)]
    public void The_phone_outline_turns_with_the_roll_and_shortens_with_the_pitch(float x, float y, float z, float degrees, float height)
    {
        _rig.Tilt = new Vector3(x, y, z);
        _rig.Run.Frame(2);
        var phone = Phone;
        Assert.True(phone.gameObject.activeInHierarchy);
        Assert.Equal(degrees, Angle(phone.localRotation), 2);
        Assert.Equal(height, phone.localScale.Y, 3);
        Assert.Equal(1f, phone.localScale.X);
    }

    [Fact]
    public void It_shows_only_while_a_drink_is_made()
    {
        var phone = Phone;
        _rig.Panel.Back_OnClick();
        _rig.Run.Frame(3);
        Assert.False(phone.gameObject.activeInHierarchy);
        _rig.Start(TypeMode.DIY, PlayRig.Cocktail(1));
        _rig.Run.Frame(2);
        Assert.True(phone.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(true, true)]     // the keys turn the phone: their hint is shown beside it
    [InlineData(false, false)]   // nothing the keys could turn: no hint
    public void The_key_hint_shows_beside_the_phone_while_the_keys_tilt_it_and_a_drink_is_made(bool virtualPhone, bool shown)
    {
        var indicator = EngineObject.FindFirstObjectByType<UITiltIndicator>()!;
        using var tilt = new DeviceTilt(null);
        if (virtualPhone) _rig.Game.Run.Runtime.InputStages.Add(tilt);
        _rig.Run.Frame(2);
        Assert.Equal(shown, indicator._keyHint!.activeInHierarchy);
        _rig.Panel.Back_OnClick();
        _rig.Run.Frame(3);
        Assert.False(indicator._keyHint.activeInHierarchy);
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(1));
        _rig.Run.Frame(2);
        Assert.Equal(shown, indicator._keyHint.activeInHierarchy);
        // Taken out here because the using declaration disposes the stage before the rig shuts the
        // runtime down.
        _rig.Game.Run.Runtime.InputStages.Remove(tilt);
    }

    /// <summary>
    /// Holds for a turn about z alone, where Z = sin(a/2) and W = cos(a/2): Z = -0.707, W = 0.707
    /// gives -90.
    /// </summary>
    static float Angle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
}
