using System.Collections;
using System.Reflection;
using Installers;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;

namespace Kavrin.App.Tests.Scenes;

/// <summary>
/// Each scene built headless: every reference to a scene object that a component of the app holds in a
/// field the scene sets (its public and internal fields) is set, unless marked <see cref="OptionalAttribute"/>.
/// Components reach these through <c>field?.</c>, so a reference a builder forgot fails nowhere else.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class SceneWiringTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData(SceneNames.Entry)]
    [InlineData(SceneNames.CameraPermission)]
    [InlineData(SceneNames.ARModule)]
    [InlineData(SceneNames.Module1)]
    [InlineData(SceneNames.Module2)]
    public void Every_reference_a_component_of_the_scene_needs_is_set(string sceneName)
    {
        using var app = ShellApp.Create();

        // the entry scene has started the asset system by the time a module opens
        var assets = app.World.Assets.InitializeAsync();
        app.StepUntilDone(() => assets.IsCompleted, "the asset system's start");
        var module = sceneName is SceneNames.Module1 or SceneNames.Module2;
        if (module)
        {
            app.Load(SceneNames.ARModule);
        }

        var scene = app.Load(sceneName, module ? LoadSceneMode.Additive : LoadSceneMode.Single);
        app.Step(2);

        var unset = new List<string>();
        foreach (var root in scene.RootObjects.Concat(app.World.Scenes.PersistentScene.RootObjects))
        {
            Walk(root, root.Scene.Name + "/" + root.Name, unset);
        }

        Assert.True(unset.Count == 0, string.Join(Environment.NewLine, unset));
    }

    private static void Walk(GameObject gameObject, string path, List<string> unset)
    {
        foreach (var component in gameObject.Components)
        {
            for (var type = component.GetType(); type is not null && type.Assembly == typeof(AppStatics).Assembly; type = type.BaseType)
            {
                foreach (var field in type.GetFields(Declared).Where(Wired))
                {
                    if (Missing(field.GetValue(component)) is { } what)
                    {
                        unset.Add($"{path}.{component.GetType().Name}.{field.Name} {what}");
                    }
                }
            }
        }

        foreach (var child in gameObject.Transform.Children)
        {
            Walk(child.GameObject, path + "/" + child.GameObject.Name, unset);
        }
    }

    // the fields a scene sets: public or internal, holding a scene object or a list of them, and not marked optional
    private static bool Wired(FieldInfo field) =>
        (field.IsPublic || field.IsAssembly) && !field.IsDefined(typeof(OptionalAttribute)) && (IsSceneObject(field.FieldType) || ItemType(field.FieldType) is { } item && IsSceneObject(item));

    private static bool IsSceneObject(Type type) => typeof(EngineObject).IsAssignableFrom(type);

    private static Type? ItemType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>What is wrong with the value: unset, destroyed, or (for a list) holding an unset item; null when it is set.</summary>
    private static string? Missing(object? value) => value switch
    {
        null => "is not set",
        EngineObject { IsDestroyed: true } => "is destroyed",
        IEnumerable items when items.Cast<object?>().Any(i => i is null || i is EngineObject { IsDestroyed: true }) => "holds an item that is not set",
        _ => null,
    };
}
