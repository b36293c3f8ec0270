/*
 * Walks a .glb file's bytes and JSON in dependency order, and either returns with no result or
 * throws at the first thing found wrong or over a limit. Check is the entry: it has the container
 * measured, parses the JSON chunk, then goes through buffers, buffer views, accessors, meshes,
 * nodes and scenes, where a stage takes the lengths or counts returned by earlier ones as its
 * bounds. Items, Index and Integer read the JSON values for these stages, so the rules on type,
 * range and missing values sit in one place, while Invalid and Refused word the errors.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Checks a glTF binary's container and JSON before the glTF library sees it, because the library's
/// validation recurses through the node tree (a long chain overflows the stack) and takes time that grows
/// faster than the file. Everything here is one pass over the JSON and the index arrays, without
/// recursion: the header and chunk lengths against the file, fixed limits on the counts below, every
/// index in range, each node the child of at most one parent, no cycles, depth at most
/// <see cref="GlbReader.MaxDepth"/>, accessor and buffer-view byte ranges inside their buffers, the
/// embedded buffer inside the BIN chunk, and at most <see cref="GlbReader.MaxVertices"/> vertices over
/// all nodes.
/// </summary>
internal static class GlbPrecheck
{
    /// <summary>
    /// Items compares a list's length with its limit before the calling stage allocates arrays of
    /// that length, which bounds those arrays whatever the file claims.
    /// </summary>
    public const int MaxNodes = 10_000;
    public const int MaxMeshes = 10_000;
    /// <summary>
    /// Applied twice: by Items to the list of a single mesh, and by Meshes to the running sum over
    /// the meshes.
    /// </summary>
    public const int MaxPrimitives = 65_536;
    public const int MaxAccessors = 65_536;
    public const int MaxBufferViews = 65_536;
    public const int MaxBuffers = 256;
    public const int MaxScenes = 256;

    /// <summary>Elements in one accessor: indices may run to several per vertex, and an accessor with no buffer view is all zeros of any length.</summary>
    public const long MaxAccessorCount = 16L * GlbReader.MaxVertices;

    /// <summary>Nesting of the JSON itself; glTF needs a handful of levels, extras a few more.</summary>
    public const int MaxJsonDepth = 64;

    /// <summary>
    /// Read as a little-endian number, so the first letter sits in the lowest byte: 0x67 is the
    /// "g". The chunk tags below follow the same order.
    /// </summary>
    private const uint Magic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    private const uint BinChunk = 0x004E4942; // "BIN\0"

    /// <summary>
    /// Shared by the calls to Items that find no list. A JsonElement is only readable while its
    /// document is undisposed, so this one must stay undisposed for the life of the process.
    /// </summary>
    private static readonly JsonDocument EmptyArray = JsonDocument.Parse("[]");

    /// <summary>
    /// A Stride of 0 means the view gave none and its elements are packed; Accessors then uses the
    /// element's own size.
    /// </summary>
    private readonly record struct View(long Buffer, long Offset, long Length, long Stride);

    /// <exception cref="InvalidDataException">The file is malformed or over a limit; the message names <paramref name="what"/>.</exception>
    public static void Check(ReadOnlyMemory<byte> file, string what)
    {
        // Has to come first: it proves that jsonLength bytes follow byte 20, which the Slice below
        // relies on.
        var (jsonLength, binLength) = Chunks(file.Span, what);
        JsonDocument document;
        try
        {
            // The document reads from the file's memory instead of a copy, so those bytes must not
            // change until it is disposed at the end of the using block.
            document = JsonDocument.Parse(file.Slice(20, jsonLength), new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Syntax errors and nesting past MaxJsonDepth both end here, so callers see the same
            // exception type as for the other faults. Running out of memory says nothing about the
            // file and passes through.
            throw Invalid(what, $"its JSON chunk does not parse ({e.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Invalid(what, "its JSON chunk is not an object");
            }

            // The order is fixed by the data: views are measured against buffers, accessors
            // against views, meshes against accessor counts, nodes against mesh vertices, and
            // scenes against the node count.
            var buffers = Buffers(root, binLength, what);
            var views = BufferViews(root, buffers, what);
            var accessorCounts = Accessors(root, views, what);
            // Materials have no limit of their own, hence int.MaxValue; their number serves only
            // as the bound for the primitives' material indices.
            var meshVertices = Meshes(root, accessorCounts, Items(root, "materials", int.MaxValue, what).GetArrayLength(), what);
            var nodeCount = Nodes(root, meshVertices, what);
            Scenes(root, nodeCount, what);
        }
    }

    /// <returns>The JSON chunk's length (it starts at byte 20), and the BIN chunk's, or -1 when there is none.</returns>
    private static (int JsonLength, long BinLength) Chunks(ReadOnlySpan<byte> bytes, string what)
    {
        // 20 bytes are the 12-byte header (magic, version, total length) plus the 8-byte head of
        // the first chunk (length at 12, type at 16).
        if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
        {
            throw Invalid(what, $"it does not start with a glTF header ({bytes.Length:N0} bytes)");
        }

        var version = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (version != 2)
        {
            throw Invalid(what, $"it is glTF version {version}, and only 2 is read");
        }

        var declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        // A declared length shorter than the file is accepted. Since a longer one is refused, the
        // cast to int below cannot overflow.
        if (declared > bytes.Length)
        {
            throw Invalid(what, $"its header says {declared:N0} bytes and the file has {bytes.Length:N0}");
        }

        // Bytes after the declared end are left out, and the chunk lengths are measured against
        // this slice, not against the whole input.
        var file = bytes[..(int)declared];
        var jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        // Compared with the room left instead of adding 20 to the length: in a 100-byte file the
        // JSON may take at most 80. Passing this also makes the later casts of jsonLength to int
        // exact.
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[16..]) != JsonChunk || jsonLength == 0 || jsonLength > file.Length - 20)
        {
            throw Invalid(what, "its first chunk is not a JSON chunk that fits in the file");
        }

        var rest = file[(20 + (int)jsonLength)..];
        // Stays -1 when fewer than 8 bytes remain or the second chunk is of another type. An empty
        // BIN chunk gives 0 instead, but a buffer without a uri needs at least 1 byte, so Buffers
        // refuses it in both cases.
        long binLength = -1;
        if (rest.Length >= 8)
        {
            var length = BinaryPrimitives.ReadUInt32LittleEndian(rest);
            if (BinaryPrimitives.ReadUInt32LittleEndian(rest[4..]) == BinChunk)
            {
                if (length > rest.Length - 8)
                {
                    throw Invalid(what, $"its BIN chunk says {length:N0} bytes and {rest.Length - 8:N0} follow");
                }

                binLength = length;
            }
        }

        return ((int)jsonLength, binLength);
    }

    /// <returns>Each buffer's byte length.</returns>
    private static long[] Buffers(JsonElement root, long binLength, string what)
    {
        var array = Items(root, "buffers", MaxBuffers, what);
        var lengths = new long[array.GetArrayLength()];
        var i = 0;
        foreach (var buffer in array.EnumerateArray())
        {
            // A null fallback makes the property mandatory, and the minimum of 1 refuses empty
            // buffers.
            var length = Integer(buffer, "byteLength", 1, long.MaxValue, null, what, $"buffer {i}");
            if (!buffer.TryGetProperty("uri", out var uri))
            {
                // only the first buffer may be the binary chunk, which is padded to four bytes at most
                if (i != 0 || binLength < 0 || length > binLength)
                {
                    throw Invalid(what, $"buffer {i} has {length:N0} bytes and the BIN chunk holds {Math.Max(binLength, 0):N0}");
                }
            }
            else if (uri.ValueKind != JsonValueKind.String)
            {
                throw Invalid(what, $"buffer {i} has a uri that is not text");
            }
            else if (uri.GetString() is { } text && text.StartsWith("data:", StringComparison.Ordinal))
            {
                // Base64 carries 3 bytes in 4 characters, and the 2 added leave slack for
                // rounding. With 8 characters after the comma, a length up to 8 passes and 9 is
                // refused. Without a comma the payload counts as 0. The 3L keeps the product in
                // long, since a long text times 3 could overflow an int.
                var comma = text.IndexOf(',');
                var payload = comma < 0 ? 0 : text.Length - comma - 1;
                if (length > (payload * 3L / 4) + 2)
                {
                    throw Invalid(what, $"buffer {i} has {length:N0} bytes and its data holds fewer");
                }
            }

            lengths[i++] = length;
        }

        return lengths;
    }

    /// <summary>
    /// Turns each view into numbers that Accessors and Sparse can measure against, after proving
    /// that its range lies inside its buffer.
    /// </summary>
    private static View[] BufferViews(JsonElement root, long[] buffers, string what)
    {
        var array = Items(root, "bufferViews", MaxBufferViews, what);
        var views = new View[array.GetArrayLength()];
        var i = 0;
        foreach (var view in array.EnumerateArray())
        {
            var name = $"buffer view {i}";
            // With no buffers the maximum becomes -1, so whatever index is given gets refused
            // before the array is touched. The other index checks here use the same bound.
            var buffer = Integer(view, "buffer", 0, buffers.Length - 1L, null, what, name);
            var offset = Integer(view, "byteOffset", 0, long.MaxValue, 0, what, name);
            var length = Integer(view, "byteLength", 1, long.MaxValue, null, what, name);
            // The fallback 0 lies outside 4 to 252 on purpose, so a missing stride cannot be
            // confused with a given one.
            var stride = Integer(view, "byteStride", 4, 252, 0, what, name);
            // Written as a subtraction because offset and length may each be near long.MaxValue
            // and their sum could wrap round. The first test keeps the difference from going
            // negative. In a buffer of 100 bytes, offset 90 with length 10 passes and length 11
            // does not.
            if (offset > buffers[buffer] || length > buffers[buffer] - offset)
            {
                throw Invalid(what, $"{name} covers bytes {offset:N0} to {offset + length:N0} of buffer {buffer}, which has {buffers[buffer]:N0}");
            }

            views[i++] = new View(buffer, offset, length, stride);
        }

        return views;
    }

    /// <returns>Each accessor's element count.</returns>
    private static long[] Accessors(JsonElement root, View[] views, string what)
    {
        var array = Items(root, "accessors", MaxAccessors, what);
        var counts = new long[array.GetArrayLength()];
        var i = 0;
        foreach (var accessor in array.EnumerateArray())
        {
            var name = $"accessor {i}";
            var componentSize = ComponentSize(Integer(accessor, "componentType", 0, int.MaxValue, null, what, name), what, name);
            var (columns, rows) = Shape(accessor, what, name);
            // The upper bound also limits the product of stride and count formed below, where the
            // stride is at most 252.
            var count = Integer(accessor, "count", 1, MaxAccessorCount, null, what, name);

            // matrix columns of one- and two-byte components are padded to four bytes
            var columnSize = rows * componentSize;
            // A MAT3 of bytes has columns of 3 bytes, each rounded up to 4, so an element takes 12
            // bytes. A VEC3 of bytes is a single column and stays at 3.
            var elementSize = columns * (columns > 1 ? (columnSize + 3) & ~3 : columnSize);
            if (accessor.TryGetProperty("bufferView", out _))
            {
                var view = views[Integer(accessor, "bufferView", 0, views.Length - 1L, null, what, name)];
                var offset = Integer(accessor, "byteOffset", 0, long.MaxValue, 0, what, name);
                var stride = view.Stride > 0 ? view.Stride : elementSize;
                // The last element needs its own size, not a full stride: 3 elements of 12 bytes
                // at stride 16 need 2 x 16 + 12 = 44 bytes, not 48. Counting 48 would refuse
                // interleaved data that ends exactly at the view's end.
                if (offset > view.Length || (stride * (count - 1)) + elementSize > view.Length - offset)
                {
                    throw Invalid(what, $"{name} reads {count:N0} elements past the end of its buffer view of {view.Length:N0} bytes");
                }
            }
            else if (accessor.TryGetProperty("byteOffset", out _))
            {
                throw Invalid(what, $"{name} has a byte offset and no buffer view");
            }

            // Checked with or without a buffer view, since a sparse part can also replace elements
            // of an accessor that is otherwise zeros.
            if (accessor.TryGetProperty("sparse", out var sparse))
            {
                Sparse(sparse, views, count, columns * rows * componentSize, what, name);
            }

            counts[i++] = count;
        }

        return counts;
    }

    /// <summary>
    /// Checks that the two tables of a sparse accessor, the indices of the replaced elements and
    /// their new values, fit in their buffer views.
    /// </summary>
    private static void Sparse(JsonElement sparse, View[] views, long accessorCount, long valueSize, string what, string name)
    {
        name += "'s sparse part";
        if (sparse.ValueKind != JsonValueKind.Object)
        {
            throw Invalid(what, $"{name} is not an object");
        }

        // Replacements are bounded by the accessor's own count, which also bounds the
        // multiplication below.
        var count = Integer(sparse, "count", 1, accessorCount, null, what, name);
        // Size 0 marks the indices, whose element size comes from their own componentType, while
        // the values use the size passed in. Both are measured as packed: 10 indices of type 5123
        // need 20 bytes, and 10 float VEC3 values need 120.
        foreach (var (part, size) in new[] { ("indices", 0L), ("values", valueSize) })
        {
            if (!sparse.TryGetProperty(part, out var element) || element.ValueKind != JsonValueKind.Object)
            {
                throw Invalid(what, $"{name} has no {part}");
            }

            var elementSize = size > 0 ? size : ComponentSize(Integer(element, "componentType", 0, int.MaxValue, null, what, name), what, name);
            var view = views[Integer(element, "bufferView", 0, views.Length - 1L, null, what, name)];
            var offset = Integer(element, "byteOffset", 0, long.MaxValue, 0, what, name);
            if (offset > view.Length || count * elementSize > view.Length - offset)
            {
                throw Invalid(what, $"{name} reads its {part} past the end of its buffer view");
            }
        }
    }

    /// <returns>For each mesh, the vertices its triangle primitives draw.</returns>
    private static long[] Meshes(JsonElement root, long[] accessorCounts, int materials, string what)
    {
        var array = Items(root, "meshes", MaxMeshes, what);
        var vertices = new long[array.GetArrayLength()];
        var primitives = 0;
        var i = 0;
        foreach (var mesh in array.EnumerateArray())
        {
            var list = Items(mesh, "primitives", MaxPrimitives, what);
            // Cannot overflow: one list adds at most MaxPrimitives and the loop ends once the sum
            // passes that, so it stays within twice the limit.
            primitives += list.GetArrayLength();
            if (primitives > MaxPrimitives)
            {
                throw Refused(what, $"its meshes have more than {MaxPrimitives:N0} primitives");
            }

            foreach (var primitive in list.EnumerateArray())
            {
                var name = $"a primitive of mesh {i}";
                if (primitive.ValueKind != JsonValueKind.Object
                    || !primitive.TryGetProperty("attributes", out var attributes)
                    || attributes.ValueKind != JsonValueKind.Object)
                {
                    throw Invalid(what, $"{name} has no attributes");
                }

                foreach (var attribute in attributes.EnumerateObject())
                {
                    // Covers attributes that are not otherwise used here, and is what makes the
                    // plain GetInt32 and array access for POSITION below valid.
                    Index(attribute.Value, accessorCounts.Length, what, $"attribute {attribute.Name} of {name}");
                }

                // The results of these two calls are dropped; they are made for the range check.
                // The fallback 0 only marks the property as optional and is not used as an index.
                Integer(primitive, "indices", 0, accessorCounts.Length - 1L, 0, what, name);
                Integer(primitive, "material", 0, materials - 1L, 0, what, name);

                // as the reader counts them: triangles, strips and fans with positions
                var mode = Integer(primitive, "mode", 0, 6, 4, what, name);
                // Modes 0 to 3 are points and lines and add nothing. The count is that of the
                // position accessor, not of the indices: 24 positions drawn through 36 indices add
                // 24.
                if (mode >= 4 && attributes.TryGetProperty("POSITION", out var position))
                {
                    vertices[i] += accessorCounts[position.GetInt32()];
                }
            }

            i++;
        }

        return vertices;
    }

    /// <returns>The number of nodes.</returns>
    private static int Nodes(JsonElement root, long[] meshVertices, string what)
    {
        var array = Items(root, "nodes", MaxNodes, what);
        var count = array.GetArrayLength();
        // The tree is kept as linked lists in flat arrays: firstChild starts a node's list,
        // nextSibling continues it, and -1 means none. They must be filled with -1 because 0 is a
        // valid node index.
        var parent = new int[count];
        Array.Fill(parent, -1);
        var firstChild = new int[count];
        var nextSibling = new int[count];
        Array.Fill(firstChild, -1);
        Array.Fill(nextSibling, -1);
        long total = 0;
        var i = 0;
        foreach (var node in array.EnumerateArray())
        {
            var name = $"node {i}";
            if (node.ValueKind != JsonValueKind.Object)
            {
                throw Invalid(what, $"{name} is not an object");
            }

            // The fallback -1 is returned without a range check and means that the node has no
            // mesh.
            var mesh = Integer(node, "mesh", 0, meshVertices.Length - 1L, -1, what, name);
            if (mesh >= 0)
            {
                // Counted per node, not per mesh: a mesh of 500 vertices used by three nodes adds
                // 1,500.
                total += meshVertices[mesh];
            }

            if (node.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                {
                    throw Invalid(what, $"{name} has children that are not a list");
                }

                foreach (var entry in children.EnumerateArray())
                {
                    var child = Index(entry, count, what, $"a child of {name}");
                    if (child == i)
                    {
                        throw Invalid(what, $"{name} lists itself as its child");
                    }

                    // Also catches a child repeated within one node's list. Having a single parent
                    // per node is what lets nextSibling hold one link per node and the queue below
                    // hold each node at most once.
                    if (parent[child] >= 0)
                    {
                        throw Invalid(what, $"node {child} is listed as a child twice (by node {parent[child]} and node {i})");
                    }

                    parent[child] = i;
                    // Puts the child at the front of the list, so children [1, 2] of node 0 are
                    // later visited as 2, then 1. The order has no effect on the depth and cycle
                    // checks.
                    nextSibling[child] = firstChild[i];
                    firstChild[i] = child;
                }
            }

            i++;
        }

        // walked from the roots with a queue: a node never reached sits on a cycle, or below one
        var depth = new int[count];
        // Needs no more than count places, as a node enters either as a root or through its only
        // parent.
        var queue = new int[count];
        int head = 0, tail = 0;
        for (var n = 0; n < count; n++)
        {
            if (parent[n] < 0)
            {
                queue[tail++] = n;
            }
        }

        while (head < tail)
        {
            var n = queue[head++];
            for (var c = firstChild[n]; c >= 0; c = nextSibling[c])
            {
                // Roots have depth 0, so a chain may hold MaxDepth + 1 nodes before it is refused.
                // A parent's depth is final when it leaves the queue, so one visit per node is
                // enough.
                depth[c] = depth[n] + 1;
                if (depth[c] > GlbReader.MaxDepth)
                {
                    throw Refused(what, $"its nodes nest deeper than {GlbReader.MaxDepth} levels");
                }

                queue[tail++] = c;
            }
        }

        // tail is the number of nodes reached. If node 0 stands alone while 1 and 2 are each
        // other's child, only 0 enters the queue, and 3 - 1 = 2 are reported.
        if (tail < count)
        {
            throw Invalid(what, $"{count - tail:N0} of its nodes are their own ancestors (a cycle in the node tree)");
        }

        // Exactly MaxVertices is still allowed. The sum covers the nodes whether or not a scene
        // lists them.
        if (total > GlbReader.MaxVertices)
        {
            throw VertexLimit.Refusal($"{what} is refused: it has {total:N0} vertices and at most {GlbReader.MaxVertices:N0} are allowed", total);
        }

        return count;
    }

    /// <summary>
    /// Runs last because it needs the node count; it only checks references and returns nothing.
    /// </summary>
    private static void Scenes(JsonElement root, int nodeCount, string what)
    {
        var array = Items(root, "scenes", MaxScenes, what);
        // Without the property nothing is checked, even if there are no scenes. When it is present
        // and the list is empty, the maximum of -1 refuses it.
        Integer(root, "scene", 0, array.GetArrayLength() - 1L, 0, what, "the default scene");
        var i = 0;
        foreach (var scene in array.EnumerateArray())
        {
            var name = $"scene {i++}";
            if (scene.ValueKind != JsonValueKind.Object)
            {
                throw Invalid(what, $"{name} is not an object");
            }

            if (scene.TryGetProperty("nodes", out var nodes))
            {
                if (nodes.ValueKind != JsonValueKind.Array)
                {
                    throw Invalid(what, $"{name} has nodes that are not a list");
                }

                foreach (var node in nodes.EnumerateArray())
                {
                    Index(node, nodeCount, what, $"a node of {name}");
                }
            }
        }
    }

    /// <summary>The top-level list <paramref name="property"/>, an empty one when it is missing.</summary>
    private static JsonElement Items(JsonElement owner, string property, int max, string what)
    {
        // Needed before TryGetProperty, which throws InvalidOperationException on a value that is
        // not an object. This matters for mesh entries, which are passed in unchecked.
        if (owner.ValueKind != JsonValueKind.Object)
        {
            throw Invalid(what, $"an entry that holds {property} is not an object");
        }

        if (!owner.TryGetProperty(property, out var array))
        {
            return EmptyArray.RootElement;
        }

        // A property that is present but null ends here as an error; only a missing one counts as
        // empty.
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Invalid(what, $"its {property} are not a list");
        }

        if (array.GetArrayLength() > max)
        {
            throw Refused(what, $"it has {array.GetArrayLength():N0} {property} and at most {max:N0} are allowed");
        }

        return array;
    }

    /// <summary>
    /// For a reference that is itself an array entry or attribute value, where Integer reads a
    /// named property. Fractions such as 1.5 fail TryGetInt32, and a count of 0 refuses every
    /// index.
    /// </summary>
    private static int Index(JsonElement value, int count, string what, string name)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var index) || index < 0 || index >= count)
        {
            throw Invalid(what, $"{name} refers to {value.GetRawText()}, and there are {count:N0}");
        }

        return index;
    }

    /// <summary>A whole-number property within [min, max]; <paramref name="fallback"/> when it is missing, or an error when that is null.</summary>
    private static long Integer(JsonElement owner, string property, long min, long max, long? fallback, string what, string name)
    {
        if (owner.ValueKind != JsonValueKind.Object)
        {
            throw Invalid(what, $"{name} is not an object");
        }

        if (!owner.TryGetProperty(property, out var value))
        {
            // The fallback is returned as it is, not held to min and max; the callers' "none"
            // values, 0 for a stride and -1 for a mesh, depend on that.
            return fallback ?? throw Invalid(what, $"{name} has no {property}");
        }

        // The kind is tested first because TryGetInt64 throws on a value that is not a number.
        // Both limits are inclusive.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number) || number < min || number > max)
        {
            throw Invalid(what, $"{name} has {property} {value.GetRawText()}, outside {min:N0} to {max:N0}");
        }

        return number;
    }

    /// <summary>
    /// Gives bytes per component. Integer has only checked that the type is a non-negative int, so
    /// this narrows it to the listed values; 5124, for one, falls through to the error.
    /// </summary>
    private static int ComponentSize(long componentType, string what, string name) => componentType switch
    {
        5120 or 5121 => 1,
        5122 or 5123 => 2,
        5125 or 5126 => 4,
        _ => throw Invalid(what, $"{name} has component type {componentType}, which glTF does not have"),
    };

    /// <summary>
    /// Vectors are one column of several rows, so VEC3 is (1, 3). Accessors tells a matrix by its
    /// having more than one column, and pads columns only then.
    /// </summary>
    private static (int Columns, int Rows) Shape(JsonElement accessor, string what, string name)
    {
        var type = accessor.TryGetProperty("type", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return type switch
        {
            "SCALAR" => (1, 1),
            "VEC2" => (1, 2),
            "VEC3" => (1, 3),
            "VEC4" => (1, 4),
            "MAT2" => (2, 2),
            "MAT3" => (3, 3),
            "MAT4" => (4, 4),
            _ => throw Invalid(what, $"{name} has type {type ?? "(none)"}, which glTF does not have"),
        };
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, which lets it stand in expressions
    /// such as the switches above and shows the compiler that the path ends there.
    /// </summary>
    private static InvalidDataException Invalid(string what, string reason) =>
        new($"{what} is not a valid glTF binary (.glb): {reason}");

    /// <summary>
    /// The same exception type as Invalid with other wording: the file may be well formed but goes
    /// over one of the limits.
    /// </summary>
    private static InvalidDataException Refused(string what, string reason) =>
        new($"{what} is refused: {reason}");
}
