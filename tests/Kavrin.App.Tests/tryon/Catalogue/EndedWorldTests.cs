namespace Kavrin.App.Tests.TryOn.Catalogue;

/// <summary>A world that ends with previews still loading leaves nothing waiting, for this test or the next.</summary>
[Collection(AppSingletons.Name)]
public sealed class EndedWorldTests
{
    // far longer than the run takes; a stall shows as a failure naming it instead of a test host that never ends
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_world_ended_while_previews_load_leaves_no_load_awaiting_and_the_next_world_gets_its_previews()
    {
        var run = Task.Factory.StartNew(() =>
        {
            using (var first = new CatalogueRig())
            {
                // the loads must still be running when this world ends
                first.App.AwaitWorkBetweenFrames = false;
                var groups = CatalogueRig.Groups(4);
                first.Items.FillTable(groups);
                first.Items.FillTable(groups);
                first.Items.FillTable(groups);
                first.App.Step();
                first.App.Tap("itemCard:" + groups[1].Entities[0].ItemID);
                Assert.Contains(first.Items.Cards, c => c.IsLoadingPreview);
            }

            using var next = new CatalogueRig();
            next.Items.FillTable(CatalogueRig.Groups(4));
            next.App.Step();
            next.AwaitPreviews(next.Items.Cards);
            var errors = next.App.Log.Texts(Kavrin.Engine.Logging.LogLevel.Error);
            Assert.True(!errors.Any(), string.Join("\n", errors));
            Assert.All(next.Items.Cards, c => Assert.NotNull(c.picture!.Texture));
        }, TaskCreationOptions.LongRunning);

        var ended = await Task.WhenAny(run, Task.Delay(HangLimit));
        Assert.True(ReferenceEquals(ended, run), $"the worlds did not end within {HangLimit.TotalSeconds:0} s: something awaits a load of the ended world");
        await run;
    }

    [Fact]
    public void Quitting_while_previews_load_logs_no_error()
    {
        var rig = new CatalogueRig();
        rig.App.AwaitWorkBetweenFrames = false;
        rig.Items.FillTable(CatalogueRig.Groups(6));
        rig.App.Step();
        Assert.Contains(rig.Items.Cards, c => c.IsLoadingPreview);

        rig.App.Dispose();

        Assert.Empty(rig.App.Log.Texts(Kavrin.Engine.Logging.LogLevel.Error));
    }
}
