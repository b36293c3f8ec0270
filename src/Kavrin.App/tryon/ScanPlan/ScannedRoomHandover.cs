using AR;
using Kavrin.App.Scenes;
using Kavrin.Engine;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Scenes;
using Module2;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// Where a room planned from a scan goes once the user has said yes: today it becomes the planner's one kept
/// room (<c>rooms/current.json</c>), written whole, and the planner opens on it. A kept room written by a newer
/// version is not the app's to replace.
/// </summary>
public sealed class ScannedRoomHandover(World world)
{
    public const string NewerRoom = "The planner's room was made by a newer version of Kavrin, so it is left as it is.";

    private readonly RoomStore _store = new(world.DataDirectory);

    /// <summary>Why the planner's room may not be replaced, in words for the user, or null when it may.</summary>
    public string? WhyNot()
    {
        var path = _store.FilePath;
        try
        {
            var newer = File.Exists(path) && new FileInfo(path).Length <= RoomFileReader.MaxFileBytes
                && RoomFileReader.Read(File.ReadAllBytes(path)).Status == RoomReadStatus.Newer;
            return newer ? NewerRoom : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // what cannot be read now is for the planner to set aside when it opens
            return null;
        }
    }

    /// <summary>Keeps <paramref name="room"/> as the planner's room and opens the planner; false, with the reason, when it could not be written.</summary>
    public bool HandOver(RoomFile room, out string error)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (!_store.TrySave(room, out error))
        {
            Log.Error($"Plan this room: the scanned room could not be written to {_store.FilePath}: {error}");
            return false;
        }

        Log.Info($"Plan this room: the planner's room was replaced with the scanned room ({room.Corners.Count} walls, {room.Pieces.Count} pieces)");

        // the pieces now live in the kept room; the try-on's go with its scene, as they do when it is left
        ARObjectsManager.ARModelTrackables.Clear();
        world.Scenes.LoadScene(SceneNames.ARModule, LoadSceneMode.Single);
        world.Scenes.LoadScene(SceneNames.Module2, LoadSceneMode.Additive);
        return true;
    }
}
