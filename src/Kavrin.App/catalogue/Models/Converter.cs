using Newtonsoft.Json;

namespace Models;

/// <summary>How the catalogue text is read.</summary>
public static class Converter
{
    // "$id"-style keys are plain data here, and dates stay the text they were written as
    public static readonly JsonSerializerSettings Settings = new()
    {
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
    };
}
