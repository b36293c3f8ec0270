using AR.Visuals;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Models;
using Tools;
using static Models.Enums;

namespace Module2;

/// <summary>
/// The door and window models that stand in the holes, loaded through the same asset addresses as the pieces:
/// one load of each item's model and textures, shared by every opening of it and held until this goes. A
/// model that cannot be loaded leaves its opening a bare hole; that is logged once.
/// </summary>
public sealed class OpeningModels : Behaviour
{
    private readonly Dictionary<string, Load> _loads = new(StringComparer.Ordinal);

    /// <summary>Raised on the main loop when a model has come in, so the openings waiting for it can be dressed.</summary>
    public event Action? Arrived;

    /// <summary>
    /// A new copy of <paramref name="itemId"/>'s model in its colours, its parts unnamed and taking no touches,
    /// or null while it loads (<see cref="Arrived"/> follows) or when it could not be loaded.
    /// </summary>
    public GameObject? Make(string itemId)
    {
        if (!_loads.TryGetValue(itemId, out var load))
        {
            load = new Load(new Furniture(itemId, null, nameof(FurnitureCategory.Openings), null));
            _loads[itemId] = load;
            _ = Fetch(load);
        }

        if (load.Model is not { IsReleased: false } model)
        {
            return null;
        }

        var copy = model.Instantiate(World, "");
        foreach (var collider in copy.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = false;
        }

        // the glass is found by its part's name, so the names go only once it is dressed: the opening's own
        // object is what scripts and the screen dump know
        copy.AddComponent<ObjectAppearance>().SetupRenderers(load.Albedo!, load.Normal!, load.Metal!);
        foreach (var part in copy.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            part.GameObject.Name = "";
        }
        return copy;
    }

    protected override void OnDestroy()
    {
        foreach (var load in _loads.Values)
        {
            var addresses = load.Furniture.TexturesSourceBase;
            Release(AddressablesLoader.ReleaseModel, load.Furniture.ModelSourceBase);
            for (var i = 0; i < addresses.Count; i++)
            {
                Release(AddressablesLoader.ReleaseTexture, addresses[i]);
            }
        }

        _loads.Clear();
    }

    private void Release(Action<Kavrin.Engine.World, string> release, string address)
    {
        try
        {
            release(World, address);
        }
        catch (Exception e)
        {
            Log.Warning($"The door or window asset \"{address}\" could not be handed back: {e.Message}");
        }
    }

    private async Task Fetch(Load load)
    {
        var furniture = load.Furniture;
        var textures = furniture.TexturesSourceBase;
        var albedo = AddressablesLoader.GetTextureById(textures[(int)FurnitureTextureType.Diffuse], null);
        var normal = AddressablesLoader.GetTextureById(textures[(int)FurnitureTextureType.Normal], null);
        var metal = AddressablesLoader.GetTextureById(textures[(int)FurnitureTextureType.MetallicSmoothness], null);
        var model = AddressablesLoader.GetGeometryById(furniture.ModelSourceBase, null);
        try
        {
            load.Albedo = await albedo;
            load.Normal = await normal;
            load.Metal = await metal;
            load.Model = await model;
        }
        catch (Exception e)
        {
            load.Model = null;
            Log.Warning($"The model of {furniture.ItemID} could not be loaded, so its opening shows as a bare hole: {e.Message}");
            return;
        }

        if (!IsDestroyed)
        {
            Arrived?.Invoke();
        }
    }

    private sealed class Load(Furniture furniture)
    {
        public Furniture Furniture { get; } = furniture;

        public Texture2D? Albedo { get; set; }

        public Texture2D? Normal { get; set; }

        public Texture2D? Metal { get; set; }

        public ModelTemplate? Model { get; set; }
    }
}
