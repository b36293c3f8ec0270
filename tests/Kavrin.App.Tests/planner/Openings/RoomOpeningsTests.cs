/*
 * Runs the whole planner and follows doors and windows from being placed to being drawn, slid,
 * moved to other walls, undone, deleted and saved. An opening is kept as an item, a wall index and
 * an offset along that wall from its first corner, and the wall's holes, the models, labels and
 * handles follow from it. The tests change openings through RoomOpenings, the view or a finger,
 * step the app so the rest catches up, then compare the stored entry, the hole and the world
 * position from WorldOf. Tests that save use a data folder of their own.
 */
using System.Numerics;
using System.Text;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.Planner.Storage;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Module2;

namespace Kavrin.App.Tests.Planner.Openings;

/// <summary>Doors and windows in the planner: placed into a wall, following it, moved when walls come and go, deleted, and kept in the room file.</summary>
[Collection(AppSingletons.Name)]
public sealed class RoomOpeningsTests
{
    private static RoomOpenings Openings(PlannerApp planner) => planner.World.FindObjectOfType<RoomOpenings>()!;

    private static RoomOutline Outline(PlannerApp planner) => planner.World.FindObjectOfType<RoomOutline>()!;

    /// <summary>
    /// Takes the corners as they are now and the offset as shown, not as stored, so the result is
    /// where the opening stands after walls have moved or been split.
    /// </summary>
    private static Vector3 WorldOf(PlannerApp planner, int index)
    {
        var outline = Outline(planner);
        var corners = outline.Points.Select(p => p.Position).ToArray();
        var opening = Openings(planner).Current[index];
        return OpeningLayout.PointOn(corners, opening.Wall, Openings(planner).ShownOffset(index));
    }

    [Fact]
    public void A_door_card_goes_into_the_nearest_wall_cuts_it_and_follows_when_its_corner_moves()
    {
        using var planner = new PlannerApp();
        planner.View.ItemSelect("Door01_White");
        planner.App.Step(2);

        var openings = Openings(planner);
        var door = Assert.Single(openings.Current);
        Assert.Equal("Door01_White", door.ItemID);
        // Unlike a piece of furniture, a door goes straight into a wall, with no placing step to
        // confirm.
        Assert.False(planner.View.InPlacementView);
        var wall = Outline(planner).Walls[door.Wall];
        var hole = Assert.Single(wall.Holes);
        // The hole is as wide as the door, 0.9 m, and ends at its head, 2.1 m above the floor.
        Assert.Equal(0.9f, hole.End - hole.Start, 3);
        Assert.Equal(2.1f, hole.Top, 3);
        Assert.NotNull(planner.World.FindObjectsOfType<OpeningHandle>().SingleOrDefault());

        // moving the wall's second corner along the wall leaves the door where it was from the first
        var first = wall.pointA!.Position;
        var second = wall.pointB!;
        var along = Vector3.Normalize(second.Position - first);
        second.Position += along * 0.5f;
        planner.App.Step(2);
        // The offset counts from pointA, so moving pointB must leave the stored entry equal in all
        // its values, not just close.
        Assert.Equal(door, Assert.Single(openings.Current));
        Assert.True(Vector3.Distance(first + (along * door.Offset), WorldOf(planner, 0)) < 1e-3f);

        // moving the first corner carries the door with it
        wall.pointA!.Position -= along * 0.5f;
        planner.App.Step(2);
        // The offset is the same as before, so the door's place in the world shifts by the same
        // 0.5 m as the corner it is measured from.
        Assert.True(Vector3.Distance(wall.pointA.Position + (along * door.Offset), WorldOf(planner, 0)) < 1e-3f);
    }

