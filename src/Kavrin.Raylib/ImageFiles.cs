/*
 * Decodes a picture with raylib on the CPU, converts it to RGBA32 and copies it into a new engine
 * texture with the row order reversed. A missing file and an undecodable one throw different
 * exceptions.
 */
using Raylib_cs;
using EngineTexture2D = Kavrin.Engine.Rendering.Texture2D;

namespace Kavrin.Raylib;

/// <summary>Reads picture files (PNG, BMP, TGA, GIF, QOI) into engine textures; needs no window.</summary>
public static unsafe class ImageFiles
{
    public static EngineTexture2D Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("No picture at this path", path);
        }

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                throw new InvalidDataException($"{path} is not a picture this build can read");
            }

            // Changes the image in place and must come before the copy, which counts on 4 bytes
            // per pixel.
            Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new EngineTexture2D(image.Width, image.Height, Path.GetFileNameWithoutExtension(path));
            var stride = image.Width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
            var pixels = texture.GetRawData();
            // files list their rows top first; textures keep the bottom row first
            for (var y = 0; y < image.Height; y++)
            {
                // With a height of 3, target row 0 takes source row 2, row 1 takes row 1 and row 2
                // takes row 0.
                source.Slice((image.Height - 1 - y) * stride, stride).CopyTo(pixels.AsSpan(y * stride, stride));
            }

            texture.Apply();
            return texture;
        }
        finally
        {
            // Runs when decoding or copying throws as well, since the pixels are native memory the
            // garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
