using AR;
using Kavrin.App.Scenes;
using Kavrin.Engine;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;
using Module2;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// Where a room planned from a scan goes once the user has said yes: it becomes a new room of the planner's
/// rooms (its own file, the others untouched), the one the planner opens, and the planner opens on it.
/// </summary>
public sealed class ScannedRoomHandover(World world)
{
    /// <summary>What the new room is called on the rooms sheet (renamed there like any other).</summary>
    public const string RoomName = "Scanned room";

    /// <summary>Keeps <paramref name="room"/> as a new room and opens the planner on it; false, with the reason, when it could not be written.</summary>
    public bool HandOver(RoomFile room, out string error)
    {
        ArgumentNullException.ThrowIfNull(room);
        var library = new RoomLibrary(world.DataDirectory);
        if (!library.TryCreate(room, RoomName, open: true, out var created, out error))
        {
            Log.Error($"Plan this room: the scanned room could not be kept: {error}");
            return false;
        }

        Log.Info($"Plan this room: the scanned room was kept as the new room \"{created!.Name}\" ({room.Corners.Count} walls, {room.Pieces.Count} pieces)");

        // the pieces now live in the kept room; the try-on's go with its scene, as they do when it is left
        ARObjectsManager.ARModelTrackables.Clear();
        world.Scenes.LoadScene(SceneNames.ARModule, LoadSceneMode.Single);
        world.Scenes.LoadScene(SceneNames.Module2, LoadSceneMode.Additive);
        return true;
    }
}
