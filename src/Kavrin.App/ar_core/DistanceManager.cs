using System.Numerics;
using AR.Models;
using AR.Signals;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Signals;

namespace AR.Submodules;

/// <summary>
/// Follows the registry and, every frame, measures how far each placed object stands from the user on the
/// floor plane, firing <see cref="ARModuleDistanceActivationSignal"/> for every object whether or not its state changed.
/// </summary>
public sealed class DistanceManager : Behaviour
{
    /// <summary>The user's camera; the main camera's when the scene sets none.</summary>
    public Transform? arCamera;

    /// <summary>Metres; an object at most this far away can be activated.</summary>
    public float distanceForActivation;

    private readonly List<ARObjectDistanceActivation> _trackedARObjects = [];

    [Inject]
    private SignalBus _signalBus = null!;

    /// <summary>The objects measured every frame, in registration order.</summary>
    public IReadOnlyList<ARObjectDistanceActivation> TrackedARObjects => _trackedARObjects;

    /// <summary>Distance between two points on the floor plane; the height is ignored.</summary>
    internal static float CalcDistance(Vector3 from, Vector3 to)
    {
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected override void Awake()
    {
        if (arCamera == null)
        {
            arCamera = Camera.MainOf(World)?.Transform;
        }
    }

    protected override void OnEnable()
    {
        ARObjectsManager.ARObjectsChanged -= OnARObjectsChanged;
        ARObjectsManager.ARObjectsChanged += OnARObjectsChanged;
    }

    protected override void OnDisable() => ARObjectsManager.ARObjectsChanged -= OnARObjectsChanged;

    protected override void Update()
    {
        if (arCamera == null)
        {
            return;
        }

        var user = arCamera.Position;
        foreach (var entry in _trackedARObjects)
        {
            // an object deleted this frame is still listed until the registry's next batch
            if (entry.Model == null || entry.Model.InstanceTransform is not { } instance || instance == null)
            {
                continue;
            }

            entry.UpdateStatus(CalcDistance(user, instance.Position), distanceForActivation);
            _signalBus.Fire(new ARModuleDistanceActivationSignal { Data = entry });
        }
    }

    private void OnARObjectsChanged(ARObjectsChangedEventArgs change)
    {
        // removals first and one entry per object, as the registry applies them: an object lifted and put
        // back in one frame stays measured, and one queued twice is measured once
        foreach (var model in change.removed ?? [])
        {
            _trackedARObjects.RemoveAll(entry => ReferenceEquals(entry.Model, model));
        }

        foreach (var model in change.added ?? [])
        {
            if (!_trackedARObjects.Exists(entry => ReferenceEquals(entry.Model, model)))
            {
                _trackedARObjects.Add(new ARObjectDistanceActivation(model));
            }
        }
    }

    /// <summary>One placed object's distance from the user at the last measurement.</summary>
    public sealed class ARObjectDistanceActivation(ARObjectModel model)
    {
        public ARObjectModel Model { get; } = model;

        /// <summary>Metres, on the floor plane.</summary>
        public float CurrentDistance { get; private set; }

        public bool CanBeActivated { get; private set; }

        public void UpdateStatus(float currentDistance, float distanceForActivation)
        {
            CurrentDistance = currentDistance;
            CanBeActivated = currentDistance <= distanceForActivation;
        }
    }
}
