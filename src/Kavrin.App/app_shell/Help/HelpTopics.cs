namespace Kavrin.App.Help;

/// <summary>What each screen's help sheet says: the keys that really act there, and the preference that remembers it was seen.</summary>
public static class HelpTopics
{
    public const string TryOnSeenKey = "HelpSeenModule1";
    public const string PlannerSeenKey = "HelpSeenModule2";

    // arrow caps are drawn as chevrons: the font has no up and down arrows
    public const string Left = "←";
    public const string Right = "→";
    public const string Up = "↑";
    public const string Down = "↓";

    public static readonly IReadOnlyList<string> AllSeenKeys = [TryOnSeenKey, PlannerSeenKey];

    // the simulated phone (W/A/S/D, Q/E, arrows, Shift), the room's light switch and the bar's keys
    private static readonly IReadOnlyList<HelpKey> TryOnKeys =
    [
        new(["W", "A", "S", "D"], "Move ahead, left, back, right"),
        new(["Q", "E"], "Move it down and up"),
        new([Left, Right, Up, Down], "Turn and tilt (or middle-drag)"),
        new(["Shift"], "Hold to move faster"),
        new(["L"], "Room light on or off"),
        new(["Enter"], "Place the piece"),
        new(["Delete"], "Delete the piece being placed"),
        new(["Esc"], "Back (or cancel placing)"),
        new(["F1"], "Show or hide this help"),
    ];

    // the view switch, the undo history in the general view, snapping, the walk-through and the bar's keys
    private static readonly IReadOnlyList<HelpKey> PlannerKeys =
    [
        new(["1", "2", "3"], "Plan, 3D view, walk-through"),
        new(["Ctrl", "Z"], "Undo", Chord: true),
        new(["Ctrl", "Y"], "Redo (or Ctrl + Shift + Z)", Chord: true),
        new(["Shift"], "Hold while dragging: no snapping"),
        new(["W", "A", "S", "D"], "Walk (in the walk-through)"),
        new([Left, Right, Up, Down], "Turn and tilt (walk-through)"),
        new(["Enter"], "Place the piece"),
        new(["Delete"], "Delete the piece being placed"),
        new(["Delete"], "Remove the chosen door or window"),
        new(["Esc"], "Back (or cancel placing)"),
        new(["F1"], "Show or hide this help"),
    ];

    // what this round's controls do that no key says: the tape, the scan's plan and own pieces
    private static readonly IReadOnlyList<string> TryOnTips =
    [
        "Ruler button: measure floor and pieces",
        "Plan this room: turn the scan into a plan",
        "My pieces tab: add your own .glb model",
    ];

    // the handles of a selected wall or corner, the length labels, the openings and the rooms sheet
    private static readonly IReadOnlyList<string> PlannerTips =
    [
        "Tap a wall's length to type a new one",
        "Double-tap a chosen wall (or its +): split it",
        "Tap the × by a chosen corner: remove it",
        "Doors & windows tab: tap one, drag it along",
        "Rooms button: open, rename, copy, delete",
    ];

    /// <summary>What the screen's own buttons and handles do, a line each, for the sheet's "Good to know" part.</summary>
    public static IReadOnlyList<string> TipsOf(HelpTopic topic) => topic switch
    {
        HelpTopic.TryOn => TryOnTips,
        HelpTopic.Planner => PlannerTips,
        _ => throw new ArgumentOutOfRangeException(nameof(topic), topic, "No help for this screen"),
    };

    public static IReadOnlyList<HelpKey> KeysOf(HelpTopic topic) => topic switch
    {
        HelpTopic.TryOn => TryOnKeys,
        HelpTopic.Planner => PlannerKeys,
        _ => throw new ArgumentOutOfRangeException(nameof(topic), topic, "No help for this screen"),
    };

    /// <summary>The int preference set to 1 once the sheet of <paramref name="topic"/> has been shown.</summary>
    public static string SeenKey(HelpTopic topic) => topic switch
    {
        HelpTopic.TryOn => TryOnSeenKey,
        HelpTopic.Planner => PlannerSeenKey,
        _ => throw new ArgumentOutOfRangeException(nameof(topic), topic, "No help for this screen"),
    };
}
