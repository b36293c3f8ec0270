/*
 * Checks when a tap selects the sofa and who is told about it. Selection starts on and in the air;
 * a test deselects first and clears InAir where the model should count as landed. Changes are seen
 * through the model's own SelectionStateChanged, the static ObjectSelected event and the log.
 */
using AR.Models;
using Interactables;
using Kavrin.Engine.Logging;

namespace Kavrin.App.Tests.TryOn.InteractablesTests;

public sealed class SelectInteractableTests
{
    /// <summary>
    /// Runs act and returns the announcements it caused. The handler comes off in finally, because
    /// a static event would otherwise keep it, and the rig, beyond a failed test.
    /// </summary>
    private static List<ARObjectModel> Announcements(TryOnRig rig, Action act)
    {
        // the event is shared by every world; keep only this rig's model
        var seen = new List<ARObjectModel>();
        void Heard(ARObjectModel m)
        {
            if (ReferenceEquals(m, rig.Model))
            {
                seen.Add(m);
            }
        }

        SelectInteractable.ObjectSelected += Heard;
        try
        {
            act();
        }
        finally
        {
            SelectInteractable.ObjectSelected -= Heard;
        }

        return seen;
    }

    [Fact]
    public void Starts_selected_and_in_the_air()
    {
        using var rig = new TryOnRig();

        Assert.True(rig.Select.IsSelected);
        Assert.True(rig.Select.InAir);
        Assert.True(rig.App.Log.Contains(LogLevel.Info, "Object Sofa01 is selected: True"));
    }

    [Fact]
    public void Tap_while_in_the_air_changes_nothing_and_announces_nothing()
    {
        using var rig = new TryOnRig();
        // The rig starts selected, so without this a tap that wrongly selected would leave no
        // trace.
        rig.Select.Deselect();

        var heard = Announcements(rig, rig.TapCentre);

        Assert.Empty(heard);
        Assert.False(rig.Select.IsSelected);
        Assert.False(rig.Selection.ActiveSelf);
    }

    [Fact]
    public void Tap_after_landing_selects_shows_the_marker_and_announces_the_model()
    {
        using var rig = new TryOnRig();
        rig.Select.Deselect();
        Assert.True(rig.App.Log.Contains(LogLevel.Info, "Object Sofa01 is selected: False"));
        rig.Select.InAir = false;
        var changes = new List<bool>();
        // Subscribed after the Deselect above, so only the change made by the tap is recorded.
        rig.Select.SelectionStateChanged += changes.Add;

        var heard = Announcements(rig, rig.TapCentre);

        Assert.Equal([rig.Model], heard);
        Assert.True(rig.Select.IsSelected);
        Assert.True(rig.Selection.ActiveSelf);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void Setting_the_same_state_again_raises_nothing()
    {
        using var rig = new TryOnRig();
        var changes = new List<bool>();
        rig.Select.SelectionStateChanged += changes.Add;

        // Already true from the start, so this raises nothing; of the two Deselect calls only the
        // first is a change, which leaves one false.
        rig.Select.IsSelected = true;
        rig.Select.Deselect();
        rig.Select.Deselect();

        Assert.Equal([false], changes);
        Assert.Single(rig.App.Log.Texts(LogLevel.Info), t => t == "Object Sofa01 is selected: False");
    }
}
