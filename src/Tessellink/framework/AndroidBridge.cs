using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>A native Android class the game calls static methods of, each with a list of texts.</summary>
public interface INativeClass
{
    void CallStatic(string method, string[] args);
}

/// <summary>A component that takes the native side's messages sent to its object by name.</summary>
public interface INativeMessageReceiver
{
    void OnNativeMessage(string method, string message);
}

/// <summary>Thrown when a native class or method is not there.</summary>
public sealed class NativeCallException(string message) : Exception(message);

/// <summary>
/// The game's side of the bridge to the phone's native code: static calls on native classes, the current
/// activity, and the native side's messages to a named scene object, delivered on the main thread in a
/// later frame. On the desktop the native classes are our own sandboxes (filled in through <see cref="GameParts.NativeClass"/>).
/// </summary>
public static class AndroidBridge
{
    // The current session's registered native classes and activity.
    private sealed class State
    {
        public readonly Lock ClassLock = new();
        public readonly Dictionary<string, INativeClass> Classes = new(StringComparer.Ordinal);
        public bool HasCurrentActivity = true;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>The app runs in an activity the native libraries can be handed (the desktop has its sandbox).</summary>
    public static bool HasCurrentActivity { get => S.HasCurrentActivity; set => S.HasCurrentActivity = value; }

    /// <summary>Puts a native class in place of the default one under <paramref name="className"/>.</summary>
    public static void RegisterClass(string className, INativeClass handler)
    {
        var s = S;
        lock (s.ClassLock) s.Classes[className] = handler;
    }

    /// <summary>Calls the static <paramref name="method"/> of <paramref name="className"/>.</summary>
    public static void CallStatic(string className, string method, string[] args)
    {
        INativeClass? handler;
        var s = S;
        lock (s.ClassLock) s.Classes.TryGetValue(className, out handler);
        handler ??= GameParts.Current.NativeClass(className);
        if (handler == null) throw new NativeCallException("no native class " + className);
        handler.CallStatic(method, args);
    }

    /// <summary>A native message to the object named <paramref name="objectName"/>: handed to its receivers on
    /// the main thread, in the frame's queue. Callable from any thread.</summary>
    public static void SendMessage(string objectName, string method, string message) =>
        ApplicationObject.ExecuteOnMainThread(() => Deliver(objectName, method, message));

    private static void Deliver(string objectName, string method, string message)
    {
        var o = EngineContext.Current?.World.Find(objectName);
        var receivers = o == null ? [] : o.GetComponents<INativeMessageReceiver>().ToList();
        if (receivers.Count == 0)
        {
            Log.Warning("AndroidBridge: no receiver of " + method + " on " + objectName);
            return;
        }
        foreach (var r in receivers) r.OnNativeMessage(method, message);
    }
}
