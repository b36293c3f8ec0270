using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Kavrin.Fuzz;

/// <summary>
/// Mutations of a room file that keep it JSON and change what the planner cares about: a corner lifted off
/// the floor, corners swapped or moved onto another so that walls cross, coordinates at and past the bounds,
/// pieces hidden, copied, without a size or with a strange one. A file that does not parse, or is not shaped
/// like a room, gets the JSON mutations.
/// </summary>
public static class RoomMutations
{
    private static readonly double[] Edges = [999.999, 1000, 1000.001, 1e-45, -0.0, 5e-324, 3.4028234663852886e38, 0.1 + 0.2];

    public static byte[] Mutate(byte[] input, Random random)
    {
        try
        {
            return MutateRoom(input, random);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // a duplicate key, a depth past the parser's, a value of the wrong kind: what is not a room gets the JSON mutations
            return Mutator.Json(input, random);
        }
    }

    private static byte[] MutateRoom(byte[] input, Random random)
    {
        var root = JsonNode.Parse(Encoding.UTF8.GetString(input));
        if (root is not JsonObject room || room["corners"] is not JsonArray corners || corners.Count < 2 || room["pieces"] is not JsonArray pieces)
        {
            return Mutator.Json(input, random);
        }

        switch (random.Next(6))
        {
            case 0:
                // off the floor, by a little or a lot
                Corner(corners, random)["y"] = random.Next(2) == 0 ? 1e-6 * (1 + random.Next(9)) : Edge(random);
                break;
            case 1:
            {
                // two corners swapped: a bow tie, or a wall run back over its neighbour
                var a = random.Next(corners.Count);
                var b = random.Next(corners.Count);
                var first = corners[a]?.DeepClone();
                corners[a] = corners[b]?.DeepClone();
                corners[b] = first;
                break;
            }

            case 2:
                // a corner onto another one
                corners[random.Next(corners.Count)] = corners[random.Next(corners.Count)]?.DeepClone();
                break;
            case 3:
                Corner(corners, random)[random.Next(2) == 0 ? "x" : "z"] = Edge(random);
                break;
            case 4 when pieces.Count > 0 && pieces[random.Next(pieces.Count)] is JsonObject piece:
            {
                switch (random.Next(4))
                {
                    case 0:
                        piece["hidden"] = !(piece["hidden"] is JsonValue hidden && hidden.TryGetValue<bool>(out var was) && was);
                        break;
                    case 1:
                        piece.Remove("size");
                        break;
                    case 2:
                        piece["size"] = new JsonObject { ["x"] = Edge(random), ["y"] = random.NextDouble() * 60, ["z"] = 0.5 };
                        break;
                    default:
                        pieces.Add(piece.DeepClone());
                        break;
                }

                break;
            }

            default:
                if (pieces.Count > 0 && pieces[random.Next(pieces.Count)] is JsonObject moved && moved["position"] is JsonObject at)
                {
                    at[random.Next(2) == 0 ? "x" : "z"] = Edge(random);
                }

                break;
        }

        return Encoding.UTF8.GetBytes(room.ToJsonString());
    }

    private static JsonObject Corner(JsonArray corners, Random random) =>
        corners[random.Next(corners.Count)] as JsonObject ?? [];

    private static double Edge(Random random)
    {
        var value = Edges[random.Next(Edges.Length)];
        return random.Next(2) == 0 ? -value : value;
    }
}
