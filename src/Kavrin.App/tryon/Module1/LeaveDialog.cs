using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// Asks before the try-on is left with pieces standing in the room, which leaving removes: "Leave" goes on,
/// "Stay" (or the back key) keeps the room as it is.
/// </summary>
public sealed class LeaveDialog : Behaviour
{
    public const string Title = "Leave the try-on?";

    /// <summary>The scrim with the card; shown only while the dialog is open.</summary>
    public GameObject? panel;

    public Text? message;
    public Button? leaveStayButton;
    public Button? leaveConfirmButton;

    /// <summary>Raised when the user has chosen to leave.</summary>
    public event Action? Left;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    /// <summary>What is lost with <paramref name="count"/> pieces placed.</summary>
    public static string MessageFor(int count) => count == 1
        ? "Your 1 placed piece will be removed."
        : $"Your {count} placed pieces will be removed.";

    public void Open(int count)
    {
        if (message != null)
        {
            message.Value = MessageFor(count);
        }

        panel?.SetActive(true);
    }

    public void Stay() => Close();

    public void Leave()
    {
        if (Close())
        {
            Left?.Invoke();
        }
    }

    protected override void Awake() => panel?.SetActive(false);

    protected override void OnEnable()
    {
        leaveStayButton?.OnClick.AddListener(Stay);
        leaveConfirmButton?.OnClick.AddListener(Leave);
    }

    protected override void OnDisable()
    {
        leaveStayButton?.OnClick.RemoveListener(Stay);
        leaveConfirmButton?.OnClick.RemoveListener(Leave);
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
