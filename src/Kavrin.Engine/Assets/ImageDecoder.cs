using System.Runtime.InteropServices;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Rendering;
using StbImageSharp;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Image files (PNG, and JPEG, BMP, TGA, GIF, PSD, HDR as the decoder reads them) to RGBA32 rows from the
/// bottom up, the way <see cref="Rendering.Texture2D"/> keeps them. The size is read from the header first,
/// so an image too large to hold is refused before any pixel is decoded: a side may be at most
/// <see cref="MaxSide"/>, and the whole image at most <see cref="MaxPixels"/> pixels (64 MB once decoded),
/// since a few kilobytes of compressed data can claim far more. PNG files are read straight into the
/// destination's buffer by <see cref="PngDecoder"/>; other formats, and PNG files it declines, go through
/// the general decoder and one copy.
/// </summary>
internal static class ImageDecoder
{
    public const int MaxSide = 8192;

    /// <summary>4096 x 4096: the pixel budget of one texture.</summary>
    public const long MaxPixels = 4096L * 4096;

    internal sealed record DecodedImage(int Width, int Height, byte[] Rgba);

    /// <exception cref="InvalidDataException">Not an image, too large, corrupt or truncated.</exception>
    public static DecodedImage Decode(byte[] bytes, string what)
    {
        byte[]? rgba = null;
        var (width, height) = DecodeInto(bytes, what, (w, h) => rgba = new byte[checked(w * h * 4)]);
        return new DecodedImage(width, height, rgba!);
    }

    /// <summary>
    /// The image as a texture named <paramref name="name"/>, its pixels decoded straight into the texture's
    /// own buffer (off the main loop: nothing but the new texture is touched).
    /// </summary>
    /// <exception cref="InvalidDataException">Not an image, too large, corrupt or truncated.</exception>
    public static Texture2D DecodeTexture(ReadOnlyMemory<byte> file, string what, string name)
    {
        Texture2D? texture = null;
        DecodeInto(file, what, (w, h) =>
        {
            texture = new Texture2D(w, h, name);
            return texture.GetRawData();
        });

        // the pixels were written in place: this marks them for the backend as a whole upload would
        texture!.Apply();
        return texture;
    }

    /// <summary>Checks the file and decodes it bottom row first into the buffer <paramref name="target"/> makes for its size.</summary>
    private static (int Width, int Height) DecodeInto(ReadOnlyMemory<byte> file, string what, Func<int, int, byte[]> target)
    {
        var bytes = file.Span;
        byte[]? pixels = null;

        // the decoder's own header reader gives up on sizes it cannot hold, which would hide why
        if (PngDecoder.TryReadSize(bytes, out var pngWidth, out var pngHeight))
        {
            CheckSize(what, pngWidth, pngHeight);

            // the decoder trusts chunk lengths and would reserve what a damaged one claims, gigabytes for a small file
            if (DownloadCheck.Problem(AssetKind.Texture, bytes) is { } problem)
            {
                throw new InvalidDataException($"{what} is refused: it {problem}");
            }

            if (pngWidth > 0 && pngHeight > 0)
            {
                pixels = target((int)pngWidth, (int)pngHeight);
                if (PngDecoder.TryDecode(file, (int)pngWidth, (int)pngHeight, pixels))
                {
                    return ((int)pngWidth, (int)pngHeight);
                }
            }
        }

        // other formats, and PNG files the direct reader declines, go through the general decoder
        ImageInfo? info;
        try
        {
            using var header = ReadStream(file);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            info = null;
        }

        if (info is not { } found)
        {
            throw new InvalidDataException($"{what} is not an image file the decoder knows ({bytes.Length:N0} bytes, no PNG, JPEG, BMP, TGA, GIF, PSD or HDR header)");
        }

        if (found.Width <= 0 || found.Height <= 0)
        {
            throw TooLarge(what, found.Width, found.Height);
        }

        CheckSize(what, found.Width, found.Height);

        ImageResult image;
        try
        {
            using var stream = ReadStream(file);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder's own messages are often blank
            var reason = string.IsNullOrWhiteSpace(e.Message) ? "the decoder stopped without a reason" : e.Message.Trim();
            throw new InvalidDataException($"{what} is corrupt or truncated: {reason}", e);
        }

        var stride = image.Width * 4;
        if (image.Width != found.Width || image.Height != found.Height || image.Data is null || image.Data.Length != stride * image.Height)
        {
            throw new InvalidDataException($"{what} is corrupt: the decoded pixels do not match its {found.Width}x{found.Height} header");
        }

        if (pixels is null || pixels.Length != image.Data.Length)
        {
            pixels = target(image.Width, image.Height);
        }

        // image files store the top row first, textures the bottom row first
        for (var y = 0; y < image.Height; y++)
        {
            image.Data.AsSpan(y * stride, stride).CopyTo(pixels.AsSpan((image.Height - 1 - y) * stride, stride));
        }

        return (image.Width, image.Height);
    }

    /// <summary>A read-only stream over the file's bytes where they are, without copying them.</summary>
    private static MemoryStream ReadStream(ReadOnlyMemory<byte> file) =>
        MemoryMarshal.TryGetArray(file, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(file.ToArray(), writable: false);

    private static void CheckSize(string what, long width, long height)
    {
        if (width > MaxSide || height > MaxSide)
        {
            throw TooLarge(what, width, height);
        }

        if (width * height > MaxPixels)
        {
            throw new InvalidDataException(
                $"{what} is refused: it is {width}x{height} pixels ({width * height:N0}) and a texture may have at most {MaxPixels:N0} (4096x4096)");
        }
    }

    private static InvalidDataException TooLarge(string what, long width, long height) =>
        new($"{what} is refused: it is {width}x{height} pixels and a side may be at most {MaxSide}");
}
