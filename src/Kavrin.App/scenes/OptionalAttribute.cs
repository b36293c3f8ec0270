namespace Kavrin.App.Scenes;

/// <summary>
/// Marks a reference a component works without, so a scene may leave it unset; every other reference to a
/// scene object that a component of the app holds is set by the scene that builds it (the scenes' tests check).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalAttribute : Attribute;
