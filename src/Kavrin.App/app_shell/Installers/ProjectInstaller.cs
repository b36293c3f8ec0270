using Analytics;
using Kavrin.Engine.Injection;
using Scriptables;
using Services;

namespace Installers;

/// <summary>The composition root: fills the project scope once per process, before anything is injected.</summary>
public sealed class ProjectInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.InstallSignalBus();
        Container.Bind<AnalyticsService>().ToSelf().Eager();
        Container.Bind<ICoroutineService>().To<TimeService>().ToNewComponent().Eager();
        Container.BindInterfacesAndSelf<VibrationService>().ToNewComponent().Eager();
        Container.Bind<GlobalConfig>().ToResource(GlobalConfig.ResourcePath).Eager();
    }
}
