using System.Numerics;
using AR.Models;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Export;

/// <summary>The default planner with its own exporter and export button, its results caught for the test.</summary>
internal sealed class ExportingPlanner : IDisposable
{
    private RoomExportResult? _result;

    public ExportingPlanner()
    {
        Exporter = Planner.World.FindObjectOfType<RoomExporter>() ?? throw new InvalidOperationException("The planner has no exporter");
        Exporter.Exported += result => _result = result;
    }

    public PlannerApp Planner { get; } = new();

    public RoomExporter Exporter { get; }

    public string Album => Path.Combine(Planner.World.Gallery.Root, RoomExportFile.Album);

    /// <summary>Places <paramref name="itemId"/> through the catalogue and "Place", then sets it down at <paramref name="position"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public ARObjectModel Place(string itemId, FurnitureCategory category, Vector3 position, float yawDegrees)
    {
        Planner.Pick(itemId, category);
        var piece = Planner.AwaitPlaceable();
        Assert.True(Planner.View.arPlacementButton!.Click());
        Planner.App.Step(2);
        piece.WorldPosition = position;
        piece.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        // as a drag would: the next piece, placed in the middle, must not meet this one where it stood
        piece.SizeWithSafeArea!.UpdateBounds(piece.InstanceTransform!, piece.Collider!);
        return piece;
    }

    /// <summary>Taps the export button and waits for the result.</summary>
    public RoomExportResult TapExport()
    {
        Planner.App.Tap(ExportButtonBuilder.ButtonName);
        return AwaitResult();
    }

    public RoomExportResult AwaitResult()
    {
        Planner.StepUntil(() => _result is not null, "the end of the export");
        var result = _result!;
        _result = null;
        return result;
    }

    public static GlbReader.ModelData Read(string path) => GlbReader.Read(File.ReadAllBytes(path), "room", "The exported room");

    public void Dispose() => Planner.Dispose();
}
