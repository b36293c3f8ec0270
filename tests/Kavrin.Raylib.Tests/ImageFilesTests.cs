/*
 * Round-trips a texture through a PNG on disk and checks which exceptions a missing or unreadable
 * file raises. Each test works in a temporary folder with a random name, so runs do not collide,
 * and Dispose removes it afterwards.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Raylib;

namespace Kavrin.Raylib.Tests;

public sealed class ImageFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavrin-images-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_written_png_reads_back_with_the_same_pixels_the_same_way_up()
    {
        var texture = new Texture2D(3, 2);
        // Two opposite corners get different colours, so a picture flipped on either axis would
        // not compare equal.
        texture.SetPixel(0, 0, Color.FromBytes(255, 0, 0));
        texture.SetPixel(2, 1, Color.FromBytes(0, 0, 255, 128));
        // Neither the folder nor "sub" exists yet, so WritePng has to create both.
        var path = Path.Combine(_folder, "sub", "picture.png");

        RaylibBackend.WritePng(texture, path);
        var read = ImageFiles.Load(path);

        Assert.Equal((3, 2), (read.Width, read.Height));
        Assert.Equal(texture.GetRawData(), read.GetRawData());
        Assert.Equal("picture", read.Name);
    }

    [Fact]
    public void Missing_and_unreadable_files_are_refused()
    {
        Directory.CreateDirectory(_folder);
        var junk = Path.Combine(_folder, "junk.png");
        File.WriteAllText(junk, "not a picture");

        Assert.Throws<FileNotFoundException>(() => ImageFiles.Load(Path.Combine(_folder, "none.png")));
        Assert.Throws<InvalidDataException>(() => ImageFiles.Load(junk));
    }
}
