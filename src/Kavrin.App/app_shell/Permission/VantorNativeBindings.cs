/*
 * OpenSettings builds an Android intent for this application's details page through the current
 * world's bridge and starts it from the current activity. It needs a running world and throws
 * InvalidOperationException without one, whereas a JavaException is only logged.
 */
using Kavrin.Engine;
using Kavrin.Engine.Device.Android;
using Kavrin.Engine.Logging;

namespace AR;

/// <summary>Opens the platform's page with this application's details, where permissions are granted.</summary>
public static class VantorNativeBindings
{
    public const string ApplicationDetailsSettings = "android.settings.APPLICATION_DETAILS_SETTINGS";
    public const string CategoryDefault = "android.intent.category.DEFAULT";

    public static void OpenSettings()
    {
        var bridge = (World.Current ?? throw new InvalidOperationException("No world is running")).Android;
        // Declared outside the try so that the finally block can release whichever handles were
        // obtained before a failure, in reverse order.
        JavaActivity? activity = null;
        JavaUri? uri = null;
        JavaIntent? intent = null;
        try
        {
            activity = bridge.CurrentActivity();
            var packageName = activity.GetPackageName();
            // Gives a URI of the form package:name, which tells the settings page which
            // application to show.
            uri = bridge.UriFromParts("package", packageName, null);
            intent = bridge.NewIntent(ApplicationDetailsSettings, uri);
            intent.AddCategory(CategoryDefault);
            intent.SetFlags(JavaIntent.FlagActivityNewTask);
            activity.StartActivity(intent);
        }
        catch (JavaException e)
        {
            Log.Error("The application settings could not be opened: " + e.Message);
        }
        finally
        {
            intent?.Dispose();
            uri?.Dispose();
            activity?.Dispose();
        }
    }
}
