using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;

namespace Tools;

/// <summary>The app's entry to the asset-address system.</summary>
public static class AddressablesLoader
{
    /// <summary>Starts the asset-address system and returns at once; nothing waits for it.</summary>
    public static void InitAddressables()
    {
        Log.Info("Start Addressables initialization");
        InitializeAssetSystem().Then(() => Log.Info("Addressable init completed"));
    }

    // packaged addresses need no set-up yet, so the start completes at once
    private static IPromise InitializeAssetSystem() => Promise.Resolved();
}
