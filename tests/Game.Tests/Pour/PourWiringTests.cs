/*
 * Takes one wired field away from a built pour scene, plays two drinks of four buttons through it
 * and counts the errors logged. Each drink runs in order: set up, press and release every button,
 * page the row, pour automatically and stop, move and query the water, clear it, remove it.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Pour;

/// <summary>A scene builder that forgot a field gets one error naming it, and the game goes on.</summary>
public sealed class PourWiringTests : IDisposable
{
    readonly PourTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    public enum Missing { Template, Carousel, CarouselRow, Arrows, ButtonSpawner, ButtonImage }

    [Theory]
    // what is missing, the error, how many in two drinks of four buttons: once per drink or once per object
    [InlineData(Missing.Template, "_waterSpawmerTemplate is not set", 2)]
    [InlineData(Missing.Carousel, "_waterContain is not set", 2)]
    [InlineData(Missing.CarouselRow, "_cointain is not set", 1)]
    [InlineData(Missing.Arrows, "are not set; the row cannot page", 1)]
    [InlineData(Missing.ButtonSpawner, "_spawner is not set", 8)]
    [InlineData(Missing.ButtonImage, "_imgColor is not set", 8)]
    public void A_missing_field_is_reported_once_and_pouring_goes_on_without_it(Missing missing, string message, int reports)
    {
        var c = _rig.Controller;
        switch (missing)
        {
            case Missing.Template: c._waterSpawmerTemplate = null; break;
            case Missing.Carousel: c._waterContain = null; break;
            case Missing.CarouselRow: _rig.Carousel._cointain = null; break;
            case Missing.Arrows: _rig.Carousel._btnNext = null; break;
            // The button cases change the template before the first drink, so the buttons made
            // from it lack the field too: 4 buttons in 2 drinks give 8 reports.
            case Missing.ButtonSpawner: _rig.Rig.Template._spawner = null; break;
            case Missing.ButtonImage: _rig.Rig.Template._imgColor = null; break;
        }

        for (int drink = 0; drink < 2; drink++)
        {
            var buttons = _rig.Drink(4);
            // Drink returns an empty array when the controller has no spawners, and the calls
            // after this loop still run.
            foreach (var b in buttons)
            {
                b.OnPointerDown();
                _rig.Run.Frame(3);
                b.OnPointerUp();
            }
            _rig.Carousel.Next_OnClick();
            _rig.Controller.AutoSpawn();
            _rig.Controller.StopSpawn();
            _rig.Controller.SetParentWater(_rig.Canvas.transform);
            _rig.Controller.IsClearAll();
            _rig.Controller.ClearWater();
            _rig.Run.Frame();
            _rig.Controller.RemoveWater();
            _rig.Run.Frame();
        }

        var errors = _rig.Logs.Lines.Where(l => l.Level >= LogLevel.Error).ToList();
        // A different error that follows from the missing field fails here. An empty list would
        // pass, which the count below catches.
        Assert.All(errors, l => Assert.Contains(message, l.Message));
        Assert.Equal(reports, errors.Count);
    }
}
