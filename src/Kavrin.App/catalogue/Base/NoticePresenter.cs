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

    public void Show(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Shown = text;
        if (message != null)
        {
            message.Value = text;
        }

        if (group != null)
        {
            Flash(group, BaseModuleAPI.NoticeFadeSeconds, HoldSecondsFor(text));
        }
    }
}
