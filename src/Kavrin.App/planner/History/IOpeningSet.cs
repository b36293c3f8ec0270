namespace Module2;

/// <summary>What owns the doors and windows in the walls: a step records them and undo or redo puts them back.</summary>
public interface IOpeningSet
{
    /// <summary>The openings as they stand now, in a list that is not changed afterwards.</summary>
    IReadOnlyList<WallOpening> Current { get; }

    /// <summary>Makes the room's openings exactly these.</summary>
    void Restore(IReadOnlyList<WallOpening> openings);
}
