/*
 * Checks that an open planner follows the units setting: wall and floor labels must change at the
 * next frame after a choice, without any change to the room. It also checks that rebuilding labels
 * whose numbers stay the same costs no memory. Both tests set the units through the setting of the
 * planner's world and step once, so the labels are up to date before they are read or measured.
 */
using Kavrin.App.Settings;
using Kavrin.App.Tests.Planner.Module2Tests;
using Module2;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.Settings;

[Collection(AppSingletons.Name)]
public sealed class UnitsInPlannerTests : IDisposable
{
    private readonly PlannerApp _planner = new();

    public void Dispose() => _planner.Dispose();

    /// <summary>
    /// The wall lengths come first, in the order of the view's walls, and the floor area last; the
    /// expected arrays rely on that order.
    /// </summary>
    private string[] Labels() =>
    [
        .. _planner.View.Walls.Select(w => w.sizeLabel!.Value),
        _planner.World.FindObjectOfType<FloorGenerator>()!.label!.Value,
    ];

    [Fact]
    public void The_open_planner_shows_its_lengths_and_area_in_the_units_chosen_from_the_next_frame()
    {
        var units = UnitsSetting.Of(_planner.World);
        units.Set(LengthUnits.Metric);
        _planner.App.Step();
        Assert.Equal(["420 cm", "360 cm", "420 cm", "360 cm", "15.1 m²"], Labels());

        // nothing in the room moved, so only the units can change the texts
        units.Set(LengthUnits.Imperial);
        _planner.App.Step();
        // Inches are rounded to the nearest whole: 360 cm is 141.7, so 142, or 11' 10". The area
        // is 4.2 × 3.6 = 15.12 m², or 162.8 ft².
        Assert.Equal(["13' 9\"", "11' 10\"", "13' 9\"", "11' 10\"", "162.8 ft²"], Labels());

        units.Set(LengthUnits.Metric);
        _planner.App.Step();
        Assert.Equal(["420 cm", "360 cm", "420 cm", "360 cm", "15.1 m²"], Labels());
    }

    [Theory]
    [InlineData(LengthUnits.Metric)]
    [InlineData(LengthUnits.Imperial)]
    public void Rebuilding_labels_that_show_the_same_number_allocates_nothing(LengthUnits chosen)
    {
        UnitsSetting.Of(_planner.World).Set(chosen);
        _planner.App.Step();
        var floor = _planner.World.FindObjectOfType<FloorGenerator>()!;
        var walls = _planner.View.Walls;

        Assert.Equal(0L, Allocations.SteadyState(() =>
        {
            for (var frame = 0; frame < 100; frame++)
            {
                floor.Rebuild();
                for (var i = 0; i < walls.Count; i++)
                {
                    walls[i].Rebuild();
                }
            }
        }));
    }
}
