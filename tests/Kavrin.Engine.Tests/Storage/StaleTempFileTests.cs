/*
 * Fills a data folder with files of chosen ages, starts a headless app on it, and checks which
 * ones are left. Ages are set by moving the last write time back, so no test has to wait.
 */
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Storage;

/// <summary>A world clears the temp files that killed writes left in its data folder, and only those old enough to be dead.</summary>
public sealed class StaleTempFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Temp_files_older_than_two_minutes_are_gone_once_a_world_starts_and_fresh_ones_stay()
    {
        // The random part keeps the stale and the fresh temp file of preferences.json apart.
        var stale = Aged(_temp.WriteFile($"preferences.json.{Guid.NewGuid():N}.tmp", "{"), TimeSpan.FromMinutes(3));
        var staleInCache = Aged(_temp.WriteFile($"Models/Sofa.glb.{Guid.NewGuid():N}.kavrin-tmp", "glTF"), TimeSpan.FromMinutes(3));
        var fresh = Aged(_temp.WriteFile($"preferences.json.{Guid.NewGuid():N}.tmp", "{"), TimeSpan.FromSeconds(30));
        // A day old yet kept, since age alone does not condemn a file without a temp name; its
        // value must still load.
        var preferences = Aged(_temp.WriteFile("preferences.json", """{"volume": {"type": "int", "value": 7}}"""), TimeSpan.FromDays(1));

        // The files must exist before this line, because starting the app is what triggers the
        // clean-up.
        using var app = new HeadlessApp(dataDirectory: _temp.Path);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleInCache));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(preferences));
        Assert.Equal(7, app.World.Preferences.GetInt("volume"));
    }

    private static string Aged(string path, TimeSpan age)
    {
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
        return path;
    }
}
