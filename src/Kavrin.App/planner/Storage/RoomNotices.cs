/*
 * Supplies the wording only: RoomKeeper.Start picks a text by the opening's status, and
 * RoomKeeper.Save shows CannotSave once, at the first failed write.
 */
namespace Module2;

/// <summary>What the planner tells the user about the kept room, in plain words.</summary>
public static class RoomNotices
{
    public const string Newer = "This room was saved by a newer version of Kavrin. It is kept as it is; changes made now are not saved.";

    public const string DamagedNotKept = "Your saved room could not be read, so a new room was started. The file is left as it is, so changes made now are not saved.";

    public const string CannotSave = "Your room could not be saved: the folder for saved rooms cannot be written. Changes made now are lost when you leave.";

    /// <summary>
    /// keptAs is the bare file name RoomStore.SetAside takes from the backup's path; when it is
    /// null, RoomKeeper.Start shows DamagedNotKept instead.
    /// </summary>
    public static string Damaged(string keptAs) =>
        $"Your saved room could not be read, so a new room was started. The damaged file was kept as {keptAs}.";

    /// <summary>
    /// Just 1 takes the singular; 0 would read "0 pieces", so call it with at least 1.
    /// </summary>
    public static string NotLoaded(int pieces) => pieces == 1
        ? "One piece of your saved room could not be loaded. It is shown as a box marked \"could not be loaded\" and stays in your room until you delete it; it is tried again."
        : $"{pieces} pieces of your saved room could not be loaded. They are shown as boxes marked \"could not be loaded\" and stay in your room until you delete them; they are tried again.";
}
