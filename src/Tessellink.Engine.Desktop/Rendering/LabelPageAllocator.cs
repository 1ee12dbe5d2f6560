using System.Numerics;

namespace Tessellink.Engine.Desktop;

/// <summary>A place on a label page: the page, and the slot's top-left corner and size in texels (y down).</summary>
public sealed record LabelPageSlot(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Places label bitmaps on a few shared pages, so that labels next to one another in the draw order share a
/// texture and a draw call instead of each breaking the batch. A slot's size is the bitmap's rounded up to
/// powers of two; slots are cut from rows of one height, and a freed slot goes back to its size's free list,
/// where the next label of that size takes it, so a long session's labels come and go on the same pages.
/// A bitmap too large for a slot, or one that finds no room, gets no slot: it keeps a texture of its own.
/// </summary>
public sealed class LabelPageAllocator(int pageSize = LabelPageAllocator.DefaultPageSize, int maxPages = LabelPageAllocator.DefaultMaxPages)
{
    public const int DefaultPageSize = 1024;
    public const int DefaultMaxPages = 2;
    private const int MinWidth = 32, MinHeight = 16;

    private sealed class Row(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Next;
    }

    private sealed class Page
    {
        public readonly List<Row> Rows = new();
        public int Next;
    }

    private readonly List<Page> _pages = new();
    private readonly Dictionary<(int W, int H), Stack<LabelPageSlot>> _free = new();

    public int PageSize { get; } = pageSize;
    public int PageCount => _pages.Count;

    /// <summary>A slot that holds <paramref name="width"/> x <paramref name="height"/> texels; null when none can.</summary>
    public LabelPageSlot? Allocate(int width, int height)
    {
        int w = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinWidth, width));
        int h = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinHeight, height));
        if (width <= 0 || height <= 0 || w > PageSize / 2 || h > PageSize / 4) return null;
        if (_free.TryGetValue((w, h), out var free) && free.Count > 0) return free.Pop();
        for (int p = 0; p < _pages.Count; p++)
        {
            foreach (var row in _pages[p].Rows)
                if (row.Height == h && row.Next + w <= PageSize) return Take(p, row, w);
        }
        for (int p = 0; p < maxPages; p++)
        {
            if (p == _pages.Count) _pages.Add(new Page());
            var page = _pages[p];
            if (page.Next + h > PageSize) continue;
            var row = new Row(page.Next, h);
            page.Next += h;
            page.Rows.Add(row);
            return Take(p, row, w);
        }
        return null;
    }

    private static LabelPageSlot Take(int page, Row row, int w)
    {
        var slot = new LabelPageSlot(page, row.Next, row.Y, w, row.Height);
        row.Next += w;
        return slot;
    }

    /// <summary>Gives a slot back for the next label of its size.</summary>
    public void Free(LabelPageSlot slot)
    {
        if (!_free.TryGetValue((slot.Width, slot.Height), out var free)) _free[(slot.Width, slot.Height)] = free = new Stack<LabelPageSlot>();
        free.Push(slot);
    }
}
