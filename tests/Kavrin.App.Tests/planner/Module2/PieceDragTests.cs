/*
 * Drives the whole planner with taps and drags and compares where a chair ends up with where the
 * finger went. Both tests place a chair, pick it up through PickUp and then drag from the chair's
 * own screen point. OnScreen turns world positions into the screen points that the taps, drags and
 * the one-pixel check share, so it has to be asked again once the zoom or the chair has changed.
 */
using System.Numerics;
using AR.Models;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Module2Tests;

/// <summary>A piece picked up in the plan follows the finger one to one, at any zoom.</summary>
[Collection(AppSingletons.Name)]
public sealed class PieceDragTests : IDisposable
{
    private readonly PlannerApp _planner = new();

    public void Dispose() => _planner.Dispose();

    private Vector2 OnScreen(Vector3 world)
    {
        var p = _planner.Controller.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void PickUp(ARObjectModel piece)
    {
        _planner.App.Tap(OnScreen(piece.InstanceTransform!.Position + new Vector3(0f, 0.3f, 0f)));
        _planner.StepUntil(() => _planner.Controller.PlacingObject == piece, "the piece to be picked up");
    }

    [Theory]
    [InlineData(1f, 90f, -60f)]
    [InlineData(1f, -40f, 25f)]
    [InlineData(0.6f, 70f, 70f)]
    public void A_piece_dragged_in_the_plan_stays_under_the_finger(float zoom, float dx, float dy)
    {
        var chair = _planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        _planner.Controller.mainCamera!.OrthographicSize *= zoom;
        PickUp(chair);

        // Measured after the zoom and the pick-up. At zoom 0.6 the camera shows less floor, so the
        // same 70 pixels stand for 0.6 of the world distance they cover at zoom 1.
        var from = OnScreen(chair.InstanceTransform!.Position);
        var to = from + new Vector2(dx, dy);
        _planner.App.Drag(from, to, frames: 15);
        var now = OnScreen(chair.InstanceTransform.Position);
        Assert.True(Vector2.Distance(to, now) < 1f, $"the chair is at {now}, the finger was lifted at {to}");
    }

    [Theory]
    [InlineData(0f, 600f)]
    [InlineData(-500f, 0f)]
    [InlineData(450f, -450f)]
    public void A_piece_dragged_out_through_a_wall_stops_in_it_over_the_floor_and_cannot_be_placed(float dx, float dy)
    {
        var chair = _planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        PickUp(chair);
        var from = OnScreen(chair.InstanceTransform!.Position);
        _planner.App.Drag(from, from + new Vector2(dx, dy), frames: 30);
        _planner.App.Step(3);

        var at = chair.InstanceTransform.Position;
        // The room's corners lie at x ±2.2 and z ±1.9, so the chair may get as far as the wall
        // line and no farther, however far the finger goes.
        Assert.InRange(at.X, -2.2f, 2.2f);
        Assert.InRange(at.Z, -1.9f, 1.9f);
        Assert.False(_planner.View.arPlacementButton!.Interactable, $"the chair at {at} may be placed");
    }
}
