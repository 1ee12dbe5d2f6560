namespace Tessellink.Framework;

/// <summary>
/// The app's typed event bus. A producer posts a record; every handler registered for exactly that
/// record type (no base-type matching) runs at once, in registration order, on the posting thread, which
/// is always the main thread. Listeners register when enabled and call <see cref="UnregisterListenerAll"/>
/// when disabled.
/// </summary>
public sealed class ScriptEventSystem
{
    private const string NoListenerText = "No listener: ";

    /// <summary>The handlers of one record type: (owner, handler) pairs in registration order. A pair
    /// registered twice is called twice.</summary>
    public sealed class EventData
    {
        public List<(object? Target, Delegate Handler)> Handlers { get; } = new();
    }

    private readonly Dictionary<Type, EventData> _eventMap = new();

    public void RegisterListener(Type eventType, object? target, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_eventMap.TryGetValue(eventType, out var data))
        {
            data = new EventData();
            _eventMap[eventType] = data;
        }
        data.Handlers.Add((target, handler));
    }

    public void RegisterListener<T>(Action<T> handler) => RegisterListener(typeof(T), handler.Target, handler);

    public void RegisterListener<T>(Action handler) => RegisterListener(typeof(T), handler.Target, handler);

    public void RegisterListener<T>(object target, Action<T> handler) => RegisterListener(typeof(T), target, handler);

    public void RegisterListener<T>(object target, Action handler) => RegisterListener(typeof(T), target, handler);

    /// <summary>
    /// Calls the handlers of exactly type <typeparamref name="T"/>. A handler that throws ends the walk and
    /// the error reaches the caller. The walk goes over the list as it stood when the post began, so a
    /// handler that closes a listener (and drops its handlers) cannot derail it.
    /// </summary>
    public void Trigger<T>(T value)
    {
        if (!_eventMap.TryGetValue(typeof(T), out var data)) return;
        foreach (var (_, handler) in data.Handlers.ToArray())
        {
            switch (handler)
            {
                case Action plain:
                    plain();
                    break;
                case Action<T> typed:
                    typed(value);
                    break;
            }
        }
    }

    /// <summary>Removes every registration of <paramref name="handler"/> under type <typeparamref name="T"/>;
    /// fails when there was none.</summary>
    public void UnregisterListener<T>(Action<T> handler)
    {
        int removed = 0;
        if (_eventMap.TryGetValue(typeof(T), out var data))
            removed = data.Handlers.RemoveAll(p => p.Handler.Equals(handler));
        if (removed == 0) throw new InvalidOperationException(NoListenerText + Describe(handler));
    }

    /// <summary>Drops every handler that <paramref name="target"/> registered, under every type (by identity).</summary>
    public void UnregisterListenerAll(object target)
    {
        foreach (var data in _eventMap.Values)
            data.Handlers.RemoveAll(p => ReferenceEquals(p.Target, target));
    }

    private static string Describe(Delegate handler) =>
        $"{handler.Method.DeclaringType?.FullName}.{handler.Method.Name} on {handler.Target?.ToString() ?? "no target"}";
}
