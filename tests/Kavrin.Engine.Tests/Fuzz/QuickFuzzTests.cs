using Kavrin.Fuzz;

namespace Kavrin.Engine.Tests.Fuzz;

/// <summary>
/// A quick pass of the fuzz harness over every reader the app has: mutated real inputs must each be taken or
/// refused the reader's documented way, within the time limit. The longer pass is the harness's command line.
/// </summary>
public sealed class QuickFuzzTests
{
    private const int Seed = 1;
    private const int QuickInputs = FuzzRunner.DefaultPerReader;

    private static readonly string Content = ReaderTargets.FindContentRoot();

    public static TheoryData<string> Readers => [.. ReaderTargets.Names];

    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_mutated_input_is_accepted_or_refused_in_time(string reader)
    {
        var report = FuzzRunner.Run(ReaderTargets.Create(reader, Content), Seed, QuickInputs);

        var findings = report.Details();
        Assert.True(report.Unexpected == 0, $"{report.Unexpected} unexpected exceptions:\n{findings}");
        Assert.True(report.Hangs == 0, $"{report.Hangs} inputs took over {FuzzRunner.HangLimit.TotalSeconds} s:\n{findings}");
        Assert.Equal(QuickInputs, report.Accepted + report.Refused);

        // both outcomes occur: a harness that refused everything (or nothing) would not be reaching the reader's real paths
        Assert.InRange(report.Accepted, 1, QuickInputs - 1);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void The_real_inputs_themselves_are_accepted(string reader)
    {
        var target = ReaderTargets.Create(reader, Content);

        var report = FuzzRunner.RunSeeds(target);

        Assert.True(report.Accepted == target.Seeds.Count, $"{report.Refused} refused, {report.Unexpected} unexpected:\n{report.Details()}");
    }

    [Fact]
    public void No_texture_makes_the_decoder_allocate_more_than_a_full_size_texture_needs()
    {
        var report = FuzzRunner.Run(ReaderTargets.Create(ReaderTargets.TextureReader, Content), Seed, QuickInputs);

        // 4096 x 4096 RGBA is 64 MB; the decoder's working copies may take a few times that, not gigabytes
        Assert.True(report.PeakAllocatedBytes < 256L * 1024 * 1024, $"input {report.PeakAllocatedIndex} allocated {report.PeakAllocatedBytes:N0} bytes");
    }

    [Fact]
    public void An_input_is_made_again_from_its_seed_and_index_alone()
    {
        var target = ReaderTargets.Create(ReaderTargets.ModelReader, Content);

        var again = Mutator.Make(target, Seed, 1234);

        Assert.Equal(again, Mutator.Make(target, Seed, 1234));
        Assert.NotEqual(again, Mutator.Make(target, Seed + 1, 1234));
        Assert.NotEqual(again, Mutator.Make(target, Seed, 1235));
    }
}
