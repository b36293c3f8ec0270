/*
 * Renders one picture per piece by putting it into a live engine world and photographing it.
 * RenderAll sets up the world, a hidden window backend and the studio once, then for each piece
 * calls Stage to build the objects, lets the studio step the world until it has pixels, writes the
 * PNG and destroys the objects. Stage joins the piece's meshes to materials made by Dressed and
 * returns the bounds the studio frames. The pieces share one world, so they are handled strictly
 * one after another.
 */
using System.Numerics;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Textures;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Raylib;
using EngineColor = Kavrin.Engine.Core.Color;

namespace Kavrin.ContentGenerator.Previews;

/// <summary>
/// Renders each piece's catalogue picture in the engine's <see cref="PreviewStudio"/> (the one the app
/// takes its users' own pieces' pictures in), the piece in its first colour. Needs a display (a window is
/// opened hidden); under CI run it through xvfb-run.
/// </summary>
internal static class PreviewRenderer
{
    public const int Size = PreviewStudio.Size;

    public static void RenderAll(IReadOnlyList<Piece> pieces, ContentWriter writer)
    {
        // The process id in the name gives runs at the same time separate data directories.
        var dataDirectory = Path.Combine(Path.GetTempPath(), $"kavrin-previews-{Environment.ProcessId}");
        using var world = new World(new WorldOptions { DataDirectory = dataDirectory, LogToFile = false, LogToConsole = false });
        using var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Width = 320,
            Height = 240,
            Title = "Kavrin previews",
            Hidden = true,
            VSync = false,
            TargetFps = 0,
            ShadowMapResolution = 4096,
        });
        backend.Attach(world);

        using var studio = new PreviewStudio(world);
        foreach (var piece in pieces)
        {
            var shown = Stage(world, piece);
            // The studio gets frames by calling back into the world, each call advancing it by a
            // sixtieth of a second. A null result throws and ends the run, so later pieces are not
            // rendered.
            var pixels = studio.Take(shown.Bounds, () => world.Step(1.0 / 60.0))
                ?? throw new InvalidOperationException($"The preview of {piece.Id} was never drawn");
            writer.WriteAsset(ContentFiles.RenderPath(piece), PngWriter.Encode(pixels, Size, Size, 3));
            Console.WriteLine($"rendered {piece.RenderAddress}");
            // The root must go before the next piece is staged, or both would stand in the same
            // picture.
            EngineObject.DestroyImmediate(shown.Root);
        }
    }

    private static (GameObject Root, Bounds Bounds) Stage(World world, Piece piece)
    {
        var model = piece.Build();
        var pattern = TextureFactory.Pattern(piece);
        // Requires at least one colour; an empty list throws here.
        var colour = piece.Colours[0];
        var root = new GameObject(world, piece.Id);

        var body = new GameObject(world, "Body");
        body.Transform.SetParent(root.Transform, false);
        var bodyMesh = model.Body.ToEngineMesh(piece.Id + " Body");
        body.AddComponent<MeshFilter>().Mesh = bodyMesh;
        // Only the diffuse map depends on the colour, so it is named after the coloured item,
        // while the other two come from the pattern alone and carry the piece's id.
        var diffuse = TextureFactory.Diffuse(pattern, colour).ToTexture(piece.ItemId(colour) + "_Diffuse");
        var normal = TextureFactory.Normal(pattern).ToTexture(piece.Id + "_Normal");
        var gloss = TextureFactory.MetallicSmoothness(pattern).ToTexture(piece.Id + "_MetallicSmoothness");
        body.AddComponent<MeshRenderer>().Material = Dressed(piece.ItemId(colour), diffuse, normal, gloss);
        var bounds = bodyMesh.Bounds;

        if (model.Glass is { } glassData)
        {
            var glass = new GameObject(world, "Glass");
            glass.Transform.SetParent(root.Transform, false);
            var glassMesh = glassData.ToEngineMesh(piece.Id + " Glass");
            glass.AddComponent<MeshFilter>().Mesh = glassMesh;
            // as the app draws it: the body's maps, faded by their alpha, so the preview shows what the content gives
            var glassMaterial = Dressed("Glass", diffuse, normal, gloss);
            MaterialPresets.Apply(glassMaterial, MaterialMode.Fade);
            var glassRenderer = glass.AddComponent<MeshRenderer>();
            glassRenderer.Material = glassMaterial;
            glassRenderer.CastShadows = false;
            // Adding two opposite corners is enough to make the axis-aligned box cover the whole
            // glass mesh.
            bounds.Encapsulate(glassMesh.Bounds.Min);
            bounds.Encapsulate(glassMesh.Bounds.Max);
        }

        return (root, bounds);
    }

    private static Material Dressed(string name, Texture2D diffuse, Texture2D normal, Texture2D gloss)
    {
        var material = new Material(Shader.Find(Shader.StandardName)!) { Name = name };
        material.SetTexture("_MainTex", diffuse);
        material.SetTexture("_BumpMap", normal);
        material.SetTexture("_MetallicGlossMap", gloss);
        return material;
    }
}
