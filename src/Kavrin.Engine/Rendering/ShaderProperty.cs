using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// One input a shader declares, with the value a material has until it sets its own.
/// <see cref="DefaultTexture"/> names what an unset texture samples: "white", "black" or "bump" (flat normal).
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, float DefaultFloat = 0f, Color DefaultColor = default, string DefaultTexture = "white")
{
    public static ShaderProperty ColorProperty(string name, Color value) => new(name, ShaderPropertyType.Color, DefaultColor: value);

    public static ShaderProperty FloatProperty(string name, float value) => new(name, ShaderPropertyType.Float, DefaultFloat: value);

    public static ShaderProperty TextureProperty(string name, string defaultTexture = "white") => new(name, ShaderPropertyType.Texture, DefaultTexture: defaultTexture);
}
