/*
 * Lets callers fire an optional callback without their own null test: as extension methods these
 * are static calls, so a null delegate arrives as an ordinary argument and yields false.
 */
namespace Tessellink.Framework;

/// <summary>Calls a callback only when one is set, and tells whether it did.</summary>
public static class ActionExtension
{
    public static bool InvokeIfNotNull(this Action? action)
    {
        if (action == null) return false;
        action();
        return true;
    }

    public static bool InvokeIfNotNull<T1>(this Action<T1>? action, T1 a1)
    {
        if (action == null) return false;
        // The parameter holds its own reference, so clearing the caller's field after the test
        // cannot make this call fail.
        action(a1);
        return true;
    }

    public static bool InvokeIfNotNull<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2)
    {
        if (action == null) return false;
        action(a1, a2);
        return true;
    }

    /// <summary>
    /// The caller evaluates the arguments even when the action is null.
    /// </summary>
    public static bool InvokeIfNotNull<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3)
    {
        if (action == null) return false;
        action(a1, a2, a3);
        return true;
    }

    public static bool InvokeIfNotNull<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (action == null) return false;
        // An exception from the callback passes to the caller, so true means it returned normally.
        action(a1, a2, a3, a4);
        return true;
    }
}
