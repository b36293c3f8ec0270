using Kavrin.Engine.Core;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Base;

/// <summary>
/// A notice card that fades in with a message of its own, stays long enough to be read and fades out again.
/// A new message replaces the one shown. It never takes touches.
/// </summary>
public sealed class NoticePresenter : Behaviour
{
    /// <summary>Reading time per character; a short notice stays at least <see cref="BaseModuleAPI.NoticeHoldSeconds"/>.</summary>
    public const float SecondsPerCharacter = 0.06f;

    public const float MaxHoldSeconds = 9f;

    public PanelGroup? group;
    public Text? message;

    /// <summary>The round badge at the notice's left: terracotta with "!" for a problem, teal with a tick for work done.</summary>
    public Image? badge;
    public GameObject? problemMark;
    public GameObject? doneMark;

    /// <summary>The message shown last, or none yet.</summary>
    public string? Shown { get; private set; }

    /// <summary>Fades <paramref name="toast"/> in over <paramref name="fadeSeconds"/>, holds it <paramref name="holdSeconds"/> and fades it out again.</summary>
    public static void Flash(PanelGroup toast, float fadeSeconds, float holdSeconds)
    {
        ArgumentNullException.ThrowIfNull(toast);
        toast.KillTweens();
        toast.TweenOpacity(1f, fadeSeconds).OnComplete(() =>
        {
            if (toast != null)
            {
                toast.TweenOpacity(0f, fadeSeconds).SetDelay(holdSeconds);
            }
        });
    }

    /// <summary>How long a message of <paramref name="text"/> stays fully shown.</summary>
    public static float HoldSecondsFor(string text) =>
        Math.Clamp(text.Length * SecondsPerCharacter, BaseModuleAPI.NoticeHoldSeconds, MaxHoldSeconds);

    /// <summary>Shows <paramref name="text"/>; <paramref name="done"/> marks it as news of work done rather than of a problem.</summary>
    public void Show(string text, bool done = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        Shown = text;
        if (message != null)
        {
            message.Value = text;
        }

        if (badge != null)
        {
            badge.Color = done ? Kavrin.App.Theme.Palette.Teal : Kavrin.App.Theme.Palette.Terracotta;
        }

        problemMark?.SetActive(!done);
        doneMark?.SetActive(done);

        if (group != null)
        {
            Flash(group, BaseModuleAPI.NoticeFadeSeconds, HoldSecondsFor(text));
        }
    }
}
