namespace Kavrin.Engine.Injection;

/// <summary>A plain installer: fills a scope with bindings (the project installer is one).</summary>
public abstract class Installer
{
    private Container? _container;

    protected Container Container => _container ?? throw new InvalidOperationException($"{GetType().Name} is not being installed");

    public abstract void InstallBindings();

    public void Install(Container container)
    {
        _container = container;
        InstallBindings();
    }
}
