/*
 * Exercises the allocator that hands out rectangles on a limited number of square pages. Allocate
 * returns a slot or null, and Free gives a slot back for a later request. The tests check the
 * geometry of many random slots, reuse over a long run, the size limits and what happens when the
 * pages are full.
 */
using Tessellink.Engine.Desktop;

namespace Tessellink.Engine.Tests.Rendering;

/// <summary>Label bitmaps placed on shared pages: no two overlap, a freed slot is taken again, and what does not fit gets none.</summary>
public sealed class LabelPageAllocatorTests
{
    /// <summary>
    /// The comparisons are strict, so slots that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(LabelPageSlot a, LabelPageSlot b) =>
        a.Page == b.Page && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Slots_of_many_sizes_stay_on_their_page_and_never_overlap()
    {
        var pages = new LabelPageAllocator(pageSize: 256, maxPages: 2);
        var slots = new List<LabelPageSlot>();
        // The seed is fixed and the upper bounds are exclusive, so sizes run to 127 x 63 and stay
        // within the limit for one slot. Requests that find no room return null and are skipped.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
            if (pages.Allocate(random.Next(1, 128), random.Next(1, 64)) is { } s) slots.Add(s);
        Assert.NotEmpty(slots);
        foreach (var s in slots)
        {
            Assert.InRange(s.X, 0, 256 - s.Width);
            Assert.InRange(s.Y, 0, 256 - s.Height);
            Assert.InRange(s.Page, 0, 1);
        }
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.False(Overlap(slots[i], slots[j]), $"{slots[i]} overlaps {slots[j]}");
    }

    [Fact]
    public void A_freed_slot_is_taken_by_the_next_label_of_its_size_so_a_long_run_stays_on_the_pages()
    {
        var pages = new LabelPageAllocator(pageSize: 256, maxPages: 1);
        var held = new List<LabelPageSlot>();
        // A clock label redrawn every second for an hour, beside labels that stay.
        for (int i = 0; i < 10; i++) held.Add(pages.Allocate(100, 30)!);
        var clock = pages.Allocate(60, 20)!;
        for (int second = 0; second < 3600; second++)
        {
            pages.Free(clock);
            // Widths run from 58 to 62 and differ from one second to the next, so a freed slot has
            // to serve sizes near its own. Otherwise 3600 rounds would use up the single page.
            clock = pages.Allocate(58 + second % 5, 20);
            Assert.NotNull(clock);
        }
        Assert.Equal(1, pages.PageCount);
    }

    /// <summary>
    /// On a page of 256 a slot may be up to 128 wide and 64 high. One unit more in either
    /// direction, or a width of zero, gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData(129, 10)]
    [InlineData(10, 65)]
    [InlineData(0, 10)]
    public void A_bitmap_too_large_or_empty_gets_no_slot(int width, int height) =>
        Assert.Null(new LabelPageAllocator(pageSize: 256).Allocate(width, height));

    [Fact]
    public void Full_pages_give_no_slot_until_one_is_freed()
    {
        var pages = new LabelPageAllocator(pageSize: 256, maxPages: 1);
        var slots = new List<LabelPageSlot>();
        while (pages.Allocate(128, 64) is { } s) slots.Add(s);
        // Slots of 128 x 64 fill a page of 256 in 2 columns and 4 rows, which makes 8.
        Assert.Equal(8, slots.Count);
        pages.Free(slots[3]);
        // The smaller request gets the whole freed slot back, so the slot keeps its reserved size
        // and not the size asked for.
        Assert.Equal(slots[3], pages.Allocate(100, 40));
    }
}
