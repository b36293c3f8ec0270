namespace Module2;

/// <summary>What the planner tells the user about the kept room, in plain words.</summary>
public static class RoomNotices
{
    public const string Newer = "This room was saved by a newer version of Kavrin. It is kept as it is; changes made now are not saved.";

    public const string DamagedNotKept = "Your saved room could not be read, so a new room was started. The file is left as it is, so changes made now are not saved.";

    public const string CannotSave = "Your room could not be saved: the folder for saved rooms cannot be written. Changes made now are lost when you leave.";

    public static string Damaged(string keptAs) =>
        $"Your saved room could not be read, so a new room was started. The damaged file was kept as {keptAs}.";

    public static string LeftOut(int pieces) => pieces == 1
        ? "One piece of your saved room is no longer in the catalogue, so it was left out."
        : $"{pieces} pieces of your saved room are no longer in the catalogue, so they were left out.";
}
