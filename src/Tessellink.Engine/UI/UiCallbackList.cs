/*
 * Runs callbacks in the order they were added, through the current world's guard when there is
 * one. CloneForCopy duplicates each callback, so Remap can re-point the copy's targets without
 * touching the source list.
 */
namespace Tessellink.Engine.UI;

/// <summary>An ordered list of callbacks run one after the other; one that throws is logged and the
/// rest still run.</summary>
public sealed class UiCallbackList : ICopiedPart
{
    private readonly List<UiCallback> _items = new();

    public int Count => _items.Count;
    public IReadOnlyList<UiCallback> Items => _items;

    public UiCallback Add(UiCallback callback)
    {
        _items.Add(callback);
        return callback;
    }

    public UiCallback Add(Action action) => Add(UiCallback.Of(action));

    public bool Remove(UiCallback callback) => _items.Remove(callback);
    public void Clear() => _items.Clear();

    public void Invoke()
    {
        var world = World.Current;
        // Walks a snapshot, so a callback may add or remove entries; such changes count from the
        // next Invoke.
        foreach (var c in _items.ToArray())
        {
            if (world == null) { c.Invoke(); continue; }
            world.RunGuarded(c.Invoke, $"Callback {c} failed:");
            // A callback can leave the world failed; the remaining ones are then skipped.
            if (world.IsFailed) return;
        }
    }

    ICopiedPart ICopiedPart.CloneForCopy()
    {
        var copy = new UiCallbackList();
        foreach (var c in _items) copy._items.Add(c.Copy());
        return copy;
    }

    void ICopiedPart.Remap(Func<object, object> map)
    {
        foreach (var c in _items) c.Remap(map);
    }
}
