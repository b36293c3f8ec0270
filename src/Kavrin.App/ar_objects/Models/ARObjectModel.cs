using System.Numerics;
using AR.Visuals;
using Interactables;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;
using Tools;

namespace AR.Models;

/// <summary>
/// A catalogue piece placed in the scene: the downloaded model it shows, the assets it holds (released when
/// it goes), its collider fitted to what it draws, its size with the free space it wants, and its interaction.
/// </summary>
public sealed partial class ARObjectModel : Behaviour
{
    public const string ModelTag = "ARModel";
    private const string ReleaseFailed = "Can't release addressable asset";

    public AddressableAssets AddressableAssets = new();

    public ARObjectType arObjectType;

    /// <summary>Free space wanted on the positive side of each axis, metres.</summary>
    public Vector3 positive;

    /// <summary>Free space wanted on the negative side of each axis, metres.</summary>
    public Vector3 negative;

    /// <summary>The downloaded model's transform, once set up: what moves and turns.</summary>
    public Transform? InstanceTransform;

    private GameObject? _downloadedObject;

    public enum ARObjectType
    {
        Unknown = 0,
        Furniture = 1,
    }

    /// <summary>The downloaded model in the scene, once set up.</summary>
    public GameObject? InstantiatedObject { get; private set; }

    public string? ItemID { get; private set; }

    public ARObjectType Type => arObjectType;

    public ObjectSizeWithSafeArea? SizeWithSafeArea { get; private set; }

    public ObjectAppearance? Appearance { get; private set; }

    public BoxCollider? Collider { get; private set; }

    public SelectInteractable? SelectInteractable { get; private set; }

    public RotateInteractable? RotateInteractable { get; private set; }

    public MoveInteractable? MoveInteractable { get; private set; }

    public Vector3 WorldPosition
    {
        get => RequireInstance().Position;
        set => RequireInstance().Position = value;
    }

    public Quaternion WorldRotation
    {
        get => RequireInstance().Rotation;
        set => RequireInstance().Rotation = value;
    }

    public void Init(string id, GameObject p, ObjectAppearance appearance, ARObjectType type)
    {
        ItemID = id;
        _downloadedObject = p;
        Appearance = appearance;
        arObjectType = type;
    }

    /// <summary>
    /// Puts the downloaded model under <paramref name="parent"/>, fits the collider it brings to its main
    /// renderer and measures it. Needs <see cref="Init"/> and the appearance's renderers set up first.
    /// </summary>
    public void InitialSetup(Transform parent, bool worldPositionStays)
    {
        if (_downloadedObject == null || Appearance == null)
        {
            throw new InvalidOperationException($"{Name} has no model to set up; call Init first");
        }

        InstanceTransform = _downloadedObject.Transform;
        InstanceTransform.SetParent(parent, worldPositionStays);
        InstantiatedObject = InstanceTransform.GameObject;

        if (Appearance.objectMeshes.Count == 0)
        {
            throw new InvalidOperationException($"The model {InstantiatedObject.Name} has no renderers; set up its appearance first");
        }

        var renderer = Appearance.objectMeshes[0];
        Collider = InstantiatedObject.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"The model {InstantiatedObject.Name} brings no box collider");
        FitCollider(Collider, renderer.Bounds);

        SizeWithSafeArea = new ObjectSizeWithSafeArea(new SideCube(positive, negative), Collider, InstanceTransform);
        InstantiatedObject.Tag = ModelTag;
    }

    /// <summary>Makes the model selectable, movable and turnable; it stays in the air (taps ignored) until placed.</summary>
    public void EnableInteraction(GameObject selection)
    {
        var target = InstantiatedObject ?? throw new InvalidOperationException($"{Name} is not set up yet");

        // select first: the movers look for it when they are added
        var select = target.GetComponent<SelectInteractable>();
        if (select is null)
        {
            select = target.AddComponent<SelectInteractable>();
            select.SelectionVisualization = selection;
            select.LinkedModel = this;
        }

        SelectInteractable = select;
        RotateInteractable = target.GetComponent<RotateInteractable>() ?? target.AddComponent<RotateInteractable>();
        MoveInteractable = target.GetComponent<MoveInteractable>() ?? target.AddComponent<MoveInteractable>();
        select.InAir = true;
    }

    /// <summary>A recolour: lets go of the textures held now and records the new ones.</summary>
    public void UpdateTextures(string diffuseID, string normalID, string metalID)
    {
        ReleaseTextures();
        AddressableAssets.UpdateTextures(diffuseID, normalID, metalID);
    }

    protected override void OnDestroy()
    {
        ReleaseTextures();
        if (AddressableAssets.GeometryID.Length > 0)
        {
            TryRelease(AddressablesLoader.ReleaseModel, AddressableAssets.GeometryID);
        }
    }

    // the world box is turned into the collider's space by the inverse of its full transform (position,
    // rotation and scale): the centre maps as a point, and the size becomes that of the local box that
    // encloses the mapped world box, which is the same box whenever the model is not turned off-axis
    private static void FitCollider(BoxCollider collider, Bounds world)
    {
        var local = world.Transformed(collider.Transform.WorldToLocalMatrix);
        collider.Center = local.Center;
        collider.Size = local.Size;
    }

    private static void TryRelease(Action<string> release, string id)
    {
        try
        {
            release(id);
        }
        catch (Exception)
        {
            Log.Warning(ReleaseFailed);
        }
    }

    private void ReleaseTextures()
    {
        foreach (var id in new[] { AddressableAssets.DiffuseID, AddressableAssets.MetalID, AddressableAssets.NormalID })
        {
            if (id.Length > 0)
            {
                TryRelease(AddressablesLoader.ReleaseTexture, id);
            }
        }
    }

    private Transform RequireInstance() => InstanceTransform ?? throw new InvalidOperationException($"{Name} is not set up yet");
}
