using System.Buffers.Binary;
using StbImageSharp;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Image files (PNG, and JPEG, BMP, TGA, GIF, PSD, HDR as the decoder reads them) to RGBA32 rows from the
/// bottom up, the way <see cref="Rendering.Texture2D"/> keeps them. The size is read from the header first,
/// so an image too large to hold is refused before any pixel is decoded: a side may be at most
/// <see cref="MaxSide"/>, and the whole image at most <see cref="MaxPixels"/> pixels (64 MB once decoded),
/// since a few kilobytes of compressed data can claim far more.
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
        // the decoder's own header reader gives up on sizes it cannot hold, which would hide why
        if (PngSize(bytes) is var (pngWidth, pngHeight))
        {
            CheckSize(what, pngWidth, pngHeight);

            // the decoder trusts chunk lengths and would reserve what a damaged one claims, gigabytes for a small file
            if (DownloadCheck.Problem(AssetKind.Texture, bytes) is { } problem)
            {
                throw new InvalidDataException($"{what} is refused: it {problem}");
            }
        }

        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(bytes, writable: false);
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
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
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

        return new DecodedImage(image.Width, image.Height, FlipRows(image.Data, stride, image.Height));
    }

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

    /// <summary>Width and height from a PNG's header chunk, or null when the bytes do not start like a PNG.</summary>
    private static (long Width, long Height)? PngSize(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(signature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        return (BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]), BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]));
    }

    // image files store the top row first, textures the bottom row first; swapped in place so a large image is not held twice
    private static byte[] FlipRows(byte[] pixels, int stride, int height)
    {
        var row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * stride, stride);
            var b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }

        return pixels;
    }
}
