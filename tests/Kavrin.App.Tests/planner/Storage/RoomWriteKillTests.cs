using System.Numerics;
using Kavrin.Engine.Storage;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.App.Tests.Planner.Storage;

public sealed class RoomWriteKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavrin-room-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Rooms big enough that a write takes a while, so kills land inside writes as well as between them.</summary>
    private static RoomFile Room(int corners, int pieces, string item) => new(
        [.. Enumerable.Range(0, corners).Select(i => new Vector3(MathF.Cos(i * 2f * MathF.PI / corners) * 3f, 0f, MathF.Sin(i * 2f * MathF.PI / corners) * 3f))],
        [.. Enumerable.Range(0, pieces).Select(i => new RoomPiece($"{item}_{i}", new Vector3(i * 0.001f, 0f, -i * 0.002f), i % 360, i % 3 == 0))]);

    [Fact]
    public void A_room_writer_killed_at_random_moments_always_leaves_one_of_the_two_rooms_whole()
    {
        // most of a write is making the JSON, so a kill lands inside the file's write only now and then: the
        // killing goes on past the first 40 until one has, and both rooms have been caught
        const int kills = 40;
        const int maxKills = 400;
        var data = Path.Combine(_folder, "data");
        var a = Room(3, 3000, "Bed01_Grey");
        var b = Room(6, 1800, "Chair01_Borrow");
        var fileA = Path.Combine(_folder, "a.json");
        var fileB = Path.Combine(_folder, "b.json");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(fileA, RoomFileWriter.ToBytes(a));
        File.WriteAllBytes(fileB, RoomFileWriter.ToBytes(b));
        var store = new RoomStore(data);
        Assert.True(store.TrySave(a, out _));
        var seen = new HashSet<int>();
        var landedInside = false;
        var killer = new KillDuringWrite(seed: 4321, "room", data, fileA, fileB);

        for (var i = 0; i < kills || (i < maxKills && (seen.Count < 2 || !landedInside)); i++)
        {
            killer.KillOnce();

            var left = RoomFileReader.Read(File.ReadAllBytes(store.FilePath));
            Assert.True(left.Status == RoomReadStatus.Read, $"kill {i} left a room that does not read: {left.Problem}");
            var room = left.Room!;
            Assert.True(room.SameAs(a) || room.SameAs(b), $"kill {i} left a room of {room.Corners.Count} corners and {room.Pieces.Count} pieces that is neither");
            seen.Add(room.Corners.Count);
            landedInside |= Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Any(f => AtomicFile.IsTempName(Path.GetFileName(f)));
        }

        // both rooms were caught, and the temp files left show kills landed inside writes, not only between them
        Assert.Equal(2, seen.Count);
        Assert.True(AtomicFile.RemoveStale(data, TimeSpan.Zero) > 0);
        Assert.Equal([store.FilePath], Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }
}
