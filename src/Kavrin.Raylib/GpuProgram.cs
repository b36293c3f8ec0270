/*
 * Wraps a GLSL program so that uniforms can be set by name. The constructor compiles and links or
 * throws, so an instance starts with a usable program. The Set overloads go through Location,
 * which caches each lookup, and skip names the program does not have. GL writes uniforms to the
 * program in use, so call Use before Set or SetTexture.
 */
using System.Numerics;
using Raylib_cs;

namespace Kavrin.Raylib;

/// <summary>A compiled GLSL program and the uniform locations looked up so far.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    /// <summary>
    /// Keeps -1 for names that were not found too, so a missing uniform is looked up just once.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private Shader _shader;

    public GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib falls back to its default shader when a build fails, so getting that id counts as
        // failure as much as 0 does.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile or link; the log above says why");
        }
    }

    public string Name { get; }

    public uint Id => _shader.Id;

    public void Use() => Rlgl.EnableShader(_shader.Id);

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var location))
        {
            location = Raylib_cs.Raylib.GetShaderLocation(_shader, uniform);
            _locations[uniform] = location;
        }

        return location;
    }

    public void Set(string uniform, float value) => SetRaw(uniform, &value, ShaderUniformDataType.Float, 1);

    public void Set(string uniform, int value) => SetRaw(uniform, &value, ShaderUniformDataType.Int, 1);

    public void Set(string uniform, Vector2 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec2, 1);

    public void Set(string uniform, Vector3 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec3, 1);

    public void Set(string uniform, Vector4 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec4, 1);

    /// <summary>
    /// The span's length becomes the array count, so a span of 3 writes elements 0 to 2 and leaves
    /// the rest of the uniform array as it was.
    /// </summary>
    public void Set(string uniform, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* p = values)
        {
            SetRaw(uniform, p, ShaderUniformDataType.Vec4, values.Length);
        }
    }

    public void Set(string uniform, ReadOnlySpan<Vector3> values)
    {
        fixed (Vector3* p = values)
        {
            SetRaw(uniform, p, ShaderUniformDataType.Vec3, values.Length);
        }
    }

    /// <summary>A row-vector matrix, as the shaders expect (they multiply <c>v * M</c>).</summary>
    public void Set(string uniform, Matrix4x4 value)
    {
        var location = Location(uniform);
        if (location >= 0)
        {
            // uploaded column by column, so GLSL sees the elements where System.Numerics has them
            Rlgl.SetUniformMatrix(location, value);
        }
    }

    /// <summary>Binds a texture to a slot and points the sampler at it.</summary>
    public void SetTexture(string uniform, int slot, uint textureId)
    {
        // The slot must be active before the texture is bound, as binding affects the active slot.
        // The sampler receives the slot number, not the texture id, and the slot stays active
        // afterwards.
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(textureId);
        Set(uniform, slot);
    }

    /// <summary>
    /// Clearing the shader sets its id to 0, which makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib_cs.Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }

    /// <summary>
    /// A location of -1 means the uniform is absent or was optimised out by the GLSL compiler, so
    /// one caller can serve programs that use different uniforms. The type must match what value
    /// points to, and count is in elements, not floats.
    /// </summary>
    private void SetRaw(string uniform, void* value, ShaderUniformDataType type, int count)
    {
        var location = Location(uniform);
        if (location >= 0)
        {
            Rlgl.SetUniform(location, value, (int)type, count);
        }
    }
}
