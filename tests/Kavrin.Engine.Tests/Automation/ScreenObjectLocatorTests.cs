/*
 * Checks how ScreenObjectLocator turns an object's name into the screen point where a tap should
 * go. The tests build UI elements or a 3D object, call TryLocate and compare both its result and
 * the point it gives. The plain overload asks whether the object is visible, while takingInput
 * also asks whether a tap at its centre would reach it.
 */
using System.Numerics;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Automation;

/// <summary>A 540 x 960 window; the canvas is 1080 x 1920 units, so a canvas unit is half a pixel.</summary>
public sealed class ScreenObjectLocatorTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly Canvas _canvas;

    public ScreenObjectLocatorTests()
    {
        _app.World.Screen.Set(540, 960, 96f);
        _canvas = UIFactory.CreateCanvas(_app.World);
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The two hidden elements of the same name are created first, so taking the first match
    /// without checking visibility would give the wrong point.
    /// </summary>
    [Fact]
    public void The_first_visible_element_of_the_name_gives_the_centre_of_its_screen_box()
    {
        var faded = UIFactory.CreateRect(_canvas, "fadedGroup", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        faded.GameObject.AddComponent<PanelGroup>().Alpha = 0f;
        UIFactory.AddImage(faded, "target", AnchorPreset.Center, Vector2.Zero, new Vector2(100, 100), Color.White);
        var inactive = UIFactory.AddImage(_canvas, "target", AnchorPreset.Center, new Vector2(0, 400), new Vector2(100, 100), Color.White);
        inactive.GameObject.SetActive(false);
        UIFactory.AddImage(_canvas, "target", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(200, 100), Color.White);

        // The point is measured up from the bottom of the window, unlike the Y of a
        // ScreenDumpEntry: the corner is at 200 / 2 = 100 pixels and half the height adds 25.
        Assert.True(ScreenObjectLocator.TryLocate(_app.World, "target", out var point));

        // its corner at (100, 200) canvas units, so its centre at (200, 250) units: (100, 125) pixels
        Assert.Equal(new Vector2(100, 125), point);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void An_element_without_graphics_counts_as_visible_while_its_group_is(float alpha, bool found)
    {
        var group = UIFactory.CreateRect(_canvas, "group", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        group.GameObject.AddComponent<PanelGroup>().Alpha = alpha;
        UIFactory.CreateRect(group, "slot", AnchorPreset.Center, Vector2.Zero, new Vector2(40, 40));

        Assert.Equal(found, ScreenObjectLocator.TryLocate(_app.World, "slot", out var point));
        // A failed lookup leaves the point at zero; a successful one gives the window centre,
        // where the slot is anchored.
        Assert.Equal(found ? new Vector2(270, 480) : Vector2.Zero, point);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_control_covered_at_its_centre_takes_input_only_when_the_cover_lets_touches_through(bool coverTakesTouches, bool found)
    {
        // a catalogue panel sliding shut over the place button: a tap now would land on the panel
        UIFactory.AddButton(_canvas, "placeButton", "Place", AnchorPreset.Center, Vector2.Zero, new Vector2(200, 100), null);
        // Relative to the button's centre the panel spans -20 to 80 units in height, so it covers
        // the centre while leaving the button's lower edge free.
        UIFactory.AddImage(_canvas, "panel", AnchorPreset.Center, new Vector2(0, 30), new Vector2(600, 100), Color.White).RaycastTarget = coverTakesTouches;

        Assert.Equal(found, ScreenObjectLocator.TryLocate(_app.World, "placeButton", takingInput: true, out _));
        Assert.True(ScreenObjectLocator.TryLocate(_app.World, "placeButton", out _));
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(-5f, false)]
    public void A_3d_object_is_found_through_the_main_camera_only_in_front_of_it(float z, bool found)
    {
        var camera = new GameObject(_app.World, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sofa = new GameObject(_app.World, "sofa");
        var part = new GameObject(_app.World, "seat");
        part.Transform.SetParent(sofa.Transform, worldPositionStays: false);
        part.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(Vector3.One);
        part.AddComponent<MeshRenderer>();
        sofa.Transform.Position = new Vector3(0, 0, z);

        Assert.Equal(found, ScreenObjectLocator.TryLocate(_app.World, "sofa", out var point));
        if (found)
        {
            Assert.True(Vector2.Distance(new Vector2(270, 480), point) < 1e-3f, $"at {point}");
        }

        // With its camera inactive the sofa cannot be projected, so the lookup must fail even for
        // the case that succeeded above.
        camera.GameObject.SetActive(false);
        Assert.False(ScreenObjectLocator.TryLocate(_app.World, "sofa", out _));
    }
}