    [Fact]
    public void A_window_and_a_door_show_their_models_standing_in_their_holes_in_every_view()
    {
        using var planner = new PlannerApp();
        var openings = Openings(planner);
        // The two points lie on wall 0, which runs along x, and on wall 1, which runs along z, so
        // the checks below see a model in both directions.
        Assert.True(openings.Place("Window02_White", new Vector3(0f, 0f, -1.9f)));
        Assert.True(openings.Place("Door01_White", new Vector3(2.2f, 0f, 0f)));
        var views = planner.World.FindObjectOfType<OpeningViews>()!;
        // An opening's children go by position: 1 is the plan's symbol, 2 the model and 3 the
        // swing box. Another order would break the lookups in this test.
        static List<MeshRenderer> ModelOf(GameObject opening) => opening.Transform.GetChild(2).GetComponentsInChildren<MeshRenderer>();
        // The models may arrive some steps after the openings, so having two objects is not
        // enough; both need at least one renderer before their bounds are read.
        planner.StepUntil(() => views.Objects.Count == 2 && views.Objects.All(o => ModelOf(o).Count > 0), "the two models in their holes");

        for (var i = 0; i < 2; i++)
        {
            var kind = OpeningKinds.Of(openings.Current[i].ItemID);
            var renderers = ModelOf(views.Objects[i]);
            var bounds = renderers[0].Bounds;
            foreach (var renderer in renderers)
            {
                // The window has more than one renderer, so their boxes are joined before the size
                // is compared with the hole.
                bounds.Encapsulate(renderer.Bounds);
            }

            var middle = WorldOf(planner, i);
            Assert.Equal(kind.Sill, bounds.Min.Y, 2);
            Assert.Equal(kind.Head, bounds.Max.Y, 2);
            Assert.True(MathF.Abs(bounds.Center.X - middle.X) < 0.05f && MathF.Abs(bounds.Center.Z - middle.Z) < 0.05f, $"opening[{i}]'s model stands at {bounds.Center}, its hole at {middle}");

            // as wide as its hole along its wall, as deep as the wall across it (with the window's sill board)
            var wide = MathF.Max(bounds.Size.X, bounds.Size.Z);
            Assert.InRange(wide, kind.Width - 0.01f, kind.Width + 0.1f);
            Assert.InRange(MathF.Min(bounds.Size.X, bounds.Size.Z), 0.19f, 0.31f);
            // the door's swing box beside its wall is the opening's too; the model's parts take none
            var own = views.Objects[i];
            var swing = own.Transform.GetChild(3).GameObject;
            Assert.All(own.GetComponentsInChildren<Kavrin.Engine.Physics.Collider>(), c => Assert.True(!c.Enabled || c.GameObject == own || c.GameObject == swing, "only the opening's own boxes take touches"));
        }

        // the window's glass is a part of its own, faded
        Assert.Equal(2, ModelOf(views.Objects[0]).Count);
        Assert.Single(ModelOf(views.Objects[1]));

        // shown in the 3D view and the walk-through too, where the plan's symbols are not
        foreach (var go in new Action[] { planner.Mover.GoTo3D, planner.Mover.GoToFP })
        {
            go();
            planner.App.Step(2);
            Assert.All(views.Objects, o => Assert.True(o.Transform.GetChild(2).GameObject.ActiveInHierarchy && !o.Transform.GetChild(1).GameObject.ActiveInHierarchy));

            // the screen dump knows each by its name and item, and lists none of their parts
            var dumped = ScreenDump.Collect(planner.World).Where(e => e.Kind == ScreenDump.SceneKind).ToList();
            Assert.Contains(dumped, e => e.Name == "opening[0]" && e.Item == "Window02_White");
            Assert.Contains(dumped, e => e.Name == "opening[1]" && e.Item == "Door01_White");
            Assert.DoesNotContain(dumped, e => e.Name is "cover" or "symbol" || e.Name.StartsWith("Door", StringComparison.Ordinal) || e.Name.StartsWith("Window", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_selected_opening_shows_the_wall_lengths_beside_it_in_the_users_units_and_they_follow_a_slide()
    {
        using var planner = new PlannerApp();
        var openings = Openings(planner);
        var labels = planner.World.FindObjectOfType<OpeningSegmentLabels>()!;
        // Read anew at each call. A hidden label still fills its place in the array, so the order
        // stays first side, opening, second side.
        string[] Texts() => [.. labels.Texts.Select(t => t.GameObject.ActiveInHierarchy ? t.Value : "(hidden)")];

        // wall 0 is 4.4 m between corner centres, 4.2 m inside; the wide window is 1.6 m
        Assert.True(openings.Place("Window02_White", new Vector3(-0.5f, 0f, -1.9f)));
        planner.App.Step(2);
        // Placing an opening also selects it, which is why the labels show without a tap.
        Assert.Equal(0, openings.Selected);
        // x -0.5 is offset 1.7 on the wall, so the window spans 0.9 to 2.5 m. Less 10 cm of wall
        // at each corner, that leaves 80 cm before it and 180 cm after it, and 80 + 160 + 180
        // gives the inside 420 cm.
        Assert.Equal(["80 cm", "160 cm", "180 cm"], Texts());
        Assert.Equal(["openingSegment[0]", "openingSegment[1]", "openingSegment[2]"], labels.Texts.Select(t => t.GameObject.Name));

        // A slide of 25.5 cm adds to the first length what it takes from the last, and the half
        // centimetre shows that the labels do not round to whole ones.
        Assert.True(openings.Slide(0, openings.Current[0].Offset + 0.255f));
        planner.App.Step(1);
        Assert.Equal(["105.5 cm", "160 cm", "154.5 cm"], Texts());

        Kavrin.App.Settings.UnitsSetting.Of(planner.World).Set(Kavrin.App.Settings.LengthUnits.Imperial);
        planner.App.Step(1);
        // 160 cm is 62.99 inches, which shows as 5 feet 3.
        Assert.Equal([Kavrin.App.Settings.LengthFormat.Length(105.5, Kavrin.App.Settings.LengthUnits.Imperial), "5' 3\"", Kavrin.App.Settings.LengthFormat.Length(154.5, Kavrin.App.Settings.LengthUnits.Imperial)], Texts());

        // let go, or seen in the 3D view, they go
        openings.Select(-1);
        planner.App.Step(1);
        Assert.All(Texts(), t => Assert.Equal("(hidden)", t));
        // Selected again first, so that the 3D view is the only thing left that can hide the
        // labels.
        openings.Select(0);
        planner.Mover.GoTo3D();
        planner.App.Step(2);
        Assert.All(Texts(), t => Assert.Equal("(hidden)", t));
    }

    [Fact]
    public void Openings_keep_clear_of_each_other_and_a_slide_stops_at_the_next_one()
    {
        using var planner = new PlannerApp();
        var openings = Openings(planner);
        Assert.True(openings.Place("Door01_White", new Vector3(0f, 0f, -1.9f)));
        // Wanted at the very spot the door has taken, so the window is pushed aside and not
        // refused.
        Assert.True(openings.Place("Window01_White", new Vector3(0f, 0f, -1.9f)));
        planner.App.Step(1);

        var (door, window) = (openings.Current[0], openings.Current[1]);
        Assert.Equal(door.Wall, window.Wall);
        // Between the centres lie half the door, the gap and half the window: 0.45 + 0.1 + 0.3 =
        // 0.85 m. The window may go to either side of the door, hence the absolute value.
        Assert.Equal(0.45f + OpeningLayout.Gap + 0.3f, MathF.Abs(window.Offset - door.Offset), 3);

        // slid onto the door, the window stops short of it
        Assert.True(openings.Slide(1, door.Offset));
        Assert.Equal(0.45f + OpeningLayout.Gap + 0.3f, MathF.Abs(openings.Current[1].Offset - door.Offset), 3);

        // and towards the corner it stops 15 cm from it
        Assert.True(openings.Slide(1, -5f));
        // The window's centre can come no nearer to the corner than the clearance plus half its
        // width, 0.15 + 0.3 = 0.45 m; 1e-3 allows for rounding.
        Assert.True(openings.Current[1].Offset >= OpeningLayout.CornerClearance + 0.3f - 1e-3f || openings.Current[1].Offset > door.Offset);
        Assert.Equal(2, Outline(planner).Walls[door.Wall].Holes.Count);
    }

    [Fact]
    public void A_split_and_a_removed_corner_keep_the_openings_where_they_stood_and_delete_removes_one()
    {
        using var planner = new PlannerApp();
        var openings = Openings(planner);
        var outline = Outline(planner);

        // wall 0 runs from (-2.2, -1.9) to (2.2, -1.9)
        Assert.True(openings.Place("Door01_White", new Vector3(-1.2f, 0f, -1.9f)));
        Assert.True(openings.Place("Window02_White", new Vector3(1.2f, 0f, -1.9f)));
        Assert.True(openings.Place("Window01_White", new Vector3(2.2f, 0f, 0.5f)));
        planner.App.Step(1);
        var before = Enumerable.Range(0, 3).Select(i => WorldOf(planner, i)).ToArray();

        Assert.True(outline.Split(0, new Vector3(0f, 0f, -1.9f)));
        planner.App.Step(2);
        // The opening at 3.4 m goes to the new wall 1 at 3.4 - 2.2 = 1.2 m, and the old wall 1
        // becomes wall 2. The openings keep their order in the list, so before[i] still belongs to
        // opening i.
        Assert.Equal([0, 1, 2], openings.Current.Select(o => o.Wall));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(before[i], WorldOf(planner, i)) < 1e-3f, $"opening[{i}] moved to {WorldOf(planner, i)}");
            Assert.True(openings.Fits(i));
        }

        Assert.True(outline.RemoveCorner(1));
        planner.App.Step(2);
        // Removing the corner the split made joins walls 0 and 1 again, and the later wall moves
        // back down from 2 to 1.
        Assert.Equal([0, 0, 1], openings.Current.Select(o => o.Wall));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(before[i], WorldOf(planner, i)) < 1e-3f);
        }

        // Index 1 is the wide window; those after it move down by one, and wall 0 is left with the
        // door's hole alone.
        Assert.True(openings.Delete(1));
        planner.App.Step(1);
        Assert.Equal(["Door01_White", "Window01_White"], openings.Current.Select(o => o.ItemID));
        Assert.Single(outline.Walls[0].Holes);
        Assert.NotNull(planner.World.FindObjectsOfType<OpeningHandle>());
        // The handles have to go with their openings, or a deleted one could still be touched.
        Assert.Equal(2, planner.World.FindObjectsOfType<OpeningHandle>().Count);
    }

