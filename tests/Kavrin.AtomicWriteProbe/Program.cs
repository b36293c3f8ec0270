using Kavrin.Engine.Storage;

namespace Kavrin.AtomicWriteProbe;

/// <summary>
/// Rewrites one file through <see cref="AtomicFile"/> in an endless loop, switching between two contents,
/// so a test can kill it at any moment and look at what is left. Arguments: FILE SIZE_A SIZE_B.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], out var sizeA) || !int.TryParse(args[2], out var sizeB))
        {
            Console.Error.WriteLine("usage: Kavrin.AtomicWriteProbe FILE SIZE_A SIZE_B");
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
                // the test starts its clock only once a write has been done and the loop is warm
                Console.Out.WriteLine("writing");
                Console.Out.Flush();
            }
        }
    }

    /// <summary>The same bytes the test expects: SIZE copies of one letter.</summary>
    public static byte[] Content(char letter, int size) => Enumerable.Repeat((byte)letter, size).ToArray();
}
