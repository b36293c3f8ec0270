using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Assets;

/// <summary>What the system knows about one type of asset: its catalog section, folder and file extension.</summary>
internal sealed record AssetKind(Type AssetType, string Noun, string Section, string Folder, string Extension)
{
    public static readonly AssetKind Texture = new(typeof(Texture2D), "Texture", "textures", "Textures", ".png");

    public static readonly AssetKind Model = new(typeof(ModelTemplate), "Model", "models", "Models", ".glb");

    /// <summary>The kind for <paramref name="assetType"/>, or null when the system loads no such type.</summary>
    public static AssetKind? For(Type? assetType) =>
        assetType == typeof(Texture2D) ? Texture : assetType == typeof(ModelTemplate) ? Model : null;
}
