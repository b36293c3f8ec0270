using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>One graphic under a screen point. <see cref="DrawOrder"/> grows with drawing order: higher is on top.</summary>
public readonly record struct UIRaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int DrawOrder)
{
    public GameObject GameObject => Graphic.GameObject;

    public string Name => Graphic.GameObject.Name;

    public int Layer => Graphic.GameObject.Layer;
}
