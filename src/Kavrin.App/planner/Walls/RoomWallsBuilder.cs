using System.Globalization;
using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Builds the planner's walls around a ring of corners, under one "room" object whose <see cref="RoomOutline"/>
/// owns them from then on: the corner points <c>point[i]</c> (a terracotta disc and a touch sphere), the walls
/// <c>wall[i]</c> from corner i to corner i + 1 (the last closes the ring) with their box, label anchor, light
/// and three looks, each wall's length label with its dimension line on the overlay, and the outline's edit
/// handles, guides and length field.
/// </summary>
public static class RoomWallsBuilder
{
    public const string WallTag = "3DWall";
    public const float WallHeight = 2.5f;
    public const float WallWidth = 0.2f;

    private static readonly Color Ground = new(0.70f, 0.75f, 0.69f);

    /// <param name="overlay">The screen-space UI the labels go on.</param>
    /// <param name="corners">The room's corners in order; the floor's y is 0.</param>
    /// <param name="viewCamera">The camera the labels are projected through (the plan camera).</param>
    /// <param name="touchSensitive">Screen pixels of drag per metre, used whenever the camera is not orthographic.</param>
    /// <param name="handles">The UI that takes touches where the split and remove handles, the guides and the length field go; the overlay when none.</param>
    public static RoomWalls Build(SceneBuildContext context, Component overlay, IReadOnlyList<Vector3> corners, Camera viewCamera, float touchSensitive, Component? handles = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(viewCamera);
        if (corners.Count < 3)
        {
            throw new ArgumentException($"A room needs at least three corners, not {corners.Count}", nameof(corners));
        }

        // refused before anything is made: a drag divides by it
        if (!(touchSensitive > 0f) || !float.IsFinite(touchSensitive))
        {
            throw new ArgumentOutOfRangeException(nameof(touchSensitive), touchSensitive,
                $"Cannot build wall[0]: touchSensitive is {touchSensitive.ToString(CultureInfo.InvariantCulture)} screen pixels per metre; it must be a finite number above 0");
        }

        var kit = new RoomWallKit(context.World, overlay, viewCamera, touchSensitive);
        var holder = context.CreateObject("room");
        var outline = holder.AddComponent<RoomOutline>();
        outline.Init(kit, handles ?? overlay);
        outline.Build(corners);
        return new RoomWalls(outline.Points, outline.Walls, outline);
    }

    /// <summary>A large flat ground under and around the room whose taps deselect the walls (not on the "Floor" layer).</summary>
    public static MeshClickDetector AddGround(SceneBuildContext context, float size)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The ground's size must be a finite number of metres above 0");
        }

        var ground = context.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.01f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(size, size);
        var renderer = ground.AddComponent<MeshRenderer>();
        var material = new Material(Standard()) { Name = "Ground", Color = Ground };
        material.SetFloat("_Glossiness", 0.05f);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = true;
        var collider = ground.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -0.01f, 0f);
        collider.Size = new Vector3(size, 0.02f, size);
        return ground.AddComponent<MeshClickDetector>();
    }

    /// <summary>The wall's normal in the plan, signed so that a drag right or up the plan moves the wall right or up.</summary>
    internal static Vector3 DragDirection(Vector3 a, Vector3 b)
    {
        var normal = new Vector3(-(b.Z - a.Z), 0f, b.X - a.X);
        if (normal.LengthSquared() < 1e-12f)
        {
            return Vector3.UnitZ;
        }

        normal = Vector3.Normalize(normal);
        var flip = MathF.Abs(normal.X) > MathF.Abs(normal.Z) ? normal.X < 0f : normal.Z < 0f;
        return flip ? -normal : normal;
    }

    internal static float SignedArea(IReadOnlyList<Vector3> corners)
    {
        var twice = 0f;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            twice += (a.X * b.Z) - (b.X * a.Z);
        }

        return twice / 2f;
    }

    private static Shader Standard() => Shader.Find(Shader.StandardName) ?? throw new InvalidOperationException("The Standard shader is missing");
}
