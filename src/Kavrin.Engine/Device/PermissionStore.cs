using System.Text.Json;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Device;

/// <summary>
/// The desktop's runtime permissions, kept in permissions.json in the data folder. A request for a
/// permission that may still be asked raises <see cref="DialogRequested"/>; the app draws the dialog.
/// </summary>
public sealed class PermissionStore
{
    public const string FileName = "permissions.json";
    public const string Camera = "android.permission.CAMERA";

    /// <summary>A handful of answers fits in a few hundred bytes; anything near this is not ours and is not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly string _folder;
    private readonly string _path;
    private readonly Dictionary<string, PermissionState> _states = new(StringComparer.Ordinal);

    public PermissionStore(string dataDirectory)
    {
        _folder = Path.GetFullPath(dataDirectory);
        _path = Path.Combine(_folder, FileName);
        Load();
    }

    /// <summary>A dialog should be shown for this request.</summary>
    public event Action<PermissionRequest>? DialogRequested;

    /// <summary>A state changed (answer, preset or the settings page).</summary>
    public event Action<string, PermissionState>? Changed;

    public PermissionRequest? PendingDialog { get; private set; }

    public PermissionState GetState(string permission) => _states.GetValueOrDefault(permission, PermissionState.NotAsked);

    public bool HasUserAuthorizedPermission(string permission) => GetState(permission) == PermissionState.Granted;

    /// <summary>Asks for a permission: shows the dialog unless it is granted or refused for good. Not awaited.</summary>
    public void RequestUserPermission(string permission)
    {
        var state = GetState(permission);
        if (state is PermissionState.Granted or PermissionState.DeniedPermanently || PendingDialog is not null)
        {
            return;
        }

        PendingDialog = new PermissionRequest(permission, OnAnswered);
        DialogRequested?.Invoke(PendingDialog);
    }

    /// <summary>Sets a state directly: the settings page, or a preset from the command line.</summary>
    public void Set(string permission, PermissionState state)
    {
        if (GetState(permission) == state)
        {
            return;
        }

        _states[permission] = state;
        Save();
        Changed?.Invoke(permission, state);
    }

    private void OnAnswered(PermissionRequest request, PermissionState state)
    {
        PendingDialog = null;
        Set(request.Permission, state == PermissionState.NotAsked ? PermissionState.Denied : state);
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        if (!SafePath.IsInside(_folder, _path))
        {
            Log.Error($"Permission answers are not read from {_path}: it is a link that leads outside the data folder. They will be asked again.");
            return;
        }

        try
        {
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                Log.Error($"Permission answers are not read from {_path}: it is {stream.Length:N0} bytes, more than the {MaxFileBytes:N0} allowed. They will be asked again.");
                return;
            }

            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(stream) ?? [];
            foreach (var (permission, text) in stored)
            {
                // only a state's own name: the parser would also take numbers such as "1" (Granted) or "7" (no state)
                if (Enum.GetNames<PermissionState>().Contains(text, StringComparer.Ordinal) && Enum.TryParse<PermissionState>(text, out var state))
                {
                    _states[permission] = state;
                }
            }
        }
        // the JSON reader may report invalid UTF-8 or UTF-16 as one of the last two rather than a JsonException
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // unreadable answers are asked again rather than guessed
            Log.Error($"Permission answers could not be read from {_path}: {e.Message}. They will be asked again.");
        }
    }

    private void Save()
    {
        try
        {
            var text = JsonSerializer.Serialize(_states.ToDictionary(p => p.Key, p => p.Value.ToString()));
            AtomicFile.WriteText(_path, text, _folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Permission answers could not be saved to {_path}: {e.Message}. They apply until the app closes.");
        }
    }
}
