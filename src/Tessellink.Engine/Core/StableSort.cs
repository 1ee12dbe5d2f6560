namespace Tessellink.Engine;

/// <summary>
/// Sorts a list in place by an integer key, keeping items of equal key in the order they came (as LINQ's
/// OrderBy does) without allocating. An insertion sort: the lists it serves (the cameras and world meshes
/// of a frame) are short and nearly always in order already, where it takes one pass.
/// </summary>
public static class StableSort
{
    public static void By<T>(List<T> list, Func<T, int> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int k = key(item), j = i - 1;
            if (key(list[j]) <= k) continue;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