    [Fact]
    public void Undo_takes_back_a_placed_door_and_a_slide_redo_brings_them_again_and_the_slide_is_written()
    {
        var data = Directory.CreateTempSubdirectory("kavrin-openings-").FullName;
        try
        {
            // Declared inside the try, so the planner is disposed before the finally block deletes
            // the folder it writes to.
            using var planner = new PlannerApp(dataDirectory: data);
            var openings = Openings(planner);
            var history = planner.History;
            planner.View.ItemSelect("Door01_White");
            planner.App.Step(2);
            var placed = Assert.Single(openings.Current);
            var wall = Outline(planner).Walls[placed.Wall];

            // The undo has to reach both the list of openings and the hole in the wall, so both
            // are checked here and again after the redo.
            history.GetPreviousState();
            planner.App.Step(1);
            Assert.Empty(openings.Current);
            Assert.Empty(wall.Holes);

            history.GetNextState();
            planner.App.Step(1);
            Assert.Equal(placed, Assert.Single(openings.Current));
            Assert.Single(wall.Holes);

            // a finger on the door slides it a metre towards the wall's second corner
            var along = Vector3.Normalize(wall.pointB!.Position - wall.pointA!.Position);
            var top = new Vector3(0f, RoomWallsBuilder.WallHeight, 0f);
            // The finger aims at the top of the wall, WallHeight above the door's point on the
            // floor.
            var start = WorldOf(planner, 0) + top;
            for (var i = 0; i <= 20; i++)
            {
                // Twenty-one positions 5 cm apart, from 0 to 20 × 0.05 = 1 m, held without a lift
                // in between so that they make one slide.
                planner.App.Hold([(0, PlanGestures.Screen(planner, start + (along * (i * 0.05f))))]);
            }

            // No fingers held means the finger is lifted, which ends the slide.
            planner.App.Hold([]);
            planner.App.Step(2);
            var slid = Assert.Single(openings.Current);
            // One decimal is enough for a slide made in screen points; the checks that follow use
            // the entry it really ended at.
            Assert.Equal(placed.Offset + 1f, slid.Offset, 1);
            // The file is written some time after the slide, so it is polled. A read that gives no
            // room counts as not yet written.
            planner.StepUntil(() => RoomFileReader.Read(File.ReadAllBytes(planner.RoomPath)).Room?.Openings.SequenceEqual([slid]) == true, "the slid door written");

            history.GetPreviousState();
            planner.App.Step(1);
            // One undo takes back the whole slide, not just the last of its positions.
            Assert.Equal(placed, Assert.Single(openings.Current));
            // The hole's middle is the opening's offset, as both are measured along the wall from
            // its first corner.
            Assert.Equal(placed.Offset, (wall.Holes[0].Start + wall.Holes[0].End) / 2f, 3);

            history.GetNextState();
            planner.App.Step(1);
            Assert.Equal(slid, Assert.Single(openings.Current));

            // and a delete is undone as one step
            Assert.True(openings.Delete(0));
            history.GetPreviousState();
            Assert.Equal(slid, Assert.Single(openings.Current));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_openings_are_written_with_the_room_and_come_back_at_the_next_start()
    {
        var data = Directory.CreateTempSubdirectory("kavrin-openings-").FullName;
        try
        {
            // The block disposes the first planner before the second one starts, so what comes
            // back can only have come from the folder.
            using (var planner = new PlannerApp(dataDirectory: data))
            {
                Openings(planner).Place("Door02_White", new Vector3(0f, 0f, 1.9f));
                // Asks whether the file exists first, because reading a missing file throws, and
                // then looks for the door, as an earlier write may hold the room without it.
                planner.StepUntil(() => File.Exists(planner.RoomPath) && File.ReadAllText(planner.RoomPath).Contains("Door02_White", StringComparison.Ordinal), "the room written with its door");
                var read = RoomFileReader.Read(File.ReadAllBytes(planner.RoomPath));
                Assert.Equal(RoomReadStatus.Read, read.Status);
                Assert.Equal(Openings(planner).Current, read.Room!.Openings);
            }

            using var again = new PlannerApp(dataDirectory: data);
            again.App.Step(2);
            var door = Assert.Single(Openings(again).Current);
            Assert.Equal("Door02_White", door.ItemID);
            Assert.Single(Outline(again).Walls[door.Wall].Holes);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
