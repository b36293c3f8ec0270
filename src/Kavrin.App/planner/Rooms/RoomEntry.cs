namespace Module2;

/// <summary>One kept room: its id, which is also its file's name, and the name the user gave it (kept only in the index).</summary>
public sealed record RoomEntry(string Id, string Name)
{
    public string FileName => Id + ".json";
}
