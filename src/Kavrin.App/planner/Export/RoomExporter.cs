using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Exports the planned room as one glTF binary into the pictures album "Kavrin" when its button is pressed: the
/// room is copied on the main loop, encoded and written on a worker, and the result comes back on the main loop
/// through <see cref="Exported"/>. The button stays unpressable until then.
/// </summary>
public sealed class RoomExporter : Behaviour
{
    public const string ExportedLog = "Room exported to ";

    private const string CouldNotSave = "The room could not be saved.";

    public Button? exportButton;

    /// <summary>The room's walls in order round it.</summary>
    public List<WallManager> walls = [];

    public FloorGenerator? floor;

    /// <summary>The doors and windows, whose models go into the file beside the cut walls.</summary>
    public OpeningViews? openings;

    /// <summary>The local time that names the file.</summary>
    public TimeProvider clock = TimeProvider.System;

    private bool _busy;

    /// <summary>Raised on the main loop when an export has ended, written or not.</summary>
    public event Action<RoomExportResult>? Exported;

    public bool IsBusy => _busy;

    /// <summary>Starts an export; false (and nothing started) while one is still being written.</summary>
    public bool Export()
    {
        if (_busy)
        {
            return false;
        }

        var snapshot = RoomSnapshotTaker.Take(walls, floor, ARObjectsManager.ARModelTrackablesActive ?? [], openings != null ? openings.ShownModels() : null);
        var gallery = World.Gallery;
        var loop = World.SynchronizationContext;
        var now = clock.GetLocalNow().DateTime;
        _busy = true;
        ShowBusy();
        var job = loop.Work.Begin("room export");
        _ = Task.Run(() =>
        {
            // whatever happens on the worker, the button is given back
            var outcome = (Result: new RoomExportResult(false, "", CouldNotSave), Error: (string?)"The room could not be exported: the worker stopped");
            try
            {
                outcome = Write(snapshot, gallery, now);
            }
            finally
            {
                loop.Post(static state => ((Action)state!)(), () => Finish(outcome.Result, outcome.Error));
                job.End();
            }
        });
        return true;
    }

    protected override void Start() => exportButton?.OnClick.AddListener(OnExportClick);

    protected override void OnDestroy() => exportButton?.OnClick.RemoveListener(OnExportClick);

    // outside the main loop: touches only the snapshot, the encoder and the file system; the log is written on the loop
    private static (RoomExportResult Result, string? Error) Write(RoomSnapshot snapshot, PhotoGallery gallery, DateTime now)
    {
        var folder = Path.Combine(gallery.Root, RoomExportFile.Album);
        try
        {
            if (gallery.CheckWritePermission() != PermissionState.Granted)
            {
                return Unwritable(folder, $"{gallery.Root} cannot be written");
            }

            var path = RoomExportFile.Save(GlbRoomWriter.Write(snapshot), gallery.Root, now);
            return (new RoomExportResult(true, path, $"The room was saved as {Path.GetFileName(path)} in {folder}."), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unwritable(folder, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (new RoomExportResult(false, "", CouldNotSave), $"The room could not be exported: {e.GetType().Name}: {e.Message}");
        }
    }

    private static (RoomExportResult, string) Unwritable(string folder, string reason) =>
        (new RoomExportResult(false, "", $"The room could not be saved: the folder {folder} cannot be written."),
            $"The room could not be exported to {folder}: {reason}");

    private void OnExportClick() => Export();

    private void Finish(RoomExportResult result, string? error)
    {
        _busy = false;
        if (result.Succeeded)
        {
            Log.Info(ExportedLog + result.Path);
        }
        else
        {
            Log.Error(error ?? result.Message);
        }

        // the planner may have closed meanwhile: the file is written all the same
        if (IsDestroyed)
        {
            return;
        }

        ShowBusy();
        Exported?.Invoke(result);
    }

    private void ShowBusy()
    {
        if (exportButton != null)
        {
            exportButton.Interactable = !_busy;
        }
    }
}
