using Kavrin.Engine.Logging;

namespace Kavrin.Engine.UI;

/// <summary>
/// A list of listeners a control calls, such as a button's click. A listener added twice runs twice;
/// removing takes out its latest addition. A listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>False when the listener was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        var index = _listeners.LastIndexOf(listener);
        if (index < 0)
        {
            return false;
        }

        _listeners.RemoveAt(index);
        return true;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners there when it starts, in the order they were added.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"in a UI event listener ({listener.Method.DeclaringType?.Name}.{listener.Method.Name})");
            }
        }
    }
}
