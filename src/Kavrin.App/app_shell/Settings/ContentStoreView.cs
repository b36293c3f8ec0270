using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;
using Scriptables;

namespace Kavrin.App.Settings;

/// <summary>
/// The settings page's content store: a field for the store's address, "Check", which asks the store for its
/// catalogue, says how many pieces it offers and keeps the address, and "Use packaged content", which forgets
/// it. The store is chosen before the content starts loading, so a change applies at the next start.
/// </summary>
public sealed class ContentStoreView : Behaviour
{
    public const string CheckingText = "Checking the store…";
    public const string NextStartText = "used from the next start";
    public const string PackagedText = "Packaged content is used from the next start.";
    public const string ChangeText = "A change applies at the next start.";

    public InputField? contentStoreField;
    public Button? contentStoreCheckButton;
    public Button? contentStorePackagedButton;
    public Text? contentStoreMessage;

    [Inject]
    private GlobalConfig _globalConfig = null!;

    private bool _checking;
    private int _editEndedFrame = -1;

    /// <summary>Whether typing in the field ended in this frame (an Esc that ends the typing leaves the page open).</summary>
    public bool EditEndedThisFrame => _editEndedFrame == World.Time.FrameCount;

    /// <summary>The last check's task, for tests; completed before the first check.</summary>
    public Task Checking { get; private set; } = Task.CompletedTask;

    /// <summary>Fills the field with the setting and says which store this run uses.</summary>
    public void Show()
    {
        if (_checking || contentStoreField == null)
        {
            return;
        }

        var saved = ContentStoreSetting.Saved(World.Preferences, out var problem);
        contentStoreField.Text = saved?.ToString() ?? World.Preferences.GetString(ContentStoreSetting.PreferenceKey, "");
        var running = World.Assets.RunStore;
        var now = running is not null ? $"This run uses the store {running} given on the command line."
            : saved is null ? "The packaged content is used." : $"The store {saved} is used.";
        Say(problem ?? now + " " + ChangeText, problem is null ? Palette.InkSoft : Palette.Terracotta);
    }

    protected override void Awake()
    {
        contentStoreCheckButton?.OnClick.AddListener(() => Checking = Check());
        contentStorePackagedButton?.OnClick.AddListener(UsePackaged);
        if (contentStoreField != null)
        {
            contentStoreField.OnEndEdit += _ => _editEndedFrame = World.Time.FrameCount;
        }
    }

    private async Task Check()
    {
        if (_checking || contentStoreField == null)
        {
            return;
        }

        var store = ContentStoreSetting.Parse(contentStoreField.Text, out var error);
        if (store is null)
        {
            Say(error + ". Nothing was changed.", Palette.Terracotta);
            return;
        }

        _checking = true;
        SetBusy(true);
        Say(CheckingText, Palette.InkSoft);
        var environment = _globalConfig.RemoteConfigEnvDevelopmentID;
        var result = await World.SynchronizationContext.RunOnWorker(() => StoreCheck.CountAsync(store, environment).GetAwaiter().GetResult(), "checking the content store");
        _checking = false;
        if (IsDestroyed)
        {
            return;
        }

        SetBusy(false);
        if (!result.Succeeded)
        {
            Log.Warning($"Content store check of {store}: {result.Problem}");
            Say($"The store cannot be used: {result.Problem}. Nothing was changed.", Palette.Terracotta);
            return;
        }

        contentStoreField.Text = store.ToString();
        ContentStoreSetting.Save(World.Preferences, store);
        Log.Info($"Content store check of {store}: {result.Pieces} pieces");
        Say($"The store offers {result.Pieces} {(result.Pieces == 1 ? "piece" : "pieces")}, {NextStartText}.", Palette.Teal);
    }

    private void UsePackaged()
    {
        if (_checking)
        {
            return;
        }

        ContentStoreSetting.Forget(World.Preferences);
        if (contentStoreField != null)
        {
            contentStoreField.Text = "";
        }

        Log.Info("Content store setting removed: packaged content from the next start");
        Say(PackagedText, Palette.Teal);
    }

    private void SetBusy(bool busy)
    {
        if (contentStoreCheckButton != null)
        {
            contentStoreCheckButton.Interactable = !busy;
        }

        if (contentStorePackagedButton != null)
        {
            contentStorePackagedButton.Interactable = !busy;
        }
    }

    private void Say(string text, Color color)
    {
        if (contentStoreMessage != null)
        {
            contentStoreMessage.Value = text;
            contentStoreMessage.Color = color;
        }
    }
}
