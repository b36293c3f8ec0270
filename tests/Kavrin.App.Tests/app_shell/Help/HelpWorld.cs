using AR.Core;
using Base;
using Kavrin.App.Help;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Catalogue.BaseTests;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.Help;

/// <summary>
/// A module screen with its help, as the permission gate leaves it: the try-on or the planner as its scene
/// builds it. By default the help has not been seen yet, as for a new user.
/// </summary>
internal sealed class HelpWorld : IDisposable
{
    private readonly string _module;

    public HelpWorld(HelpTopic topic, string? dataDirectory = null, bool helpSeen = false)
    {
        App = ShellApp.Create(dataDirectory: dataDirectory, helpSeen: helpSeen);
        _module = topic == HelpTopic.TryOn ? SceneNames.Module1 : SceneNames.Module2;
        App.World.RemoteConfig.Source = new ScriptedConfigSource(ScriptedConfigSource.Packaged());
        var assets = App.World.Assets.InitializeAsync();
        App.StepUntilDone(() => assets.IsCompleted, "the asset system's start");
        App.Load(SceneNames.ARModule);
        Enter();
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public HelpSheet Sheet => World.FindObjectOfType<HelpSheet>() ?? throw new InvalidOperationException("The screen has no help sheet");

    public BaseModuleView View => World.FindObjectOfType<BaseModuleView>()!;

    /// <summary>The try-on's simulated phone.</summary>
    public SimulatedDevice Device => World.FindObjectOfType<SimulatedDevice>(includeInactive: true)!;

    public bool ModuleLoaded => World.Scenes.GetScene(_module) is { IsLoaded: true };

    public void Enter()
    {
        App.Load(_module, LoadSceneMode.Additive);
        if (_module == SceneNames.Module1)
        {
            Device.SetPose(SimulatedDevice.StartPose);
        }
    }

    public void Leave()
    {
        World.Scenes.UnloadScene(_module);
        App.Step(2);
    }

    /// <summary>Opens the sheet with F1 and lets it slide into place.</summary>
    public void OpenWithF1()
    {
        App.PressKeys(Engine.Input.Key.F1);
        App.Run(HelpSheet.OpenSeconds + 0.1);
    }

    public void Dispose()
    {
        if (ModuleLoaded)
        {
            World.Scenes.UnloadScene(_module);
        }

        World.Scenes.UnloadScene(SceneNames.ARModule);
        App.Step(2);
        App.Dispose();
    }
}
