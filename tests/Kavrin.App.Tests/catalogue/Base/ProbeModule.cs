using Base;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>A module controller with nothing of its own: counts the catalogue's arrivals.</summary>
internal sealed class ProbeModule : BaseModuleAPI
{
    public int ReadyCount { get; private set; }

    public int LoadErrors { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        LoadError += () => LoadErrors++;
    }

    protected override void OnConfigsReady() => ReadyCount++;
}
