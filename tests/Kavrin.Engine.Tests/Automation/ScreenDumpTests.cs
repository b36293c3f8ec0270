/*
 * Pins down what ScreenDump reports about a running world: which elements are listed, in which
 * order, with which pixel box, and whether a tap would reach them. Each test fills the shared
 * canvas or places 3D boxes before a main camera, collects entries and compares them with values
 * worked out by hand. Two tests go on to the JSON file, one through the scripted dump command and
 * one through ScreenDump.Write. Canvas positions run up from the bottom of the window, while an
 * entry's Y runs down from the top.
 */
using System.Numerics;
using System.Text.Json;
using Kavrin.Engine.Automation;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Automation;

/// <summary>A 540 x 960 window; the canvas is 1080 x 1920 units, so a canvas unit is half a pixel.</summary>
public sealed class ScreenDumpTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.25, the same figure as the time in the scripted dump command, so a single
    /// Step is enough to run it.
    /// </summary>
    private readonly HeadlessApp _app = new() { FrameTime = 0.25 };
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own world and
    /// an empty canvas, and Dispose ends that world afterwards.
    /// </summary>
    public ScreenDumpTests()
    {
        _app.World.Screen.Set(540, 960, 96f);
        _canvas = UIFactory.CreateCanvas(_app.World);
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_button_is_listed_with_its_label_its_window_rectangle_and_as_taking_input()
    {
        // corner at (100, 200) units, 200 x 100: pixels x 50, bottom 100, so 810 from the top
        UIFactory.AddButton(_canvas, "saveButton", "Save", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(200, 100));
        // In pixels the field starts at x 50 with its bottom at 200 and its top at 250, so Y is
        // 960 - 250 = 710 and the width is 400 / 2 = 200. Its text is inset 12 pixels on each
        // side: 50 + 12 = 62 and 200 - 24 = 176.
        var field = UIFactory.AddInputField(_canvas, "nameField", "Your name", AnchorPreset.BottomLeft, new Vector2(100, 400), new Vector2(400, 100));
        field.Text = "Ada";

        var entries = ScreenDump.Collect(_app.World);

        Assert.Equal(
            [
                new ScreenDumpEntry("saveButton", "ui", "Button", "Save", 50, 810, 100, 50, true),
                new ScreenDumpEntry("Label", "ui", "Text", "Save", 50, 810, 100, 50, false),
                new ScreenDumpEntry("nameField", "ui", "InputField", "Ada", 50, 710, 200, 50, true),
                new ScreenDumpEntry("Text", "ui", "Text", "Ada", 62, 710, 176, 50, false),
            ],
            entries);
    }

    /// <summary>
    /// Zero alpha takes the button off the list; the next three settings leave it listed and just
    /// turn TakesInput off. The last case changes nothing, which proves the button takes input
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData("faded group", false, false)]
    [InlineData("group lets rays through", true, false)]
    [InlineData("group not interactable", true, false)]
    [InlineData("button not interactable", true, false)]
    [InlineData("as built", true, true)]
    public void A_button_under_a_hidden_or_closed_panel_group_is_left_out_or_takes_no_input(string setting, bool listed, bool takesInput)
    {
        var panel = UIFactory.CreateRect(_canvas, "panel", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var group = panel.GameObject.AddComponent<PanelGroup>();
        var button = UIFactory.AddButton(panel, "okButton", "OK", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 160));
        switch (setting)
        {
            case "faded group":
                group.Alpha = 0f;
                break;
            case "group lets rays through":
                group.BlocksRaycasts = false;
                break;
            case "group not interactable":
                group.Interactable = false;
                break;
            case "button not interactable":
                button.Interactable = false;
                break;
        }

        var entry = ScreenDump.Collect(_app.World).SingleOrDefault(e => e.Name == "okButton");

        Assert.Equal(listed, entry is not null);
        Assert.Equal(takesInput, entry?.TakesInput ?? false);
    }

    /// <summary>
    /// The button is 300 units wide around the window centre, so it reaches from -150 to 150. The
    /// first sheet covers -20 to 20 and blocks the tap; the second covers 110 to 150, which
    /// overlaps the button but misses its centre.
    /// </summary>
    [Theory]
    [InlineData("nothing over it", true)]
    [InlineData("a scrim over the screen", false)]
    [InlineData("a sheet over its centre only", false)]
    [InlineData("a sheet over its edge only", true)]
    [InlineData("a scrim that lets rays through", true)]
    public void A_button_takes_input_only_when_a_tap_at_its_centre_reaches_it(string over, bool takesInput)
    {
        var button = UIFactory.AddButton(_canvas, "menuButton", "Menu", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 160));
        // The image is added after the button and so lies over it. Both scrim cases fall to the
        // default arm, so layer is not null in the branch below.
        var layer = over switch
        {
            "a sheet over its centre only" => UIFactory.AddImage(_canvas, "sheet", AnchorPreset.Center, Vector2.Zero, new Vector2(40, 40), Color.White),
            "a sheet over its edge only" => UIFactory.AddImage(_canvas, "sheet", AnchorPreset.Center, new Vector2(130, 0), new Vector2(40, 40), Color.White),
            "nothing over it" => null,
            _ => UIFactory.AddImage(_canvas, "scrim", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.5f)),
        };
        if (over == "a scrim that lets rays through")
        {
            layer!.RaycastTarget = false;
        }

        var entry = ScreenDump.Collect(_app.World).Single(e => e.Name == "menuButton");

        Assert.Equal(takesInput, entry.TakesInput);
        // the dump says what a real tap finds
        var tapped = 0;
        button.OnClick.AddListener(() => tapped++);
        _app.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(takesInput ? 1 : 0, tapped);
    }

    /// <summary>
    /// The list is 400 units high and its items 300 each, so the first shows whole at 150 pixels
    /// and the second keeps 400 - 300 = 100 units, or 50 pixels.
    /// </summary>
    [Fact]
    public void Elements_scrolled_out_of_a_list_or_moved_off_the_window_are_left_out()
    {
        var list = UIFactory.AddScrollList(_canvas, "list", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(600, 400));
        UIFactory.AddImage(UIFactory.AddListItem(list, "first", 300), "firstImage", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        UIFactory.AddImage(UIFactory.AddListItem(list, "second", 300), "secondImage", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
        UIFactory.AddImage(_canvas, "offWindow", AnchorPreset.BottomLeft, new Vector2(-500, 0), new Vector2(200, 200), Color.White);

        var entries = ScreenDump.Collect(_app.World);

        // the list's clear viewport is listed because it scrolls; the second item is cut to its visible 100 units
        Assert.Equal(
            [("list", "ScrollList", 200f, true), ("firstImage", "Image", 150f, false), ("secondImage", "Image", 50f, false)],
            entries.Select(e => (e.Name, e.Component, e.Height, e.TakesInput)));
    }

    /// <summary>
    /// The parent comes before its part, and both have the same box because the parent has no mesh
    /// of its own. TakesInput is true just for the object that holds the collider and the click
    /// handler.
    /// </summary>
    [Fact]
    public void A_named_3d_object_in_front_of_the_main_camera_is_listed_with_its_screen_box_and_parts()
    {
        new GameObject(_app.World, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sofa = AddBox("sofa", new Vector3(0, 0, 5));
        sofa.AddComponent<BoxCollider>();
        sofa.AddComponent<ClickHandler>();
        AddBox("lamp", new Vector3(0, 0, -5));
        // Root and part are both called "GameObject", and an object of that name is left out
        // unless it has an alias.
        AddBox("GameObject", new Vector3(1, 0, 5), partName: "GameObject");

        var entries = ScreenDump.Collect(_app.World);

        Assert.Equal(["sofa", "part"], entries.Select(e => e.Name));
        var box = entries[0];
        Assert.Equal(("3d", "Object", null, true), (box.Kind, box.Component, box.Text, box.TakesInput));
        // The sofa sits on the view axis, so its box must be centred in the window, at 540 / 2 and
        // 960 / 2. The width is merely bounded, so the test does not rest on an exact field of
        // view.
        Assert.Equal(270f, box.X + (box.Width / 2f), 1);
        Assert.Equal(480f, box.Y + (box.Height / 2f), 1);
        Assert.InRange(box.Width, 20f, 540f);
        Assert.Equal(box with { Name = "part", TakesInput = false }, entries[1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_3d_object_under_a_panel_takes_no_input_and_tap_ui_waits_for_it(bool panelOver, bool takesInput)
    {
        new GameObject(_app.World, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sofa = AddBox("sofa", new Vector3(0, 0, 5));
        sofa.AddComponent<BoxCollider>();
        sofa.AddComponent<ClickHandler>();
        // The panel is 1000 units or 500 pixels high, 20 pixels past the sofa's middle at 480, so
        // it takes the tap there.
        if (panelOver)
        {
            // a panel on its way off the bottom half of the screen, still over the sofa's middle
            UIFactory.AddImage(_canvas, "panel", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0, 1000), Color.White);
        }

        Assert.Equal(takesInput, ScreenDump.Collect(_app.World).Single(e => e.Name == "sofa").TakesInput);
        Assert.Equal(takesInput, ScreenObjectLocator.TryLocate(_app.World, "sofa", takingInput: true, out _));
        Assert.True(ScreenObjectLocator.TryLocate(_app.World, "sofa", out _), "the sofa is on screen either way");
    }

    /// <summary>
    /// An alias replaces the listed name and brings its item along, but for that object alone: the
    /// bed's part keeps its own name and a null item. It also brings in an object that would be
    /// left out for being called "GameObject".
    /// </summary>
    [Fact]
    public void An_object_an_app_gave_an_alias_is_listed_by_it_with_its_item_and_loses_it_when_cleared()
    {
        new GameObject(_app.World, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var bed = AddBox("3f2a9c1e-guid", new Vector3(-1, 0, 6));
        var unnamed = AddBox("GameObject", new Vector3(1, 0, 6), partName: "GameObject");
        ScreenAlias.Set(bed, "piece[0]", "Bed01_Grey");
        ScreenAlias.Set(unnamed, "piece[1]", "Sofa02_Blue");

        var entries = ScreenDump.Collect(_app.World);

        Assert.Equal([("piece[0]", "Bed01_Grey"), ("part", null), ("piece[1]", "Sofa02_Blue")], entries.Select(e => (e.Name, e.Item)));
        Assert.Contains("\"item\": \"Bed01_Grey\"", ScreenDump.ToJson(_app.World, entries), StringComparison.Ordinal);

        ScreenAlias.Clear(bed);
        ScreenAlias.Clear(unnamed);
        Assert.Equal([("3f2a9c1e-guid", null), ("part", null)], ScreenDump.Collect(_app.World).Select(e => (e.Name, e.Item)));
    }

    /// <summary>
    /// The test makes no dumps folder itself, so the command has to create it as well as the file.
    /// </summary>
    [Fact]
    public void The_dump_command_writes_the_list_as_json_in_place()
    {
        UIFactory.AddButton(_canvas, "saveButton", "Save", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(200, 100));
        var path = Path.Combine(_app.DataDirectory, "dumps", "screen.json");
        _app.World.Backend = new InputScriptPlayer(InputScript.Parse($"0.25 dump {path}"), null);

        _app.Step();

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        Assert.Equal((540, 960), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
        // Serializing the element again gives compact text, so the file's own spacing does not
        // matter here. The order of the properties does, and so does the absence of an item
        // property when there is no item.
        var button = root.GetProperty("objects")[0];
        Assert.Equal(
            """{"name":"saveButton","kind":"ui","component":"Button","text":"Save","x":50,"y":810,"width":100,"height":50,"takesInput":true}""",
            JsonSerializer.Serialize(button));
        Assert.Equal(["screen.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// A link at the neighbouring .tmp name must neither stop the dump nor be followed. A link at
    /// the dump's own name makes Write return false and log an error. Both times the file behind
    /// the link must keep its text.
    /// </summary>
    [Fact]
    public void A_link_planted_at_the_old_temp_name_or_the_dump_s_name_is_never_written_through()
    {
        var folder = Path.Combine(_app.DataDirectory, "dumps");
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(_app.DataDirectory, "victim.txt");
        File.WriteAllText(victim, "keep");
        var path = Path.Combine(folder, "screen.json");
        File.CreateSymbolicLink(path + ".tmp", victim);

        Assert.True(ScreenDump.Write(_app.World, path));
        Assert.Equal("keep", File.ReadAllText(victim));
        using (var json = JsonDocument.Parse(File.ReadAllText(path)))
        {
            Assert.Equal(540, json.RootElement.GetProperty("width").GetInt32());
        }

        var linked = Path.Combine(folder, "linked.json");
        File.CreateSymbolicLink(linked, victim);
        Assert.False(ScreenDump.Write(_app.World, linked));
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Contains(_app.Log.Texts(Kavrin.Engine.Logging.LogLevel.Error), t => t.StartsWith($"The screen dump could not be written to {linked}", StringComparison.Ordinal));
        // Both links are still in place and no further temporary file was left. The names are
        // sorted because the file system promises no order.
        Assert.Equal(["linked.json", "screen.json", "screen.json.tmp"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // a unit box as the mesh of a child part, so the object's bounds come from below it
    private GameObject AddBox(string name, Vector3 position, string partName = "part")
    {
        var root = new GameObject(_app.World, name);
        var part = new GameObject(_app.World, partName);
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(Vector3.One);
        part.AddComponent<MeshRenderer>();
        // The part stays at local zero, so moving the root carries the mesh along and centres the
        // box on the given position.
        root.Transform.Position = position;
        return root;
    }

    // what the click does is beside the point: only that something takes it
    private sealed class ClickHandler : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
        }
    }
}
