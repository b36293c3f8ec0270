namespace Kavrin.App.Help;

/// <summary>The screens that have a help sheet; each lists its own keys.</summary>
public enum HelpTopic
{
    TryOn,
    Planner,
}
