using System.Numerics;
using System.Runtime.CompilerServices;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Loop;

/// <summary>
/// A 64-bit digest built value by value, for telling whether two frames would draw the same thing.
/// Objects count by identity, so a swapped texture or mesh differs even when its version matches.
/// </summary>
public struct FrameSignature
{
    private const ulong Prime = 0x100000001B3UL;

    private ulong _hash;

    public FrameSignature()
    {
        _hash = 0xCBF29CE484222325UL;
    }

    public readonly ulong Value => Mix(_hash);

    public void Add(ulong value) => _hash = (_hash ^ value) * Prime + 0x9E3779B97F4A7C15UL;

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(float value) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    public void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    /// <summary>The text itself (not the string instance), so equal text set again does not count as a change.</summary>
    public void Add(string? value)
    {
        if (value is null)
        {
            Add(0UL);
            return;
        }

        Add(value.Length);
        Add(string.GetHashCode(value.AsSpan()));
    }

    public void AddIdentity(object? value) => Add(value is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(value) | 1UL << 40);

    /// <summary>A material as drawn: which one, its version, its shader and every texture it holds.</summary>
    public void Add(Material material)
    {
        AddIdentity(material);
        Add(material.Version);
        AddIdentity(material.Shader);
        foreach (var texture in material.TextureValues)
        {
            Add(texture);
        }
    }

    /// <summary>
    /// A texture by identity and version; a render target by identity and size only, since what a camera
    /// draws into it is accounted for by that camera's own triggers.
    /// </summary>
    public void Add(Texture? texture)
    {
        AddIdentity(texture);
        if (texture is null)
        {
            return;
        }

        Add(texture.Width);
        Add(texture.Height);
        Add(texture.IsReleased);
        if (texture is not RenderTexture)
        {
            Add(texture.Version);
        }
    }

    // spreads the last few inputs over every bit, so close values do not leave close digests
    private static ulong Mix(ulong h)
    {
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 33;
        return h;
    }
}
