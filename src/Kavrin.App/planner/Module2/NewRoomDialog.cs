using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Asks before the room is started again: confirm puts the default room back, cancel (or the back key) leaves it as it is.</summary>
public sealed class NewRoomDialog : Behaviour
{
    public const string Title = "Start a new room?";
    public const string Message = "The walls go back to the default room and every piece is removed.";

    /// <summary>The scrim with the card; shown only while the dialog is open.</summary>
    public GameObject? panel;

    public Button? newRoomConfirmButton;
    public Button? newRoomCancelButton;

    public event Action? Confirmed;

    public event Action? Cancelled;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Open() => panel?.SetActive(true);

    public void Confirm()
    {
        if (Close())
        {
            Confirmed?.Invoke();
        }
    }

    public void Cancel()
    {
        if (Close())
        {
            Cancelled?.Invoke();
        }
    }

    protected override void Awake() => panel?.SetActive(false);

    protected override void OnEnable()
    {
        newRoomConfirmButton?.OnClick.AddListener(Confirm);
        newRoomCancelButton?.OnClick.AddListener(Cancel);
    }

    protected override void OnDisable()
    {
        newRoomConfirmButton?.OnClick.RemoveListener(Confirm);
        newRoomCancelButton?.OnClick.RemoveListener(Cancel);
    }

    private bool Close()
    {
        if (!IsOpen)
        {
            return false;
        }

        panel!.SetActive(false);
        return true;
    }
}
