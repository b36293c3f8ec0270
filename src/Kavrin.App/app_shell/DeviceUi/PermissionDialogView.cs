using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.UI;

namespace Kavrin.App.DeviceUi;

/// <summary>
/// The system's permission dialog, drawn by the app over everything while a request waits for an answer.
/// As on a phone, the dialog sends the app to the background while it is up (a pause) and answering
/// brings it back (a resume), so whoever asked can look at the answer when the app resumes.
/// </summary>
public sealed class PermissionDialogView : Behaviour
{
    public GameObject? dialog;
    public Text? message;
    public Button? permissionAllowButton;
    public Button? permissionDenyButton;
    public Button? permissionNeverButton;

    private PermissionRequest? _request;

    protected override void Awake()
    {
        World.Permissions.DialogRequested += Show;
        permissionAllowButton?.OnClick.AddListener(() => Answer(PermissionState.Granted));
        permissionDenyButton?.OnClick.AddListener(() => Answer(PermissionState.Denied));
        permissionNeverButton?.OnClick.AddListener(() => Answer(PermissionState.DeniedPermanently));
        dialog?.SetActive(false);
    }

    protected override void OnDestroy() => World.Permissions.DialogRequested -= Show;

    private void Show(PermissionRequest request)
    {
        _request = request;
        if (message != null)
        {
            message.Value = request.Permission == PermissionStore.Camera
                ? "Allow Kavrin to take pictures and record video?"
                : $"Allow Kavrin to use {request.Permission}?";
        }

        dialog?.SetActive(true);
        World.SetPaused(true);
    }

    private void Answer(PermissionState state)
    {
        dialog?.SetActive(false);
        var request = _request;
        _request = null;
        if (request is null)
        {
            return;
        }

        // answered first, so the resume already sees the new state
        request.Answer(state);
        World.SetPaused(false);
    }
}
