/*
 * Checks two signals of the AR module on a bare SignalBus, where a signal is declared before it is
 * fired or subscribed to. One test reads the log after a signal nobody listens to, and the other
 * counts what a handler hears after being registered twice.
 */
using System.Numerics;
using AR.Models;
using AR.Signals;
using Kavrin.App.Tests.ArObjects.Submodules;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore;

public sealed class ModuleSignalsTests
{
    [Fact]
    public void Placed_signal_is_logged_when_its_object_is_given_and_fires_without_subscribers()
    {
        using var app = ShellApp.Headless();
        var bus = new SignalBus();
        bus.DeclareSignal<ARModuleObjectPlacedSignal>();
        var sofa = Fixtures.Furniture(app.World, Vector3.Zero, Vector3.One);

        // Setting PlacedARObject in the initializer writes the log line; the bus only has to
        // deliver to nobody without an error.
        bus.Fire(new ARModuleObjectPlacedSignal { PlacedARObject = sofa });

        Assert.Equal(["ARModuleObjectPlacedSignal Fired!"], app.Log.Texts(LogLevel.Info).Where(t => t.Contains("Placed")));
        Assert.Empty(app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Panel_opened_twice_hears_each_status_once_when_it_removes_its_handler_before_adding_it()
    {
        using var app = ShellApp.Headless();
        var bus = new SignalBus();
        bus.DeclareSignal<ARModuleObjectPlacementStatusSignal>();
        var sofa = Fixtures.Furniture(app.World, Vector3.Zero, Vector3.One);
        var heard = new List<bool>();
        void OnStatus(ARModuleObjectPlacementStatusSignal s) => heard.Add(s.CanBePlaced);
        void OpenPanel()
        {
            // On the first opening there is nothing to remove, which this call tolerates. On the
            // second it takes the earlier handler off, so one subscription remains and two signals
            // give two entries. The match works because delegates with the same target and method
            // are equal.
            bus.TryUnsubscribe<ARModuleObjectPlacementStatusSignal>(OnStatus);
            bus.Subscribe<ARModuleObjectPlacementStatusSignal>(OnStatus);
        }

        OpenPanel();
        OpenPanel();
        bus.Fire(new ARModuleObjectPlacementStatusSignal { ARObject = sofa, CanBePlaced = true });
        bus.Fire(new ARModuleObjectPlacementStatusSignal { ARObject = sofa, CanBePlaced = false });

        Assert.Equal([true, false], heard);
    }
}
