/*
 * Follows a permission answer through PermissionStore, from the request to the saved file and
 * back. RequestUserPermission raises DialogRequested with a request that stays in PendingDialog
 * until it is answered; the answer becomes the state, raises Changed and is saved. Set records a
 * state without a dialog. Handlers must be attached before the request is made, and a new store on
 * the same folder shows what reached the disk.
 */
using Kavrin.Engine.Device;
using Kavrin.Engine.Tests.Storage;

namespace Kavrin.Engine.Tests.Device;

public sealed class PermissionStoreTests : IDisposable
{
    private const string Camera = PermissionStore.Camera;
    private const string Microphone = "android.permission.RECORD_AUDIO";

    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Answers_and_settings_survive_into_a_new_store()
    {
        var first = new PermissionStore(_temp.Path);
        // The handler answers while RequestUserPermission is still running, so the state is
        // already stored when that call returns.
        first.DialogRequested += request => request.Answer(PermissionState.DeniedPermanently);
        first.RequestUserPermission(Camera);
        first.Set(Microphone, PermissionState.Granted);

        var second = new PermissionStore(_temp.Path);

        Assert.Equal(PermissionState.DeniedPermanently, second.GetState(Camera));
        Assert.True(second.HasUserAuthorizedPermission(Microphone));
        Assert.Equal(PermissionState.NotAsked, second.GetState("android.permission.ACCESS_FINE_LOCATION"));
        // The permissions file must be the sole file left in the folder; a temporary file that
        // outlived a save would fail here.
        Assert.Equal([PermissionStore.FileName], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Granted and DeniedPermanently are final, while Denied may be asked again like NotAsked. The
    /// handler below never answers, so a dialog that was shown must still be pending and the state
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(PermissionState.NotAsked, true)]
    [InlineData(PermissionState.Denied, true)]
    [InlineData(PermissionState.Granted, false)]
    [InlineData(PermissionState.DeniedPermanently, false)]
    public void A_request_shows_the_dialog_only_while_the_permission_may_still_be_asked(PermissionState state, bool dialog)
    {
        var store = new PermissionStore(_temp.Path);
        store.Set(Camera, state);
        var shown = new List<PermissionRequest>();
        store.DialogRequested += shown.Add;

        store.RequestUserPermission(Camera);

        Assert.Equal(dialog ? 1 : 0, shown.Count);
        Assert.Equal(dialog, store.PendingDialog is not null);
        Assert.Equal(state, store.GetState(Camera));
    }

    /// <summary>
    /// An answer of NotAsked is stored as Denied, so an answered dialog can't leave the permission
    /// looking as if nobody had been asked.
    /// </summary>
    [Theory]
    [InlineData(PermissionState.Granted, PermissionState.Granted)]
    [InlineData(PermissionState.Denied, PermissionState.Denied)]
    [InlineData(PermissionState.DeniedPermanently, PermissionState.DeniedPermanently)]
    [InlineData(PermissionState.NotAsked, PermissionState.Denied)]
    public void The_answer_becomes_the_state_once_and_a_waiting_dialog_is_not_shown_twice(PermissionState answer, PermissionState stored)
    {
        var store = new PermissionStore(_temp.Path);
        var shown = new List<PermissionRequest>();
        var changes = new List<(string, PermissionState)>();
        store.DialogRequested += shown.Add;
        store.Changed += (p, s) => changes.Add((p, s));

        store.RequestUserPermission(Camera);
        store.RequestUserPermission(Camera);
        var request = Assert.Single(shown);
        request.Answer(answer);
        // A second answer must be ignored. In the Denied row it would otherwise turn the state
        // into Granted, and a second Changed event would break the one-entry list below.
        request.Answer(PermissionState.Granted);

        Assert.True(request.IsAnswered);
        Assert.Null(store.PendingDialog);
        Assert.Equal(stored, store.GetState(Camera));
        Assert.Equal([(Camera, stored)], changes);
        Assert.Equal(stored, new PermissionStore(_temp.Path).GetState(Camera));
    }

    /// <summary>
    /// The rows are text that isn't JSON, valid JSON with an array at the top, a number where a
    /// state name belongs, and an object without its closing brace. The last holds a complete
    /// Granted entry, which must not be salvaged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[\"Granted\"]")]
    [InlineData("{\"android.permission.CAMERA\": 1}")]
    [InlineData("{\"android.permission.CAMERA\": \"Granted\"")]
    public void A_corrupt_file_is_logged_and_every_permission_is_asked_again(string text)
    {
        _temp.WriteFile(PermissionStore.FileName, text);

        var store = new PermissionStore(_temp.Path);
        var shown = 0;
        store.DialogRequested += _ => shown++;
        store.RequestUserPermission(Camera);

        var error = Assert.Single(_log.Errors);
        Assert.Contains(Path.Combine(_temp.Path, PermissionStore.FileName), error);
        Assert.Contains("asked again", error);
        Assert.Equal(PermissionState.NotAsked, store.GetState(Camera));
        Assert.Equal(1, shown);

        // the next answer replaces the broken file with a readable one
        store.PendingDialog!.Answer(PermissionState.Granted);
        Assert.True(new PermissionStore(_temp.Path).HasUserAuthorizedPermission(Camera));
        // Still the one error from the first load, so the rewritten file was read without
        // complaint.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// State names must match exactly, including case. The digits matter because Enum.TryParse
    /// accepts numeric text, even for undefined values, so parsing with it alone would let "1" and
    /// "7" through.
    /// </summary>
    [Theory]
    [InlineData("Sometimes")]
    [InlineData("granted")]
    [InlineData("1")]
    [InlineData("7")]
    public void A_stored_value_that_names_no_state_counts_as_not_asked(string value)
    {
        // The valid Microphone entry shows that an unknown name costs its own entry and not the
        // whole file, unlike the wrong value type in the corrupt file rows.
        _temp.WriteFile(PermissionStore.FileName, $"{{\"{Camera}\": \"{value}\", \"{Microphone}\": \"Denied\"}}");

        var store = new PermissionStore(_temp.Path);

        Assert.Equal(PermissionState.NotAsked, store.GetState(Camera));
        Assert.Equal(PermissionState.Denied, store.GetState(Microphone));
    }

    [Fact]
    public void Answers_that_cannot_be_saved_are_logged_and_kept_until_the_app_closes()
    {
        var folder = new UnwritableFolder(_temp);
        var store = new PermissionStore(folder.Path);

        store.Set(Camera, PermissionState.Granted);

        Assert.True(store.HasUserAuthorizedPermission(Camera));
        Assert.Contains("could not be saved", Assert.Single(_log.Errors));
        // With access restored, NotAsked can't be blamed on an unreadable folder: the grant was
        // never written and lived in the first store's memory.
        folder.MakeWritable();
        Assert.Equal(PermissionState.NotAsked, new PermissionStore(folder.Path).GetState(Camera));
    }
}
