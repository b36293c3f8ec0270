using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Models;

/// <summary>One catalogue entry as the remote catalogue writes it; keys it does not know are skipped.</summary>
public sealed class RemoteConfigModelDb
{
    [JsonProperty("ItemID")]
    public string? ItemId { get; set; }

    [JsonProperty("ColorID")]
    public string? ColorId { get; set; }

    [JsonProperty("CategoryID")]
    public string? CategoryId { get; set; }

    [JsonProperty("Name")]
    public string? Name { get; set; }

    /// <summary>The piece's outside size, as the content tools measured its model; older catalogues leave it out.</summary>
    [JsonProperty("Size")]
    public JToken? Size { get; set; }

    /// <summary>Reads a JSON array of entries; any other text throws the reader's error.</summary>
    public static List<RemoteConfigModelDb> FromJson(string json)
    {
        var entries = JsonConvert.DeserializeObject<List<RemoteConfigModelDb?>>(json, Converter.Settings);

        // the reader answers an empty or "null" document with nothing rather than an error
        if (entries is null)
        {
            throw new JsonSerializationException("The catalogue is not a JSON array of entries");
        }

        var result = new List<RemoteConfigModelDb>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            result.Add(entries[i] ?? throw new JsonSerializationException($"Catalogue entry {i} is null, not an object"));
        }

        return result;
    }
}
