/*
 * Checks how walls in the plan view are selected, locked and shown, by driving a headless scene
 * with taps and drags. Each test builds its own WallsRig, finds a wall's screen position through
 * it, and then reads WallManager's static SelectedWall, the active corner objects and the
 * renderer's shared material. Wall i runs from corner i to corner i + 1, so wall 0 must show
 * corners 0 and 1.
 */
using System.Numerics;
using Kavrin.Engine.Logging;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

/// <summary>
/// SelectedWall is static and so shared by the whole process, which is why these tests must not run
/// in parallel with others.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class WallSelectionTests
{
    /// <summary>
    /// Checks every corner, not just the listed ones: with 0 and 1 given, 2 and 3 must be inactive,
    /// and with none given all must be.
    /// </summary>
    private static void AssertShownPoints(WallsRig rig, params int[] shown)
    {
        for (var i = 0; i < rig.Points.Count; i++)
        {
            Assert.True(rig.Points[i].GameObject.ActiveSelf == shown.Contains(i), $"point[{i}] shown: {rig.Points[i].GameObject.ActiveSelf}");
        }
    }

    /// <summary>
    /// Counts over the rig's whole life, so a later tap that is not locked leaves the number as it
    /// was.
    /// </summary>
    private static int Locked(WallsRig rig) => rig.App.Log.Texts(LogLevel.Info).Count(t => t == WallManager.LockedLog);

    [Fact]
    public void One_wall_is_selected_at_a_time_showing_only_its_corners()
    {
        using var rig = new WallsRig();
        AssertShownPoints(rig);

        rig.Tap(rig.WallAt(0));

        Assert.Same(rig.Walls[0], WallManager.SelectedWall);
        AssertShownPoints(rig, 0, 1);
        Assert.Same(rig.Walls[0].wall2DSelectedMaterial, rig.Walls[0].wallRenderer!.SharedMaterial);

        rig.Tap(rig.WallAt(1));

        Assert.Same(rig.Walls[1], WallManager.SelectedWall);
        Assert.False(rig.Walls[0].IsSelected);
        AssertShownPoints(rig, 1, 2);
        Assert.Same(rig.Walls[0].wall2DMaterial, rig.Walls[0].wallRenderer!.SharedMaterial);
        Assert.Same(rig.Walls[1].wall2DSelectedMaterial, rig.Walls[1].wallRenderer!.SharedMaterial);

        // A tap on the wall already selected toggles it off.
        rig.Tap(rig.WallAt(1));

        Assert.Null(WallManager.SelectedWall);
        AssertShownPoints(rig);
    }

    [Fact]
    public void Tap_on_the_ground_deselects_and_the_next_tap_on_the_wall_selects_it_again()
    {
        using var rig = new WallsRig();
        var clicks = 0;
        rig.Ground.Click += () => clicks++;

        rig.Tap(rig.WallAt(0));
        // At 100 px a metre this point is 350 px below the screen's centre, 130 px above the
        // bottom edge and 1.6 m outside the nearest wall.
        rig.Tap(rig.Screen(new Vector3(0f, 0f, -3.5f)));

        Assert.Null(WallManager.SelectedWall);
        // Two taps but one click: the tap on the wall did not reach the ground as well.
        Assert.Equal(1, clicks);
        AssertShownPoints(rig);
        Assert.Same(rig.Walls[0].wall2DMaterial, rig.Walls[0].wallRenderer!.SharedMaterial);

        rig.Tap(rig.WallAt(0));

        Assert.Same(rig.Walls[0], WallManager.SelectedWall);
    }

    [Fact]
    public void Tap_that_ends_a_wall_drag_is_locked_until_a_tenth_of_a_second_after_the_release()
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        var box = rig.Box(0);

        rig.Drag(rig.WallAt(0), WallsRig.Repeat(new Vector2(0f, 10f), 5));
        Assert.True(box.IsDragging);
        // WallAt projects the wall's present position, so it is asked again after the drag instead
        // of reusing the starting point.
        rig.Tap(rig.WallAt(0));

        Assert.Equal(1, Locked(rig));
        Assert.Same(rig.Walls[0], WallManager.SelectedWall);

        // the locked tap's own release holds the lock a tenth of a second more
        rig.App.StepBy(0.09);
        Assert.True(box.IsDragging);
        rig.App.StepBy(0.02);
        Assert.False(box.IsDragging);

        // 0.11 s have passed since the locked tap, so this one counts and toggles the selection
        // off.
        rig.Tap(rig.WallAt(0));

        Assert.Null(WallManager.SelectedWall);
        Assert.Equal(1, Locked(rig));
    }

    [Fact]
    public void Walls_not_touch_interactable_ignore_taps_and_connect_once_when_switched_back()
    {
        using var rig = new WallsRig();
        foreach (var wall in rig.Walls)
        {
            wall.SetTouchInteractable(false);
            wall.SetTouchInteractable(false);
        }

        rig.Tap(rig.WallAt(0));
        Assert.Null(WallManager.SelectedWall);

        foreach (var wall in rig.Walls)
        {
            wall.SetTouchInteractable(true);
            wall.SetTouchInteractable(true);
        }

        // a doubled connection would select and deselect in the same tap
        rig.Tap(rig.WallAt(0));
        Assert.Same(rig.Walls[0], WallManager.SelectedWall);

        // switching touch off keeps the selection and its corners
        rig.Walls[0].SetTouchInteractable(false);
        rig.Tap(rig.WallAt(0));
        Assert.Same(rig.Walls[0], WallManager.SelectedWall);
        AssertShownPoints(rig, 0, 1);
    }

    [Fact]
    public void Plan_look_marks_the_selected_wall_and_every_other_look_is_the_lit_one()
    {
        using var rig = new WallsRig();
        var wall = rig.Walls[0];
        var renderer = wall.wallRenderer!;
        rig.Tap(rig.WallAt(0));

        wall.ChangeMaterial(2);
        Assert.Same(wall.wall3DMaterial, renderer.SharedMaterial);
        wall.ChangeMaterial(1);
        Assert.Same(wall.wall2DSelectedMaterial, renderer.SharedMaterial);

        // deselected in the 3D views (a tap on the ground), it keeps the lit look
        wall.ChangeMaterial(3);
        // Deselecting under a lit look must not swap in a plan material; only the return to look 1
        // shows the unselected one.
        WallManager.Deselect();
        Assert.Same(wall.wall3DMaterial, renderer.SharedMaterial);
        wall.ChangeMaterial(1);
        Assert.Same(wall.wall2DMaterial, renderer.SharedMaterial);
        Assert.Equal("Standard", wall.wall3DMaterial!.Shader.Name);
        Assert.True(renderer.CastShadows && renderer.ReceiveShadows);
    }
}
