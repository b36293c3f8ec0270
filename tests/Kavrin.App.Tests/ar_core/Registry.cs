using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore;

/// <summary>The process-wide object registry, empty as the fixture's reset left it, with its manager in the scene.</summary>
internal static class Registry
{
    public static ARObjectsManager Fresh(HeadlessApp app) => new GameObject(app.World, "AR Objects").AddComponent<ARObjectsManager>();

    /// <summary>Records every batch the registry announces while it is subscribed, as the sizes it had during the call.</summary>
    public sealed class Recorder : IDisposable
    {
        public Recorder() => ARObjectsManager.ARObjectsChanged += OnChanged;

        public List<(ARObjectsChangedEventArgs Args, string[] Added, string[] Removed)> Batches { get; } = [];

        public void Dispose() => ARObjectsManager.ARObjectsChanged -= OnChanged;

        private void OnChanged(ARObjectsChangedEventArgs args) =>
            Batches.Add((args, [.. args.added!.Select(m => m.ItemID!)], [.. args.removed!.Select(m => m.ItemID!)]));
    }
}
