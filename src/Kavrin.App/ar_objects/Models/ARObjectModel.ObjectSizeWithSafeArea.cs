using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Tools;

namespace AR.Models;

public sealed partial class ARObjectModel
{
    /// <summary>How much room a model takes: its collider's box, the box around what it draws, and the free space it wants around it.</summary>
    public sealed class ObjectSizeWithSafeArea
    {
        private readonly List<Renderer> _renderers = [];

        public ObjectSizeWithSafeArea(SideCube area, BoxCollider collider, Transform transform)
        {
            Area = area;
            UpdateBounds(transform, collider);
        }

        public SideCube Area { get; }

        public Vector3 ColliderLinearSize { get; private set; }

        public Vector3 MeshLinearSize { get; private set; }

        public Vector3 BoundsCenter { get; private set; }

        /// <summary>The collider's world box.</summary>
        public Bounds Bounds { get; private set; }

        /// <summary>The world box around every active renderer of the model; the empty box at the origin when none draws.</summary>
        public Bounds MeshBounds { get; private set; }

        /// <summary>Measures again, after the model moved, turned, was scaled or changed its parts.</summary>
        public void UpdateBounds(Transform transform, BoxCollider collider)
        {
            var bounds = collider.Bounds;
            ColliderLinearSize = bounds.Size;
            BoundsCenter = bounds.Center;
            Bounds = bounds;

            // measured again whenever undo or redo moves the piece, so the list is kept
            transform.GameObject.GetComponentsInChildren(_renderers);
            _renderers.RemoveAll(static r => !r.IsActiveAndEnabled);
            MeshBounds = _renderers.ComputeBounds();
            MeshLinearSize = MeshBounds.Size;
        }
    }
}
