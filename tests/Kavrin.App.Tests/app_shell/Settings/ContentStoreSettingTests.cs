/*
 * Follows the content store address from the text typed on the settings page to the sources the
 * app uses at its next start. Some tests call ContentStoreSetting.Parse directly; the others run
 * the whole app against a loopback web server and a data folder of their own. State passes between
 * app runs only through the preferences in that folder, so a test can prepare a setting before the
 * start or read back what was kept. StartApp, OpenSettings and Check build on each other in that
 * order.
 */
using Entry;
using Kavrin.App.Scenes;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.Logging;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.Settings;

/// <summary>The content store as a setting: typed and checked on the settings page, kept, and chosen as the app starts.</summary>
[Collection(AppSingletons.Name)]
public sealed class ContentStoreSettingTests : IDisposable
{
    /// <summary>
    /// Four rows in two parts, but Kiosk01_Blue appears in both, so the check must report 3 pieces
    /// and not 4. Each part is a JSON text held inside a JSON string, hence the escaped quotes.
    /// </summary>
    private const string Catalogue = """
        {"CacheVersion": "store-1",
         "ModelDB_part1": "[{\"ItemID\":\"Kiosk01_Blue\",\"ColorID\":\"Blue\",\"CategoryID\":\"Chairs\",\"Name\":\"Kiosk\"},{\"ItemID\":\"Kiosk01_Grey\",\"ColorID\":\"Grey\",\"CategoryID\":\"Chairs\",\"Name\":\"Kiosk\"}]",
         "ModelDB_part2": "[{\"ItemID\":\"Stall01_Green\",\"ColorID\":\"Green\",\"CategoryID\":\"Tables\",\"Name\":\"Stall\"},{\"ItemID\":\"Kiosk01_Blue\",\"ColorID\":\"Blue\",\"CategoryID\":\"Chairs\",\"Name\":\"Kiosk\"}]"}
        """;

    private readonly LoopbackContentStore _store = new();
    /// <summary>
    /// A fresh name for each test instance keeps kept settings from leaking between tests. The
    /// folder outlives a single app, which the restart test relies on.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-store-setting-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null in the parsing tests, which need no app, so Dispose must allow for that.
    /// </summary>
    private HeadlessApp? _app;

