using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>What a pointer ray hit in the 3D scene: the object, the point and distance, and the physics hit itself.</summary>
public readonly record struct ScenePointerHit(GameObject GameObject, Vector3 Point, float Distance, object? Detail = null);
