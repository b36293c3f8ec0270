namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>
/// A pick of packaged content on the fixed clock (each frame waits for the worker jobs begun before it, as
/// <c>--fixed-step</c> does): its three textures and its model load at once and the placement starts within
/// two frames of the pick, whatever the machine's speed.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class PickFramesTests : IDisposable
{
    private readonly TryOnApp _tryOn = new(withGhostSofa: false);

    public void Dispose() => _tryOn.Dispose();

    [Theory]
    [InlineData("Chair01_Borrow")]
    [InlineData("Sofa01_Grey")]
    public void A_packaged_pick_is_handed_to_the_placement_within_two_frames(string itemId)
    {
        _tryOn.ScanRoom();
        var work = _tryOn.World.SynchronizationContext.Work;
        Assert.True(work.WaitForAll(TimeSpan.FromSeconds(30)), "the loads before the pick ended");

        // picked as a tap does it, on the main loop
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_tryOn.World.SynchronizationContext);
        Task pick;
        try
        {
            pick = _tryOn.Controller.PlaceObject(itemId);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var frames = 0;
        while (!pick.IsCompleted && frames < 10)
        {
            Assert.True(work.WaitForAll(TimeSpan.FromSeconds(30)), "a load of the pick ended");
            _tryOn.App.Step();
            frames++;
        }

        Assert.True(pick.IsCompleted, $"the pick of {itemId} still loads after {frames} frames");
        Assert.Equal(itemId, _tryOn.Api.CurrentARObject?.ItemID);
        Assert.InRange(frames, 1, 2);
    }
}
