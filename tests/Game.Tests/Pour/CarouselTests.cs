/*
 * Checks the row of pour buttons as a carousel: where the buttons stand, when the arrows show or
 * are disabled, how paging moves the row and which buttons take presses. A drink is set up through
 * PourTestRig, arrows are clicked as real pointer presses, and positions are compared in multiples
 * of the button spacing. IdCenter, the index of the button in the middle slot, changes with the
 * click, while the row slides there over the following quarter second. Position checks therefore
 * need time to pass first.
 */
using System.Numerics;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Pour;

public sealed class CarouselTests : IDisposable
{
    readonly PourTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    const float S = PourRig.Space;

    Button Next => _rig.Carousel._btnNext!;
    Button Previous => _rig.Carousel._btnPrevious!;

    float[] Xs() => _rig.Carousel.AllWaters.Select(r => r.anchoredPosition.X).ToArray();

    /// <summary>
    /// Goes through the pointer rather than calling the handler, so a disabled or hidden arrow
    /// ignores it as it would for a player.
    /// </summary>
    void Click(Button b)
    {
        _rig.Press((RectTransform)b.transform);
        _rig.Release();
    }

    /// <summary>
    /// Compares with a tolerance of 0.01 because a slide ends on computed floats; a differing count
    /// fails first.
    /// </summary>
    static void Near(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - actual[i]) < 0.01f, $"button {i}: {actual[i]}, expected {expected[i]}");
    }

    [Theory]
    // colours, x of each button in units of the spacing, whether the arrows show
    [InlineData(0, new float[0], false)]
    [InlineData(1, new[] { 0f }, false)]
    [InlineData(2, new[] { -0.5f, 0.5f }, false)]
    [InlineData(3, new[] { -1f, 0f, 1f }, false)]
    [InlineData(4, new[] { -1f, 0f, 1f, 2f }, true)]
    [InlineData(6, new[] { -1f, 0f, 1f, 2f, 3f, 4f }, true)]
    public void Set_up_places_the_row_around_the_middle_slot_and_shows_the_arrows_only_from_four(int colours, float[] slots, bool arrows)
    {
        // From three buttons up, button i starts at (i - 1) spacings, which puts index 1 in the
        // middle. One or two buttons are centred instead, two of them at -0.5 and 0.5.
        _rig.Drink(colours);
        Near(slots.Select(x => x * S).ToArray(), Xs());
        Assert.All(_rig.Carousel.AllWaters, r => Assert.Equal(UIWaterContain.RowY, r.anchoredPosition.Y));
        // The centre index starts at 1 even when the drink has no button or just one.
        Assert.Equal(1, _rig.Carousel.IdCenter);
        Assert.Equal(arrows, Next.gameObject.activeSelf);
        Assert.Equal(arrows, Previous.gameObject.activeSelf);
        if (arrows)
        {
            Assert.True(Next.interactable);
            Assert.False(Previous.interactable);
        }
    }

    [Fact]
    public void With_four_buttons_one_page_each_way_slides_in_a_quarter_second()
    {
        _rig.Drink(4);
        Click(Next);
        Assert.Equal(2, _rig.Carousel.IdCenter);
        // With four buttons the centre can be 1 or 2, so a single page already reaches the right
        // end.
        Assert.False(Next.interactable);
        Assert.True(Previous.interactable);

        // The release frame started the slide; it ends 0.25 s later, not before.
        _rig.Run.RunSeconds(0.2);
        var mid = Xs();
        // The third button travels from one spacing to 0, so a value strictly between them shows a
        // slide in progress and not a jump.
        Assert.True(mid[2] > 0.5f && mid[2] < S, $"half-way the third button stands at {mid[2]}");
        _rig.Run.RunSeconds(0.05);
        // With index 2 in the middle, button i stands at (i - 2) spacings.
        Near(new[] { -2 * S, -S, 0, S }, Xs());
        Assert.Equal(UIWaterContain.RowY, _rig.Carousel.AllWaters[2].anchoredPosition.Y);

        Click(Previous);
        Assert.Equal(1, _rig.Carousel.IdCenter);
        Assert.True(Next.interactable);
        Assert.False(Previous.interactable);
        _rig.Run.RunSeconds(0.25);
        Near(new[] { -S, 0, S, 2 * S }, Xs());
    }

    [Fact]
    public void With_seven_buttons_next_pages_four_times_then_stops_at_the_right_end()
    {
        _rig.Drink(7);
        // The clicks do not wait for the slide to finish, so paging must count each one even while
        // the row is moving. Four steps take the centre from 1 to 5, the last index but one.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Next.interactable);
            Click(Next);
        }
        Assert.Equal(5, _rig.Carousel.IdCenter);
        Assert.False(Next.interactable);
        Assert.True(Next.gameObject.activeSelf, "at the end the arrow stays, only disabled");

        Click(Next);
        Assert.Equal(5, _rig.Carousel.IdCenter);
        _rig.Run.RunSeconds(0.3);
        // However many pages were requested during the slide, the row ends at (i - 5) spacings,
        // with the last button in the right slot.
        Near(new[] { -5f, -4f, -3f, -2f, -1f, 0f, 1f }.Select(x => x * S).ToArray(), Xs());

        // Back to the left end: previous stops there.
        for (int i = 0; i < 4; i++) Click(Previous);
        Assert.Equal(1, _rig.Carousel.IdCenter);
        Assert.False(Previous.interactable);
        Click(Previous);
        Assert.Equal(1, _rig.Carousel.IdCenter);
    }

    [Fact]
    public void A_new_drink_after_paging_to_the_end_starts_again_at_the_first_page()
    {
        _rig.Drink(5);
        // Five buttons allow the centres 1 to 3, so two pages reach the end and disable the arrow.
        // Both the index and the arrow state must be reset by the next drink.
        Click(Next);
        Click(Next);
        Assert.False(Next.interactable);
        _rig.Controller.RemoveWater();
        _rig.Run.Frame();

        _rig.Drink(6);
        Assert.Equal(1, _rig.Carousel.IdCenter);
        Assert.True(Next.interactable);
        Assert.False(Previous.interactable);
        Near(new[] { -1f, 0f, 1f, 2f, 3f, 4f }.Select(x => x * S).ToArray(), Xs());
    }

    [Fact]
    public void Fewer_than_four_colours_do_not_page_where_the_arrows_would_be()
    {
        _rig.Drink(6);
        // The position is taken while the arrow is showing, since the three-colour drink hides it.
        var nextAt = _rig.ScreenOf((RectTransform)Next.transform);
        _rig.Controller.RemoveWater();
        _rig.Run.Frame();
        _rig.Drink(3);
        Assert.False(Next.gameObject.activeSelf);

        // Presses the bare spot where the arrow was; the hidden button must neither catch the
        // press nor page.
        _rig.PressAt(nextAt);
        _rig.Release();
        _rig.Run.RunSeconds(0.3);
        Assert.Equal(1, _rig.Carousel.IdCenter);
        Near(new[] { -S, 0, S }, Xs());
    }

    [Fact]
    public void Pages_play_no_sound()
    {
        _rig.Drink(4);
        var voices = new List<Fizzwell.Engine.Audio.AudioVoiceInfo>();
        Click(Next);
        // A frame more gives a sound started by the click time to appear among the active voices.
        _rig.Run.Frame();
        _rig.Device.GetActiveVoices(voices);
        Assert.Empty(voices);
    }

    [Fact]
    public void Only_the_three_slots_show_and_take_presses()
    {
        var buttons = _rig.Drink(4);
        var mask = _rig.Carousel.GetComponentInChildren<RectMask2D>()!;
        // The fourth button stands right of the mask; its left edge, above the arrow, would still be on the screen.
        var fourth = _rig.ScreenOf((RectTransform)buttons[3].transform, new Vector2(-PourRig.ButtonSize * 0.5f + 5f, 80f));
        Assert.True(fourth.X < _rig.Run.Backend.ScreenWidth);
        Assert.Null(EventSystem.current.RaycastAt(fourth));
        Assert.False(mask.Contains(_rig.Canvas.ScreenToCanvas(fourth)));
        // The middle one takes the pointer, through its disc and gloss.
        Assert.Same(buttons[1].gameObject, EventSystem.current.RaycastAt(_rig.ScreenOf((RectTransform)buttons[1].transform)));
    }
}
