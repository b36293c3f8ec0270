/*
 * Checks that file writes are all or nothing, stay inside the data folder, and clean up after
 * themselves. Each test works in its own temp folder, with _data as the permitted root and _victim
 * as a file beside it that no write may touch. The tests cover plain replacement, a failure
 * halfway through, links that lead outside, removal of leftover temp files, and a writer killed
 * again and again during its work.
 */
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _data;
    private readonly string _victim;

    public AtomicFileTests()
    {
        _data = _temp.Combine("data");
        Directory.CreateDirectory(_data);
        _victim = _temp.WriteFile("outside/victim.txt", "keep me");
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temp_file()
    {
        var path = Path.Combine(_data, "rooms", "room.json");

        // The rooms folder does not exist yet, so the write also has to create the folders below
        // the root.
        AtomicFile.WriteText(path, "first", _data);
        AtomicFile.WriteText(path, "second", _data);
        // With overwrite off, an existing file makes the write fail, and its content must remain
        // second.
        var kept = Assert.Throws<IOException>(() => AtomicFile.WriteText(path, "third", _data, overwrite: false));

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.NotNull(kept);
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_and_removes_its_temp_file()
    {
        var path = Path.Combine(_data, "preferences.json");
        AtomicFile.WriteText(path, "old", _data);

        // Some bytes are already written when the callback throws. The caller gets the original
        // exception, the target keeps its old text, and the folder listing proves the partial file
        // is gone.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half"u8);
            throw new InvalidOperationException("the serializer gave up");
        }, _data));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_data));
    }

    /// <summary>
    /// Three ways out of the root: the target itself is a link, a folder on the way is a link, or
    /// the path simply lies elsewhere. On Windows, creating links needs developer mode or a
    /// privilege, without which the first two cases fail during setup.
    /// </summary>
    [Theory]
    [InlineData("target")]
    [InlineData("folder")]
    [InlineData("root")]
    public void A_link_at_the_target_or_a_folder_leading_outside_is_refused_and_nothing_outside_is_written(string where)
    {
        var outsideFolder = Path.GetDirectoryName(_victim)!;
        string path;
        switch (where)
        {
            case "target":
                path = Path.Combine(_data, "permissions.json");
                File.CreateSymbolicLink(path, _victim);
                break;
            case "folder":
                Directory.CreateSymbolicLink(Path.Combine(_data, "Models"), outsideFolder);
                path = Path.Combine(_data, "Models", "victim.txt");
                break;
            default:
                path = _victim;
                break;
        }

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteText(path, "overwritten", _data));

        Assert.Contains("not written", e.Message, StringComparison.Ordinal);
        Assert.Equal("keep me", File.ReadAllText(_victim));
        // Looks for stray files as well, since a temp file created next to the target would
        // already be a write outside the root.
        Assert.Equal(["victim.txt"], Directory.GetFiles(outsideFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Stale_temp_files_of_ours_are_removed_and_everything_else_is_left()
    {
        // An hour is old enough for the clean-up to treat a matching file as abandoned; age and
        // name must both match.
        var old = DateTime.UtcNow - TimeSpan.FromHours(1);
        string[] stale =
        [
            Old(AtomicFile.TempNameFor(Path.Combine(_data, "preferences.json"))),
            Old(AtomicFile.TempNameFor(Path.Combine(_data, "Models", "Sofa.glb"))),
            Old(Path.Combine(_data, $"preferences.json.{Guid.NewGuid():N}.tmp")),
        ];
        // a young one may be another instance's write in progress
        var young = AtomicFile.TempNameFor(Path.Combine(_data, "young.json"));
        File.WriteAllText(young, "");
        // Each entry misses one condition: the first is too recent, and the others are old but do
        // not carry a recognised temp name.
        string[] kept = [young, Old(Path.Combine(_data, "notes.tmp")), Old(Path.Combine(_data, "x.kavrin-tmp")), Old(Path.Combine(_data, "preferences.json"))];

        // a link at the old fixed temp name goes, its target stays; a linked folder is not searched
        var fixedTemp = Path.Combine(_data, "permissions.json.tmp");
        File.CreateSymbolicLink(fixedTemp, _victim);
        // Both its name and its age qualify it for removal, so it survives only if the search does
        // not follow the Textures link.
        var outsideTemp = _temp.WriteFile($"outside/victim.txt.{Guid.NewGuid():N}.kavrin-tmp", "");
        File.SetLastWriteTimeUtc(outsideTemp, old);
        Directory.CreateSymbolicLink(Path.Combine(_data, "Textures"), Path.GetDirectoryName(_victim)!);

        var removed = DataFolder.RemoveStaleTempFiles(_data);

        // The three stale files plus the link at the fixed temp name, four in all.
        Assert.Equal(stale.Length + 1, removed);
        Assert.All(stale, file => Assert.False(File.Exists(file)));
        Assert.False(File.Exists(fixedTemp) || SafePath.IsLink(fixedTemp));
        Assert.All(kept, file => Assert.True(File.Exists(file), file));
        Assert.True(File.Exists(outsideTemp));
        Assert.Equal("keep me", File.ReadAllText(_victim));

        string Old(string file)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "partial");
            // The time is set after writing, because the write itself would reset it to now.
            File.SetLastWriteTimeUtc(file, old);
            return file;
        }
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_the_old_or_the_new_file_whole()
    {
        const int kills = 60;
        const int sizeA = 300_000;
        const int sizeB = 200_000;
        var path = Path.Combine(_data, "preferences.json");
        // The contents differ in letter and length, so any damage shows: b written in place over a
        // would leave 200,000 b followed by 100,000 a, which equals neither.
        var a = Enumerable.Repeat((byte)'a', sizeA).ToArray();
        var b = Enumerable.Repeat((byte)'b', sizeB).ToArray();
        // A whole file must exist before the first kill, or the read in the loop could find
        // nothing.
        AtomicFile.Write(path, a, _data);
        var seen = new HashSet<char>();
        var killer = new KillDuringWrite(seed: 1234, path, sizeA.ToString(), sizeB.ToString());

        for (var i = 0; i < kills; i++)
        {
            killer.KillOnce();

            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.AsSpan().SequenceEqual(a) || bytes.AsSpan().SequenceEqual(b), $"kill {i} left {bytes.Length} bytes that are neither content");
            // One byte is enough to tell which content survived, as the check above has proved the
            // file uniform.
            seen.Add((char)bytes[0]);
        }

        // both contents were caught, and the temp files left show kills landed inside writes, not only between them
        Assert.Equal(2, seen.Count);
        // A zero age makes even the newest leftovers count as stale; this is possible here because
        // no writer should be running any more.
        Assert.True(AtomicFile.RemoveStale(_data, TimeSpan.Zero) > 0);
        Assert.Equal([path], Directory.GetFiles(_data));
    }
}
