/*
 * Calls listeners over an array that adding replaces instead of changing, so a call already
 * running keeps the list it started with. Both Invoke overloads take the array once, then run it
 * in order; they differ in what a throwing listener does.
 */
using KORVEN.Engine.Logging;

namespace KORVEN.Engine.UI;

/// <summary>Listeners taking a value; same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Adding a listener twice stores it twice, so it then runs twice per call.
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    /// <summary>
    /// An exception leaves the loop, so later listeners do not run.
    /// </summary>
    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }

    internal void Invoke(T value, Logger log, object owner)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { log.Exception(e, $"A listener of {owner}"); }
        }
    }
}
