namespace Tessellink.Framework;

/// <summary>What the path search runs on: <see cref="Map"/> is indexed [x, y], true where a cell can be walked.</summary>
public sealed class SearchParameters
{
    public SearchParameters(Point startLocation, Point endLocation, bool[,] map)
    {
        StartLocation = startLocation;
        EndLocation = endLocation;
        Map = map;
    }

    public Point StartLocation { get; set; }
    public Point EndLocation { get; set; }
    public bool[,] Map { get; set; }
}
