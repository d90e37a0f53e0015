/*
 * Checks how the slide, scale and fade animations of UI elements start, end and get interrupted.
 * Element builds an object with an Image and one animation whose hidden and shown values are
 * known; a test then calls Show or Hide, advances frames and reads the position, scale or colour.
 * Progress is checked by ranges while an animation runs and by exact values once it is over.
 * Frames last a sixtieth of a second, which is what the bounds for a single frame rest on.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.UI;

public sealed class ElementAnimTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each pair differs in a way that one number can show: 1200 units of Y for the slide, 0.5 to 1
    /// in X for the scale, and alpha 0 to 1 for the fade.
    /// </summary>
    static readonly Vector3 HidePos = new(0, -1000, 0), ShowPos = new(0, 200, 0);
    static readonly Vector3 HideScale = new(0.5f, 0.5f, 1), ShowScale = Vector3.One;
    static readonly Color HideColor = new(1, 1, 1, 0), ShowColor = new(1, 1, 1, 1);

    T Element<T>(float duration = 0.2f, GameObject? parent = null) where T : UIElementAnim, new() => _rig.Build(() =>
    {
        var root = parent ?? GameObject.CreateUI("Canvas");
        var go = GameObject.CreateUI("Element", root.transform);
        go.AddComponent<Image>().color = ShowColor;
        var e = go.AddComponent<T>();
        e.Duration = duration;
        // Each kind has its own fields for the end values; in UIScale, _hidePos and _showPos take
        // scales. The element starts out looking shown, so a jump to the hidden value can be
        // noticed.
        switch (e)
        {
            case UIMove m: m._hidePos = HidePos; m._showPos = ShowPos; ((RectTransform)go.transform).anchoredPosition3D = ShowPos; break;
            case UIScale s: s._hidePos = HideScale; s._showPos = ShowScale; break;
            case UIFade f: f._hideValue = HideColor; f._showValue = ShowColor; break;
        }
        return e;
    });

    static RectTransform Rt(Component c) => (RectTransform)c.transform;

    [Fact]
    public void Show_jumps_a_resting_slide_to_its_hidden_place_and_slides_back_over_the_duration()
    {
        var move = Element<UIMove>();
        move.Show();
        _rig.Run.Frame();
        // A linear slide would cover 1200 / 12 = 100 units in this frame and stand at -900; the
        // bound of -880 leaves a little slack.
        float y = Rt(move).anchoredPosition.Y;
        // one frame of 0.2 s: a twelfth of the way up
        Assert.InRange(y, -1000f, -1000f + 1200f / 10f);
        _rig.Run.RunSeconds(0.1);
        // Seven of the twelve frames have run, which puts a linear slide near -300.
        Assert.InRange(Rt(move).anchoredPosition.Y, -500f, 100f);
        _rig.Run.RunSeconds(0.15);
        Assert.Equal(ShowPos, Rt(move).anchoredPosition3D);
    }

    [Fact]
    public void Hide_right_after_show_wins_and_starts_from_the_shown_place()
    {
        var move = Element<UIMove>();
        // Starting at the hidden place makes the jump visible: after Hide and one frame the
        // element must be near 200, at 80 or above, though it stood at -1000.
        Rt(move).anchoredPosition3D = HidePos;
        move.Show();
        move.Hide();
        _rig.Run.Frame();
        Assert.InRange(Rt(move).anchoredPosition.Y, 200f - 1200f / 10f, 200f);
        _rig.Run.RunSeconds(0.3);
        Assert.Equal(HidePos, Rt(move).anchoredPosition3D);
    }

    [Theory]
    [InlineData(typeof(UIMove))]
    [InlineData(typeof(UIScale))]
    [InlineData(typeof(UIFade))]
    public void With_duration_zero_the_end_value_is_reached_on_the_next_update(Type kind)
    {
        UIElementAnim e = kind == typeof(UIMove) ? Element<UIMove>(0f) : kind == typeof(UIScale) ? Element<UIScale>(0f) : Element<UIFade>(0f);
        // All three properties are set to hidden values whatever the kind, so the end value found
        // later can only come from the animation.
        Rt(e).anchoredPosition3D = HidePos;
        Rt(e).localScale = HideScale;
        e.GetComponent<Image>()!.color = HideColor;
        e.Show();
        _rig.Run.Frame();
        if (e is UIMove) Assert.Equal(ShowPos, Rt(e).anchoredPosition3D);
        if (e is UIScale) Assert.Equal(ShowScale, Rt(e).localScale);
        if (e is UIFade) Assert.Equal(ShowColor, e.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData(typeof(UIMove))]
    [InlineData(typeof(UIScale))]
    [InlineData(typeof(UIFade))]
    public void Show_and_hide_under_an_inactive_parent_change_nothing(Type kind)
    {
        var parent = _rig.Build(() => GameObject.CreateUI("Parent"));
        UIElementAnim e = kind == typeof(UIMove) ? Element<UIMove>(0.2f, parent) : kind == typeof(UIScale) ? Element<UIScale>(0.2f, parent) : Element<UIFade>(0.2f, parent);
        var pos = Rt(e).anchoredPosition3D;
        var scale = Rt(e).localScale;
        var color = e.GetComponent<Image>()!.color;
        // The element's own active flag stays on; it is inactive just through its parent, so a
        // check of its own flag alone would not be enough.
        parent.SetActive(false);
        e.Show();
        e.Hide();
        parent.SetActive(true);
        _rig.Run.RunSeconds(0.3);
        // More time than the 0.2 s duration has passed since the parent came back, so a postponed
        // start would have been seen. The null Tweener shows that none was created.
        Assert.Null(e.Tweener);
        Assert.Equal((pos, scale, color), (Rt(e).anchoredPosition3D, Rt(e).localScale, e.GetComponent<Image>()!.color));
    }

    [Fact]
    public void A_fade_plays_whole_from_the_hidden_colour_at_every_show_and_hide_leaves_the_colour()
    {
        var fade = Element<UIFade>();
        var img = fade.GetComponent<Image>()!;
        // The second round begins with the colour already shown, so it proves that Show goes back
        // to the hidden colour each time. A linear fade reaches alpha 0.083 in one frame, under
        // the 0.1 allowed.
        for (int round = 0; round < 2; round++)
        {
            fade.Hide();
            _rig.Run.Frame();
            Assert.Equal(ShowColor, img.color);
            fade.Show();
            _rig.Run.Frame();
            Assert.InRange(img.color.a, 0f, 0.1f);
            _rig.Run.RunSeconds(0.25);
            Assert.Equal(ShowColor, img.color);
        }
    }

    [Fact]
    public void A_scale_disabled_half_way_keeps_its_scale_and_starts_from_hidden_when_shown_again()
    {
        var scale = Element<UIScale>(0.4f);
        scale.Show();
        _rig.Run.RunSeconds(0.2);
        scale.gameObject.SetActive(false);
        var halfway = Rt(scale).localScale;
        Assert.InRange(halfway.X, 0.6f, 0.9f);
        // Only 0.2 s of the animation was left, so an unchanged scale after 0.5 s means that
        // disabling stopped it.
        _rig.Run.RunSeconds(0.5);
        Assert.Equal(halfway, Rt(scale).localScale);

        scale.gameObject.SetActive(true);
        scale.Show();
        _rig.Run.Frame();
        // One frame of 0.4 s adds about 0.02 to the hidden 0.5. Going on from the halfway scale,
        // near 0.75, would miss this range.
        Assert.InRange(Rt(scale).localScale.X, 0.5f, 0.55f);
    }

    [Fact]
    public void A_slide_goes_on_to_its_end_while_its_object_is_inactive_and_destroying_stops_it_where_it_stands()
    {
        var move = Element<UIMove>(0.4f);
        move.Show();
        _rig.Run.RunSeconds(0.1);
        move.gameObject.SetActive(false);
        // Together with the first 0.1 s this exceeds the 0.4 s duration. Unlike the scale, the
        // slide keeps running while its object is inactive.
        _rig.Run.RunSeconds(0.4);
        Assert.Equal(ShowPos, Rt(move).anchoredPosition3D);

        move.gameObject.SetActive(true);
        move.Hide();
        _rig.Run.RunSeconds(0.2);
        // The transform is fetched first because just the animation component is destroyed; the
        // object and its RectTransform live on and can still be read.
        var rt = Rt(move);
        var where = rt.anchoredPosition3D;
        EngineObject.DestroyImmediate(move);
        _rig.Run.RunSeconds(0.4);
        Assert.Equal(where, rt.anchoredPosition3D);
        Assert.False(Tweens.IsTweening(rt));
    }
}
