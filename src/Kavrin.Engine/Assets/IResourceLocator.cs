namespace Kavrin.Engine.Assets;

/// <summary>One place assets can come from (the packaged content, a content store).</summary>
public interface IResourceLocator
{
    string LocatorId { get; }

    /// <summary>
    /// Whether this locator can provide <paramref name="key"/> as <paramref name="assetType"/>
    /// (<c>typeof(Texture2D)</c> or <c>typeof(ModelTemplate)</c>); refused keys and other types give false.
    /// </summary>
    bool Locate(string key, Type assetType);
}
