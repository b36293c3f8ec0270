using Base;
using Kavrin.Engine.Core;

namespace Kavrin.App.Settings;

/// <summary>
/// Tells the user on a scene's notice card when a setting could not be saved (a full disk, a read-only data
/// folder, a preferences file that could not be read or is a link), as the planner tells of a room it could not
/// save: once per run of failed saves, which the preferences themselves count.
/// </summary>
public sealed class SettingsNotice : Behaviour
{
    public const string CannotSave = "Your settings could not be saved, so changes made now last only until Kavrin closes.";

    public NoticePresenter? notice;

    private Action<string>? _onSaveFailed;

    /// <summary>Makes <paramref name="card"/> the notice that tells of settings that could not be saved.</summary>
    public static void Attach(NoticePresenter card)
    {
        ArgumentNullException.ThrowIfNull(card);
        card.GameObject.AddComponent<SettingsNotice>().notice = card;
    }

    protected override void Awake() => _onSaveFailed = _ => notice?.Show(CannotSave);

    protected override void OnEnable() => World.Preferences.SaveFailed += _onSaveFailed;

    protected override void OnDisable() => World.Preferences.SaveFailed -= _onSaveFailed;
}
