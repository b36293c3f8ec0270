/*
 * Checks the size limit InputScript.Load puts on script files from both sides: a file above
 * MaxFileBytes is refused without loading its content, one of exactly that size is parsed.
 */
using Kavrin.Engine.Automation;
using Kavrin.Engine.Tests.Storage;

namespace Kavrin.Engine.Tests.Automation;

public sealed class InputScriptLoadTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(InputScript.MaxFileBytes + 1)]
    [InlineData(500_000_000L)]
    public void An_oversized_script_is_refused_before_it_is_read(long size)
    {
        var path = _temp.Combine("huge.txt");
        using (var file = File.Create(path))
        {
            // SetLength gives the file its size without the test having to write or hold that much
            // data.
            file.SetLength(size);
        }

        // The counter covers this thread alone, so it sees what Load allocates on the calling
        // thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Contains($"{size:N0} bytes, more than the {InputScript.MaxFileBytes:N0} allowed", e.Message, StringComparison.Ordinal);
        Assert.True(allocated < 1_000_000, $"{allocated:N0} bytes allocated to refuse it");
    }

    [Fact]
    public void A_script_at_the_limit_is_read()
    {
        var line = "1 quit\n";
        // The seven characters of the command plus one long comment add up to exactly the limit.
        var path = _temp.WriteFile("long.txt", line + new string('#', (int)InputScript.MaxFileBytes - line.Length));

        Assert.IsType<QuitCommand>(Assert.Single(InputScript.Load(path).Commands));
    }
}
