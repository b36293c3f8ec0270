// the app's design keeps state in statics (the registry, the catalogue, the singletons, static events), which
// two worlds at once would share, and each fixture resets them as a new process would: so tests run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
