using Kavrin.Engine.Core;

namespace Kavrin.Engine.Automation;

/// <summary>
/// The name scripts and the screen dump know an object by, in place of its own (which may be a generated one),
/// and the item it stands for, listed with it in the dump. An app gives its objects these, the engine only reads them.
/// </summary>
public sealed class ScreenAlias : Component
{
    /// <summary>The name a script uses; null or empty leaves the object known by its own name.</summary>
    public string? Alias { get; set; }

    /// <summary>What the object is, such as a catalogue item's id; null when it says nothing.</summary>
    public string? Item { get; set; }

    /// <summary>Gives <paramref name="gameObject"/> this alias and item, adding the component the first time.</summary>
    public static void Set(GameObject gameObject, string alias, string? item)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var screenAlias = gameObject.GetComponent<ScreenAlias>() ?? gameObject.AddComponent<ScreenAlias>();
        screenAlias.Alias = alias;
        screenAlias.Item = item;
    }

    /// <summary>Leaves <paramref name="gameObject"/> known by its own name again.</summary>
    public static void Clear(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.GetComponent<ScreenAlias>() is { } screenAlias)
        {
            screenAlias.Alias = null;
            screenAlias.Item = null;
        }
    }

    /// <summary>The alias of <paramref name="gameObject"/>, or null when it has none.</summary>
    public static string? Of(GameObject gameObject) =>
        gameObject.GetComponent<ScreenAlias>() is { Alias: { Length: > 0 } alias } ? alias : null;

    /// <summary>Whether a script's <paramref name="name"/> means <paramref name="gameObject"/>: its alias or, failing that, its own name.</summary>
    public static bool Names(GameObject gameObject, string name) =>
        gameObject.Name == name || (gameObject.GetComponent<ScreenAlias>() is { Alias: { Length: > 0 } alias } && alias == name);
}
