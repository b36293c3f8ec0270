namespace Module2;

/// <summary>How an export ended: the file written (empty when none was), and a sentence for the user.</summary>
public sealed record RoomExportResult(bool Succeeded, string Path, string Message);
