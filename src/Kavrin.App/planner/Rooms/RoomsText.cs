/*
 * Holds the fixed sentences and the small builders that put a room's name, number, id or a reason
 * into one. The builders only interpolate: they keep no state, and a name goes in as given,
 * neither trimmed nor checked for being empty.
 */
namespace Module2;

/// <summary>What the rooms sheet and the room library tell the user, in plain words.</summary>
public static class RoomsText
{
    public const string Title = "Rooms";
    public const string FirstRoomName = "My room";
    public const string UnnamedRoom = "Untitled room";
    public const string OpenNow = "Open now";
    public const string NoName = "Type a name for the room.";
    public const string OpenRoomNotDeleted = "The room that is open is not deleted: open another room first.";
    public const string DeleteTitle = "Delete this room?";
    public const string Busy = "The room is still changing; try again in a moment.";
    public const string NotSaved = "Your room could not be saved, so it stays open: nothing of it is lost.";

    public static string NewName(int number) => $"Room {number}";

    /// <summary>
    /// Adds to the whole name it is given, so copies of copies grow: "Den" gives "Den copy", and
    /// that gives "Den copy copy".
    /// </summary>
    public static string CopyName(string name) => $"{name} copy";

    public static string DeleteMessage(string name) => $"\"{name}\" and every piece in it are removed. This cannot be undone.";

    /// <summary>
    /// The first argument opens the sentence and the reason stands inside brackets, so the reason
    /// reads best without a full stop of its own.
    /// </summary>
    public static string CannotWrite(string what, string reason) => $"{what} could not be saved: the folder for saved rooms cannot be written ({reason}). Nothing was changed.";

    public static string Damaged(string name) => $"\"{name}\" could not be read, so it is not opened. Its file is kept as it is.";

    public static string Newer(string name) => $"\"{name}\" was saved by a newer version of Kavrin, so it is not opened here. Its file is kept as it is.";

    public static string NotDuplicated(string name) => $"\"{name}\" could not be read, so it is not duplicated.";

    public static string Unknown(string id) => $"There is no room {id} any more.";
}
