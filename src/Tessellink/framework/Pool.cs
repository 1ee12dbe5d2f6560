using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>A list of items that grows on demand when an index past its end is asked for.</summary>
public class Pool<T> where T : class
{
    private const string OutOfRangeText = "index is out of range.";

    protected List<T>? m_ObjectList;

    public Pool() { m_ObjectList = new List<T>(); }

    protected List<T> Items => m_ObjectList ??= new List<T>();

    public virtual void Initialize() { m_ObjectList ??= new List<T>(); }

    /// <summary>The item at <paramref name="index"/>, growing the pool up to it; null (logged) for a
    /// negative index.</summary>
    public virtual T? Get(int index)
    {
        while (true)
        {
            switch (IndexCheck(index))
            {
                case 1:
                    Add(null);
                    break;
                case 0:
                    return Items[index];
                default:
                    Log.Error(OutOfRangeText);
                    return null;
            }
        }
    }

    /// <summary>-1 below the first item, 1 at or past the end, 0 inside.</summary>
    public virtual int IndexCheck(int index) => index < 0 ? -1 : index >= Count() ? 1 : 0;

    public virtual int Count() => Items.Count;

    /// <summary>Appends the item, or a new default item when null; returns the last item.</summary>
    public virtual T Add(T? item)
    {
        Items.Add(item ?? Activator.CreateInstance<T>());
        return Items[^1];
    }

    public virtual void Clear() => Items.Clear();
}
