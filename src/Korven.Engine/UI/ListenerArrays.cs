/*
 * Removes one delegate by copying the rest to a new array, leaving the input array unchanged.
 */
namespace KORVEN.Engine.UI;

internal static class ListenerArrays
{
    public static T[] Without<T>(T[] listeners, T listener) where T : Delegate
    {
        // Of equal entries only the last goes: [a, b, a] without a gives [a, b].
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0) return listeners;
        var next = new T[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        return next;
    }
}
