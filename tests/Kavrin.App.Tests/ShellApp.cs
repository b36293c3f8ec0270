using Installers;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests;

/// <summary>A headless world with the app's scenes registered and the project scope built, as at launch.</summary>
internal static class ShellApp
{
    public static HeadlessApp Create(double frameTime = HeadlessApp.DefaultFrameTime) =>
        new(KavrinApp.Configure, new ProjectInstaller()) { FrameTime = frameTime };
}