    public void Dispose()
    {
        // The app and the server go first, and the folder they may still be using goes last. It
        // may not exist at all if nothing was written.
        _app?.Dispose();
        _store.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private HeadlessApp App => _app!;

    /// <summary>
    /// Inactive objects are included so that the view is found whether or not the settings page is
    /// showing.
    /// </summary>
    private ContentStoreView View => App.World.FindObjectOfType<ContentStoreView>(includeInactive: true)!;

    private string Message => View.contentStoreMessage!.Value;

    [Theory]
    [InlineData("http://127.0.0.1:8000", "http://127.0.0.1:8000/")]
    [InlineData("  https://cdn.example/kavrin  ", "https://cdn.example/kavrin/")]
    [InlineData("https://cdn.example/kavrin/#top", "https://cdn.example/kavrin/")]
    public void A_web_address_is_taken_as_a_folder(string typed, string store)
    {
        Assert.Equal(store, ContentStoreSetting.Parse(typed, out var error)?.ToString());
        Assert.Equal("", error);
        Assert.Equal(store + "Assets/", ContentStoreSetting.AssetsOf(new Uri(store)).ToString());
        Assert.Equal(store + "remote-config/", ContentStoreSetting.ConfigOf(new Uri(store)).ToString());
    }

    /// <summary>
    /// A fragment is quietly dropped, but a query is refused. An address without a scheme is
    /// refused too, not completed with https.
    /// </summary>
    [Theory]
    [InlineData("", "Type the address of a content store")]
    [InlineData("ftp://cdn.example/kavrin/", "A content store is reached over http or https, not ftp")]
    [InlineData("file:///srv/kavrin/", "is not a web address")]
    [InlineData("/srv/kavrin/", "is not a web address")]
    [InlineData("cdn.example/kavrin", "is not a web address")]
    [InlineData("https://cdn.example/kavrin/?token=1", "has a query")]
    public void Anything_else_is_refused_with_the_reason(string typed, string reason)
    {
        Assert.Null(ContentStoreSetting.Parse(typed, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Check_counts_the_stores_pieces_keeps_the_address_and_packaged_content_forgets_it()
    {
        // The catalogue must be on the server before the check is tapped, since the check fetches
        // it.
        _store.Add("remote-config/development.json", System.Text.Encoding.UTF8.GetBytes(Catalogue));
        OpenSettings();
        Assert.Equal("The packaged content is used. A change applies at the next start.", Message);

        Check(_store.BaseUrl.ToString());

        Assert.Equal("The store offers 3 pieces, used from the next start.", Message);
        Assert.Equal(Palette.Teal, View.contentStoreMessage!.Color);
        // A new Preferences object reads the folder afresh, so this shows that the address was
        // written to disk and not just held by the running app.
        Assert.Equal(_store.BaseUrl.ToString(), new Preferences(_data).GetString(ContentStoreSetting.PreferenceKey));
        Assert.Contains($"Content store check of {_store.BaseUrl}: 3 pieces", App.Log.Texts(LogLevel.Info));

        App.Tap("contentStorePackagedButton");

        Assert.Equal(ContentStoreView.PackagedText, Message);
        Assert.False(new Preferences(_data).HasKey(ContentStoreSetting.PreferenceKey));
        Assert.Equal("", View.contentStoreField!.Text);
    }

    [Fact]
    public void Esc_in_the_field_ends_the_typing_and_a_second_esc_closes_the_page()
    {
        // Esc has two jobs here, and the focused field takes the first press. If the page handled
        // that press as well, someone ending their typing would lose the page.
        OpenSettings();
        App.Tap("contentStoreField");
        Assert.True(View.contentStoreField!.IsFocused);

        App.PressKeys(Kavrin.Engine.Input.Key.Escape);
        App.Run(0.3);
        Assert.False(View.contentStoreField.IsFocused);
        Assert.True(App.World.FindObjectOfType<MainMenuView>()!.settingsView!.IsOpen);

        App.PressKeys(Kavrin.Engine.Input.Key.Escape);
        App.Run(0.3);
        Assert.False(App.World.FindObjectOfType<MainMenuView>()!.settingsView!.IsOpen);
    }

    [Theory]
    [InlineData(false, "ftp://127.0.0.1/store/", "A content store is reached over http or https, not ftp")]
    [InlineData(true, null, "The store cannot be used: the server answered 404 Not Found")]
    [InlineData(false, null, "The store cannot be used: its catalogue part \"ModelDB_part2\" cannot be read")]
    public void A_store_that_cannot_be_used_is_not_kept_and_the_page_says_why(bool empty, string? address, string reason)
    {
        // An empty server answers 404. Otherwise it offers a catalogue with only the first part,
        // so reading fails at ModelDB_part2. In the ftp row the address itself is refused,
        // whatever the server holds.
        if (!empty)
        {
            _store.Add("remote-config/development.json", """{"ModelDB_part1": "[]"}"""u8.ToArray());
        }

        // An address is already kept before the start, so the test can tell "nothing was changed"
        // from "nothing was ever set".
        ContentStoreSetting.Save(new Preferences(_data), new Uri("https://kept.example/store/"));
        OpenSettings();
        Assert.Equal("The store https://kept.example/store/ is used. A change applies at the next start.", Message);

        Check(address ?? _store.BaseUrl.ToString());

        Assert.StartsWith(reason, Message);
        Assert.EndsWith("Nothing was changed.", Message);
        Assert.Equal(Palette.Terracotta, View.contentStoreMessage!.Color);
        Assert.Equal("https://kept.example/store/", new Preferences(_data).GetString(ContentStoreSetting.PreferenceKey));
    }

    [Fact]
    public void The_kept_store_is_used_at_the_next_start_and_the_command_lines_wins_for_its_run_without_changing_it()
    {
        ContentStoreSetting.Save(new Preferences(_data), _store.BaseUrl);
        StartApp();

        Assert.Equal(new Uri(_store.BaseUrl, "Assets/"), App.World.Assets.RemoteBaseUrl);
        var source = Assert.IsType<HttpConfigSource>(App.World.RemoteConfig.Source);
        Assert.Equal(new Uri(_store.BaseUrl, "remote-config/"), source.BaseUrl);
        // The store's asset catalogue is fetched exactly once during a start.
        Assert.Equal(1, _store.RequestsFor("Assets/catalog.json"));
        // The first app is closed before a second one opens the same data folder. The field is
        // then reassigned, so Dispose closes the second.
        App.Dispose();

        using var other = new LoopbackContentStore();
        _app = ShellApp.Create(dataDirectory: _data);
        // Set between creating the app and loading the scene, because the store is chosen during
        // the start. That is why StartApp, which does both, cannot be used here.
        App.World.Assets.RunStore = other.BaseUrl;
        App.World.Preferences.SetInt(MainMenuView.OnboardingCompletedKey, 1);
        App.Load(SceneNames.Entry);
        App.StepUntilDone(() => App.World.Assets.IsInitialized, "the asset system's start");

        Assert.Equal(new Uri(other.BaseUrl, "Assets/"), App.World.Assets.RemoteBaseUrl);
        Assert.Equal(1, other.RequestsFor("Assets/catalog.json"));
        // The override holds for this run only: the preference still names the first store.
        Assert.Equal(_store.BaseUrl.ToString(), new Preferences(_data).GetString(ContentStoreSetting.PreferenceKey));
        OpenSettings(started: true);
        Assert.Equal($"This run uses the store {other.BaseUrl} given on the command line. A change applies at the next start.", Message);
    }

    [Fact]
    public void A_kept_setting_that_is_no_store_address_is_named_in_a_warning_and_packaged_content_is_used()
    {
        // Written straight to the preferences as text, because Save takes a Uri and the aim is a
        // stored value that the parser refuses.
        new Preferences(_data).SetString(ContentStoreSetting.PreferenceKey, "gopher://old.example/");
        StartApp();

        Assert.Null(App.World.Assets.RemoteBaseUrl);
        Assert.IsType<PackagedConfigSource>(App.World.RemoteConfig.Source);
        Assert.Contains("The content store setting is not used: A content store is reached over http or https, not gopher: \"gopher://old.example/\"; the packaged content is used", App.Log.Texts(LogLevel.Warning));
    }

    private void StartApp()
    {
        _app = ShellApp.Create(dataDirectory: _data);
        App.World.Preferences.SetInt(MainMenuView.OnboardingCompletedKey, 1);
        App.Load(SceneNames.Entry);
        // The asset system starts asynchronously, so the sources are settled only once it reports
        // that it is initialised.
        App.StepUntilDone(() => App.World.Assets.IsInitialized, "the asset system's start");
    }

    /// <summary>
    /// Pass started as true when the test has already started an app; otherwise this would replace
    /// it with a new one.
    /// </summary>
    private void OpenSettings(bool started = false)
    {
        if (!started)
        {
            StartApp();
        }

        var menu = App.World.FindObjectOfType<MainMenuView>()!;
        // The button can be used only once the menu accepts input, so this waits for that instead
        // of a fixed time.
        App.RunUntil(() => menu.menuGroup!.Interactable, 5, "the menu");
        App.Tap("menuSettingsButton");
        App.Run(0.3);
    }

    private void Check(string address)
    {
        View.contentStoreField!.Text = address;
        App.Tap("contentStoreCheckButton");
        // The check talks to a real local server, so its length in frames is unknown. The test
        // waits for the task, then runs one more frame before the caller reads the message.
        App.StepUntilDone(() => View.Checking.IsCompleted, "the store check");
        App.Step();
    }
}
