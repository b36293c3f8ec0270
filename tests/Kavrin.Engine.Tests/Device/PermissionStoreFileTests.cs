/*
 * Plants a link, an oversized file or damaged bytes where PermissionStore keeps its file, then
 * checks the state it reports, the bytes on disk and the errors logged. The constructor lays out a
 * data folder with a victim file beside it, so a link to the victim leads out of the folder the
 * store is given. A planted file has to be in place before the store is built. A second store on
 * the same folder then shows what was really saved.
 */
using System.Text;
using Kavrin.Engine.Device;
using Kavrin.Engine.Tests.Storage;

namespace Kavrin.Engine.Tests.Device;

/// <summary>What the store does with a hostile or damaged permissions.json.</summary>
public sealed class PermissionStoreFileTests : IDisposable
{
    private const string Camera = PermissionStore.Camera;

    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();
    private readonly string _data;
    private readonly string _victim;

    public PermissionStoreFileTests()
    {
        _data = _temp.Combine("data");
        Directory.CreateDirectory(_data);
        _victim = _temp.WriteFile("outside/victim.json", "{\"keep\":\"me\"}");
    }

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void A_link_at_the_old_fixed_temp_name_is_not_written_through()
    {
        File.CreateSymbolicLink(Path.Combine(_data, PermissionStore.FileName + ".tmp"), _victim);

        new PermissionStore(_data).Set(Camera, PermissionState.Granted);

        Assert.Equal("{\"keep\":\"me\"}", File.ReadAllText(_victim));
        // LinkTarget is null for a regular file, so the save must not have moved the planted link
        // into place as the permissions file.
        Assert.False(new FileInfo(Path.Combine(_data, PermissionStore.FileName)).LinkTarget is not null);
        Assert.Equal(PermissionState.Granted, new PermissionStore(_data).GetState(Camera));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_permissions_file_that_is_a_link_out_of_the_data_folder_is_neither_read_nor_written()
    {
        File.WriteAllText(_victim, "{\"android.permission.CAMERA\":\"Granted\"}");
        File.CreateSymbolicLink(Path.Combine(_data, PermissionStore.FileName), _victim);

        var store = new PermissionStore(_data);
        store.Set(Camera, PermissionState.Denied);

        Assert.Equal(PermissionState.Denied, store.GetState(Camera));
        Assert.Equal("{\"android.permission.CAMERA\":\"Granted\"}", File.ReadAllText(_victim));
        // One error comes from refusing to load through the link and one from refusing to save
        // through it, in that order. The Denied state above is therefore held in memory alone.
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains("outside the data folder", _log.Errors[0], StringComparison.Ordinal);
        Assert.Contains("symbolic link", _log.Errors[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PermissionStore.MaxFileBytes + 1)]
    [InlineData(1_200_000_000L)]
    public void An_oversized_file_is_refused_before_it_is_read_and_the_answer_can_be_given_again(long size)
    {
        var path = Path.Combine(_data, PermissionStore.FileName);
        using (var file = File.Create(path))
        {
            // sparse: the size is there without the disk space
            file.SetLength(size);
        }

        // The counter covers this thread alone, so tests running in parallel don't disturb it.
        // Reading the 1.2 GB case into memory would go far past the 1,000,000 bytes allowed below.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var store = new PermissionStore(_data);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        store.Set(Camera, PermissionState.Granted);

        Assert.True(allocated < 1_000_000, $"{allocated:N0} bytes allocated to refuse it");
        Assert.Equal(PermissionState.Granted, new PermissionStore(_data).GetState(Camera));
        // A single error for both stores: Set replaced the oversized file, so the second load had
        // nothing to report.
        var error = Assert.Single(_log.Errors);
        Assert.Contains($"more than the {PermissionStore.MaxFileBytes:N0} allowed", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// In order: text cut off inside a value, an escaped high surrogate without its partner, a lone
    /// low surrogate in a key, and 0xC3 followed by 0x28, which is no continuation byte. The
    /// escapes are plain ASCII on disk and turn bad when the JSON string is decoded.
    /// </summary>
    public static TheoryData<byte[]> Damaged => new()
    {
        Encoding.UTF8.GetBytes("{\"android.permission.CAMERA\":\"Gran"),
        Encoding.UTF8.GetBytes("{\"android.permission.CAMERA\":\"\\ud800\"}"),
        Encoding.UTF8.GetBytes("{\"\\udc00\":\"Granted\"}"),
        // invalid UTF-8
        (byte[])[.. "{\"android.permission.CAMERA\":\""u8, 0xC3, 0x28, .. "\"}"u8],
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_asked_again_with_a_log_line(byte[] content)
    {
        File.WriteAllBytes(Path.Combine(_data, PermissionStore.FileName), content);

        var store = new PermissionStore(_data);

        Assert.Equal(PermissionState.NotAsked, store.GetState(Camera));
        Assert.Contains("will be asked again", Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        // GetBytes never emits the mark, so its three bytes are put in front by hand.
        File.WriteAllBytes(Path.Combine(_data, PermissionStore.FileName), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"android.permission.CAMERA\":\"Granted\"}")]);

        Assert.Equal(PermissionState.Granted, new PermissionStore(_data).GetState(Camera));
        Assert.Empty(_log.Errors);
    }
}
