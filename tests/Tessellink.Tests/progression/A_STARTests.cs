/*
 * Checks the grid path search on small hand-made maps and on large ones that strain its keys and
 * float costs. Find wraps map, start and end in SearchParameters and runs a new A_STAR for each
 * search. The returned path leaves out the start and ends on the end point, and an empty list
 * means either no way through or nothing to walk.
 */
using Tessellink.Framework;

namespace Tessellink.Tests.progression;

public sealed class A_STARTests
{
    /// <summary>
    /// The map is indexed [x, y] and true means walkable. Walls must lie inside the map, or the
    /// write throws.
    /// </summary>
    private static bool[,] OpenMap(int width, int height, params (int X, int Y)[] walls)
    {
        var map = new bool[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                map[x, y] = true;
        foreach (var (x, y) in walls)
            map[x, y] = false;
        return map;
    }

    private static List<Point> Find(bool[,] map, Point start, Point end) =>
        new A_STAR(new SearchParameters(start, end, map)).FindPath();

    [Fact]
    public void Sample_map_path_runs_below_the_wall()
    {
        // The wall fills column 3 from y = 1 to 4 and also (4, 1), which leaves y = 0 as the one
        // way across.
        var map = OpenMap(7, 5, (3, 4), (3, 3), (3, 2), (3, 1), (4, 1));
        var path = Find(map, new Point(1, 2), new Point(5, 2));
        Assert.Equal(new[] { new Point(2, 1), new Point(3, 0), new Point(4, 0), new Point(5, 1), new Point(5, 2) }, path);
    }

    [Fact]
    public void Sample_picture_marks_start_end_walls_and_path()
    {
        // Rows run from y = 4 down to y = 0, so y grows upwards in the picture. The path's last
        // point shows as E, which leaves four stars for five steps.
        var expected = "길찾기[뚫렸음]:\n"
            + "\t.\t.\t.\t#\t.\t.\t.\n"
            + "\t.\t.\t.\t#\t.\t.\t.\n"
            + "\t.\tS\t.\t#\t.\tE\t.\n"
            + "\t.\t.\t*\t#\t#\t*\t.\n"
            + "\t.\t.\t.\t*\t*\t.\t.\n";
        Assert.Equal(expected, A_STAR.RunSample());
    }

    [Fact]
    public void Enclosed_start_has_no_path()
    {
        // All eight neighbours are walls. The corners are needed too, since a diagonal step may
        // pass between two walls that touch at a corner.
        var map = OpenMap(5, 5, (0, 0), (1, 0), (2, 0), (0, 1), (2, 1), (0, 2), (1, 2), (2, 2));
        Assert.Empty(Find(map, new Point(1, 1), new Point(4, 4)));
    }

    [Fact]
    public void Start_equal_to_end_is_an_empty_path_though_the_search_succeeds()
    {
        var search = new A_STAR(new SearchParameters(new Point(2, 2), new Point(2, 2), OpenMap(4, 4)));
        // The empty path looks the same as a failed search, so the result of Search is what tells
        // the two apart.
        Assert.True(search.Search());
        Assert.Empty(search.FindPath());
    }

    [Fact]
    public void Diagonal_step_passes_between_corner_touching_walls()
    {
        var map = OpenMap(2, 2, (1, 0), (0, 1));
        Assert.Equal(new[] { new Point(1, 1) }, Find(map, new Point(0, 0), new Point(1, 1)));
    }

    [Fact]
    public void Wide_map_with_cells_whose_old_keys_collide_still_finds_the_straight_path()
    {
        // (10000, 0) and (0, 1) shared one key when keys were X + Y * 10000.
        var map = OpenMap(10002, 2);
        var path = Find(map, new Point(0, 1), new Point(10001, 1));
        // One step for each x from 1 to 10001; a detour through the other row would also break the
        // check on Y.
        Assert.Equal(10001, path.Count);
        Assert.Equal(new Point(10001, 1), path[^1]);
        Assert.All(path, p => Assert.Equal(1, p.Y));
    }

    [Fact]
    public void Large_costs_with_many_ties_end()
    {
        // Far from the start the float costs are too coarse for a small nudge to change them.
        var map = OpenMap(400, 400);
        // Leaves one gap, at y = 399, so the search has to climb the whole map and come back down.
        for (int y = 0; y < 399; y++)
            map[200, y] = false;
        var path = Find(map, new Point(0, 0), new Point(399, 0));
        Assert.Equal(new Point(399, 0), path[^1]);
    }

    [Fact]
    public void Path_steps_are_neighbours_on_walkable_cells()
    {
        // The wall at x = 4 is open from y = 7 up and the one at x = 8 is open below y = 2, so the
        // path has to wind.
        var map = OpenMap(12, 9, (4, 0), (4, 1), (4, 2), (4, 3), (4, 4), (4, 5), (4, 6), (8, 8), (8, 7), (8, 6), (8, 5), (8, 4), (8, 3), (8, 2));
        var start = new Point(0, 0);
        var path = Find(map, start, new Point(11, 0));
        // Begins at the start, which the path leaves out, so the first step is checked as well.
        var previous = start;
        foreach (var step in path)
        {
            Assert.True(map[step.X, step.Y]);
            Assert.InRange(Math.Abs(step.X - previous.X), 0, 1);
            Assert.InRange(Math.Abs(step.Y - previous.Y), 0, 1);
            previous = step;
        }
        Assert.Equal(new Point(11, 0), previous);
    }
}
