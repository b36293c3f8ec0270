namespace Module2;

/// <summary>What the history just did to the room.</summary>
public enum HistoryChange
{
    /// <summary>A new step was recorded.</summary>
    Recorded = 0,

    /// <summary>A step was undone.</summary>
    Undone = 1,

    /// <summary>A step was redone.</summary>
    Redone = 2,

    /// <summary>A piece that an undo or redo changed has finished changing (the textures of its colour are in).</summary>
    Settled = 3,
}
