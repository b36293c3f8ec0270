/*
 * Saves a few bytes through PhotoGallery into a temporary folder and checks that its ways of
 * answering agree: the returned PermissionState, the callback with success and path, the log and
 * the files on disk. Record is the callback and collects its calls in _results, so a missing or
 * repeated call fails the comparison. The last test leaves the disk alone and checks how the
 * default root is chosen.
 */
using Kavrin.Engine.Device;
using Kavrin.Engine.Tests.Storage;

namespace Kavrin.Engine.Tests.Device;

public sealed class PhotoGalleryTests : IDisposable
{
    private static readonly byte[] Picture = [137, 80, 78, 71, 1, 2, 3];

    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();
    private readonly List<(bool Success, string Path)> _results = [];

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// A name without an extension gets ".png", and one that has an extension keeps it. "..room"
    /// counts as having the extension ".room", and its leading dots are no step to the parent
    /// folder because they aren't the whole name.
    /// </summary>
    [Theory]
    [InlineData("3f1c2a7e-0000-4000-8000-000000000001", "3f1c2a7e-0000-4000-8000-000000000001.png")]
    [InlineData("room.png", "room.png")]
    [InlineData("room.jpeg", "room.jpeg")]
    [InlineData("..room", "..room")]
    public void A_picture_is_saved_in_its_album_folder(string fileName, string savedAs)
    {
        var gallery = new PhotoGallery(_temp.Combine("Pictures"));

        var permission = gallery.SaveImage(Picture, "Kavrin", fileName, Record);

        var expected = _temp.Combine("Pictures", "Kavrin", savedAs);
        Assert.Equal(PermissionState.Granted, permission);
        Assert.Equal([(true, expected)], _results);
        Assert.Equal(Picture, File.ReadAllBytes(expected));
        // Searching from the temporary root also catches a stray copy or temporary file left
        // outside the album.
        Assert.Equal([expected], Directory.GetFiles(_temp.Path, "*", SearchOption.AllDirectories));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The first eight rows have a bad album and the rest a bad file name. Backslashes are refused
    /// too, although on Linux they are ordinary characters in a name.
    /// </summary>
    [Theory]
    [InlineData("../Escaped", "shot")]
    [InlineData("Kavrin/Sub", "shot")]
    [InlineData("Kavrin\\Sub", "shot")]
    [InlineData("..", "shot")]
    [InlineData(".", "shot")]
    [InlineData("", "shot")]
    [InlineData("  ", "shot")]
    [InlineData("Kav\0rin", "shot")]
    [InlineData("Kavrin", "../shot")]
    [InlineData("Kavrin", "../../shot")]
    [InlineData("Kavrin", "/tmp/shot")]
    [InlineData("Kavrin", "sub\\shot")]
    [InlineData("Kavrin", "..")]
    [InlineData("Kavrin", "")]
    public void Names_that_would_leave_the_album_are_refused_and_nothing_is_written(string album, string fileName)
    {
        var root = _temp.Combine("Pictures");
        // The root is made up front so that the listing at the end holds exactly this entry. An
        // album folder created before the file name was checked would show up there.
        Directory.CreateDirectory(root);
        var gallery = new PhotoGallery(root);

        var permission = gallery.SaveImage(Picture, album, fileName, Record);

        Assert.Equal(PermissionState.Denied, permission);
        // A refused name is reported with an empty path, whereas a save that fails later reports
        // the full path it was meant for.
        Assert.Equal([(false, "")], _results);
        Assert.Contains("Refused to save", Assert.Single(_log.Errors));
        Assert.Equal([root], Directory.GetFileSystemEntries(_temp.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_existing_picture_is_never_overwritten()
    {
        var gallery = new PhotoGallery(_temp.Combine("Pictures"));
        gallery.SaveImage(Picture, "Kavrin", "shot", Record);

        // Different bytes under the same name, so an overwrite would show when the file is
        // compared with Picture.
        gallery.SaveImage([9, 9, 9], "Kavrin", "shot", Record);

        var path = _temp.Combine("Pictures", "Kavrin", "shot.png");
        Assert.Equal([(true, path), (false, path)], _results);
        Assert.Equal(Picture, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(_temp.Combine("Pictures", "Kavrin")));
        Assert.Contains(path, Assert.Single(_log.Errors));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_as_no_permission()
    {
        var folder = new UnwritableFolder(_temp);
        var gallery = new PhotoGallery(folder.Path);

        Assert.Equal(PermissionState.Denied, gallery.CheckWritePermission());
        Assert.Equal(PermissionState.Denied, gallery.RequestWritePermission());
        Assert.Equal(PermissionState.Denied, gallery.SaveImage(Picture, "Kavrin", "shot", Record));
        Assert.Equal([(false, Path.Combine(folder.Path, "Kavrin", "shot.png"))], _results);

        // The same gallery object now answers Granted, so the permission is worked out afresh on a
        // call and not remembered from the earlier refusal.
        folder.MakeWritable();
        Assert.Equal(PermissionState.Granted, gallery.CheckWritePermission());
    }

    /// <summary>
    /// The app's own variable wins, then XDG_PICTURES_DIR, then Pictures in the home folder. Blank
    /// and relative values are passed over. An expected null stands for the home folder, which
    /// differs between machines and can't be an attribute constant.
    /// </summary>
    [Theory]
    [InlineData("/srv/pictures", "/home/xdg", "/srv/pictures")]
    [InlineData(null, "/home/xdg", "/home/xdg")]
    [InlineData("relative/pictures", "/home/xdg", "/home/xdg")]
    [InlineData("  ", null, null)]
    [InlineData(null, "Pictures", null)]
    public void The_default_root_comes_from_the_environment_when_it_names_a_full_path(string? kavrin, string? xdg, string? expected)
    {
        var env = new Dictionary<string, string?> { [PhotoGallery.PicturesEnvironmentVariable] = kavrin, ["XDG_PICTURES_DIR"] = xdg };

        // The lookup is passed in, so the cases need not change the environment of the test
        // process.
        var root = PhotoGallery.DefaultRoot(name => env.GetValueOrDefault(name));

        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        Assert.Equal(expected ?? home, root);
    }

    private void Record(bool success, string path) => _results.Add((success, path));
}
