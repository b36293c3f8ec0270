namespace Kavrin.Engine.Device;

/// <summary>A permission dialog that the app must show; it answers with <see cref="Answer"/>.</summary>
public sealed class PermissionRequest(string permission, Action<PermissionRequest, PermissionState> onAnswer)
{
    public string Permission { get; } = permission;

    public bool IsAnswered { get; private set; }

    /// <summary>The user's choice: granted, denied, or denied with "don't ask again".</summary>
    public void Answer(PermissionState state)
    {
        if (IsAnswered)
        {
            return;
        }

        IsAnswered = true;
        onAnswer(this, state);
    }
}
