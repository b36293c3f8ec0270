/*
 * Fills a planner's world with copies of one catalogue piece. Place gets the model and three
 * textures once through Loaded, which steps the app until each load ends, then instantiates,
 * dresses and registers the copies one by one. A single root object carries the grid position from
 * copy to copy.
 */
using System.Numerics;
using AR;
using AR.Models;
using AR.Visuals;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>Packaged chairs standing registered on a grid in a planner, as confirmed placements leave them.</summary>
internal static class PlannerPieces
{
    /// <summary>Places <paramref name="count"/> copies of <paramref name="itemId"/>, <paramref name="columns"/> a row, <paramref name="spacing"/> metres apart about the origin.</summary>
    public static void Place(HeadlessApp app, string itemId, int count, int columns, float spacing)
    {
        var world = app.World;
        var template = Loaded(app, world.Assets.LoadModel(itemId));
        var albedo = Loaded(app, world.Assets.LoadTexture(itemId + "_Diffuse"));
        var normal = Loaded(app, world.Assets.LoadTexture(itemId + "_Normal"));
        var metal = Loaded(app, world.Assets.LoadTexture(itemId + "_MetallicSmoothness"));
        // Rounds up so that a part-filled last row counts: 50 pieces in 10 columns give 5 rows, 51
        // give 6. The column count must not be zero.
        var rows = (count + columns - 1) / columns;
        var root = new GameObject(world, "AR Root");
        for (var i = 0; i < count; i++)
        {
            var copy = template.Instantiate(world, Guid.NewGuid().ToString("D"));
            var model = copy.AddComponent<ARObjectModel>();
            var appearance = copy.AddComponent<ObjectAppearance>();
            appearance.SetupRenderers(albedo, normal, metal);
            model.Init(itemId, copy, appearance, ARObjectModel.ARObjectType.Furniture);
            // Centred on the origin: 10 columns, 5 rows and 0.4 spacing put x from -1.8 to 1.8 and
            // z from -0.8 to 0.8.
            root.Transform.Position = new Vector3((i % columns - (columns - 1) / 2f) * spacing, 0f, (i / columns - (rows - 1) / 2f) * spacing);
            model.InitialSetup(root.Transform, worldPositionStays: false);
            // Detached with its world pose kept, so moving the root for the next copy, or
            // destroying it after the loop, leaves this one standing.
            copy.Transform.SetParent(null, worldPositionStays: true);
            ARObjectsManager.AddARObject(model);
        }

        EngineObject.Destroy(root);
    }

    private static T Loaded<T>(HeadlessApp app, Kavrin.Engine.Assets.AssetLoad<T> load)
        where T : class
    {
        BenchApp.StepUntil(app, () => load.IsDone, $"The load of {load.Address}");
        return load.Result ?? throw new InvalidOperationException($"The load of {load.Address} failed", load.Error);
    }
}
