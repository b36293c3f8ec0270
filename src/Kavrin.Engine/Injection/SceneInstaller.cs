using Kavrin.Engine.Core;

namespace Kavrin.Engine.Injection;

/// <summary>
/// An installer that lives in a scene with its settings fields. When the scene's scope is built its
/// bindings are installed before any component of the scene is injected.
/// </summary>
public abstract class SceneInstaller : Behaviour
{
    private Container? _container;

    protected Container Container => _container ?? throw new InvalidOperationException($"{GetType().Name} is not being installed");

    public abstract void InstallBindings();

    internal void Install(Container container)
    {
        _container = container;
        InstallBindings();
    }
}
