using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Kavrin.ContentGenerator.Textures;

/// <summary>A float RGBA picture kept bottom row first like the engine's textures, so (0, 0) is where v = 0 samples.</summary>
internal sealed class Image
{
    private readonly Vector4[] _pixels;

    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _pixels[Index(x, y)];
        set => _pixels[Index(x, y)] = value;
    }

    /// <summary>8-bit channels top row first, as a PNG stores them; three or four channels.</summary>
    public byte[] ToBytesTopDown(int channels)
    {
        var bytes = new byte[Width * Height * channels];
        var i = 0;
        for (var row = Height - 1; row >= 0; row--)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = _pixels[row * Width + x];
                bytes[i++] = ToByte(p.X);
                bytes[i++] = ToByte(p.Y);
                bytes[i++] = ToByte(p.Z);
                if (channels == 4)
                {
                    bytes[i++] = ToByte(p.W);
                }
            }
        }

        return bytes;
    }

    /// <summary>The same pixels as an engine texture that repeats, for drawing the previews.</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        var raw = texture.GetRawData();
        for (var i = 0; i < _pixels.Length; i++)
        {
            raw[i * 4] = ToByte(_pixels[i].X);
            raw[i * 4 + 1] = ToByte(_pixels[i].Y);
            raw[i * 4 + 2] = ToByte(_pixels[i].Z);
            raw[i * 4 + 3] = ToByte(_pixels[i].W);
        }

        texture.Apply();
        return texture;
    }

    private int Index(int x, int y) => (((y % Height) + Height) % Height) * Width + (((x % Width) + Width) % Width);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
