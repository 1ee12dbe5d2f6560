/*
 * Checks that StableSort.By orders a list in place by an integer key and leaves items with equal
 * keys in their given order.
 */
namespace Tessellink.Engine.Tests;

public sealed class StableSortTests
{
    // Items are "key:tag"; items of one key must keep their order.
    [Theory]
    [InlineData("", "")]
    [InlineData("1:a", "1:a")]
    [InlineData("3:a 1:b 2:c", "1:b 2:c 3:a")]
    [InlineData("2:a 1:b 2:c 1:d 0:e", "0:e 1:b 1:d 2:a 2:c")]
    [InlineData("5:a 4:b 3:c 2:d 1:e", "1:e 2:d 3:c 4:b 5:a")]
    [InlineData("-1:a 0:b 0:c -2:d", "-2:d -1:a 0:b 0:c")]
    public void Sorts_by_key_keeping_equal_keys_in_their_order(string given, string sorted)
    {
        // Dropping empty entries makes "" an empty list; an empty item has no colon and would
        // break the key slice.
        var list = given.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

        StableSort.By(list, static s => int.Parse(s[..s.IndexOf(':')]));

        Assert.Equal(sorted, string.Join(' ', list));
    }
}
