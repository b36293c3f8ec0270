using Kavrin.Engine.Storage;
using Module2;

namespace Kavrin.AtomicWriteProbe;

/// <summary>
/// Rewrites one file in an endless loop, switching between two contents, so a test can kill it at any moment
/// and look at what is left. <c>FILE SIZE_A SIZE_B</c> writes SIZE copies of 'a' or 'b' through
/// <see cref="AtomicFile"/>; <c>room DATA_DIR ROOM_A ROOM_B</c> reads two room files and keeps writing them
/// as the planner's room of DATA_DIR through the planner's own store.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "room")
        {
            return WriteRooms(args[1], args[2], args[3]);
        }

        if (args.Length != 3 || !int.TryParse(args[1], out var sizeA) || !int.TryParse(args[2], out var sizeB))
        {
            Console.Error.WriteLine("usage: Kavrin.AtomicWriteProbe FILE SIZE_A SIZE_B | room DATA_DIR ROOM_A ROOM_B");
            return 2;
        }

        var path = Path.GetFullPath(args[0]);
        var root = Path.GetDirectoryName(path)!;
        byte[][] contents = [Content('a', sizeA), Content('b', sizeB)];
        for (var i = 0; ; i++)
        {
            AtomicFile.Write(path, contents[i % 2], root);
            if (i == 0)
            {
                Started();
            }
        }
    }

    /// <summary>The same bytes the test expects: SIZE copies of one letter.</summary>
    public static byte[] Content(char letter, int size) => Enumerable.Repeat((byte)letter, size).ToArray();

    private static int WriteRooms(string dataDirectory, string roomA, string roomB)
    {
        var rooms = new[] { RoomFileReader.Read(File.ReadAllBytes(roomA)).Room, RoomFileReader.Read(File.ReadAllBytes(roomB)).Room };
        if (rooms[0] is null || rooms[1] is null)
        {
            Console.Error.WriteLine("both rooms must be readable room files");
            return 2;
        }

        var store = new RoomStore(dataDirectory);
        for (var i = 0; ; i++)
        {
            if (!store.TrySave(rooms[i % 2]!, out var error))
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            if (i == 0)
            {
                Started();
            }
        }
    }

    // the test starts its clock only once a write has been done and the loop is warm
    private static void Started()
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
    }
}
