namespace AR.Models;

/// <summary>The asset addresses a placed model was built from: its geometry and its three textures. "" is none.</summary>
public sealed class AddressableAssets
{
    public AddressableAssets()
    {
    }

    public AddressableAssets(string? geometryID, string? diffuseID, string? normalID, string? metalID)
    {
        GeometryID = geometryID ?? "";
        UpdateTextures(diffuseID, normalID, metalID);
    }

    public string GeometryID { get; private set; } = "";

    public string DiffuseID { get; private set; } = "";

    public string NormalID { get; private set; } = "";

    public string MetalID { get; private set; } = "";

    /// <summary>A recolour: new textures on the same geometry.</summary>
    public void UpdateTextures(string? diffuseID, string? normalID, string? metalID)
    {
        DiffuseID = diffuseID ?? "";
        NormalID = normalID ?? "";
        MetalID = metalID ?? "";
    }
}
