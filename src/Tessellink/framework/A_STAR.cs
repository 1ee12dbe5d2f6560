using System;
using System.Collections.Generic;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>Best-first path search on a grid of walkable cells, stepping to all eight neighbours.</summary>
/// <remarks>
/// The open list orders by F and then by insertion, so equal costs come out first-in first-out and
/// no key ever has to be nudged to stay unique; nodes are keyed by their location, so any map size works.
/// </remarks>
public sealed class A_STAR
{
    private static readonly (int Dx, int Dy)[] NeighbourSteps =
    {
        (-1, -1), (-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1),
    };

    private readonly PriorityQueue<Node, (float F, long Order)> m_openList = new();
    private readonly Dictionary<Point, Node> m_makeNodes = new();
    private long m_insertCount;
    private int width;
    private int height;
    private Node? startNode;
    private Node? lastNode;

    public A_STAR(SearchParameters searchParameters)
    {
        SEARCH_SETTING = searchParameters ?? throw new ArgumentNullException(nameof(searchParameters));
    }

    public SearchParameters SEARCH_SETTING { get; set; }

    /// <summary>The steps from the one after the start up to the end, in walking order; empty when there is no path.</summary>
    public List<Point> FindPath()
    {
        var path = new List<Point>();
        if (!Search() || lastNode is null)
            return path;
        for (Node? node = lastNode; node?.ParentNode is not null; node = node.ParentNode)
            path.Add(node.Location);
        path.Reverse();
        return path;
    }

    public bool Search()
    {
        m_openList.Clear();
        m_makeNodes.Clear();
        m_insertCount = 0;
        lastNode = null;
        var map = SEARCH_SETTING.Map;
        width = map.GetLength(0);
        height = map.GetLength(1);
        var end = SEARCH_SETTING.EndLocation;

        startNode = MakeNode(SEARCH_SETTING.StartLocation, end);
        startNode.State = NodeState.Open;
        AddOpen(startNode);

        while (m_openList.TryDequeue(out var current, out var queuedKey))
        {
            // A node re-queued with a lower cost leaves its earlier entry behind; that stale entry adds nothing.
            if (current.State == NodeState.Closed && queuedKey.F > current.F)
                continue;
            current.State = NodeState.Closed;
            lastNode = current;
            if (current.Location == end)
                return true;

            foreach (var (dx, dy) in NeighbourSteps)
            {
                var location = new Point(current.Location.X + dx, current.Location.Y + dy);
                if (location.X < 0 || location.X >= width || location.Y < 0 || location.Y >= height)
                    continue;
                if (!map[location.X, location.Y])
                    continue;
                if (!m_makeNodes.TryGetValue(location, out var neighbour))
                {
                    neighbour = MakeNode(location, end);
                    neighbour.SetParent(current);
                }

                switch (neighbour.State)
                {
                    case NodeState.Closed:
                        break;
                    case NodeState.Open:
                        if (current.G + GetTraversalCost(neighbour.Location, current.Location) < neighbour.G)
                        {
                            neighbour.SetParent(current);
                            AddOpen(neighbour);
                        }
                        break;
                    default:
                        neighbour.SetParent(current);
                        neighbour.State = NodeState.Open;
                        AddOpen(neighbour);
                        break;
                }
            }
        }
        return false;
    }

    public static float GetTraversalCost(Point location, Point otherLocation)
    {
        float dx = otherLocation.X - location.X;
        float dy = otherLocation.Y - location.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private Node MakeNode(Point location, Point end)
    {
        var node = new Node(location, GetTraversalCost(location, end));
        m_makeNodes[location] = node;
        return node;
    }

    private void AddOpen(Node node) => m_openList.Enqueue(node, (node.F, m_insertCount++));

    /// <summary>Logs the search on a small fixed map as a text picture, as a check of the search.</summary>
    public static string RunSample()
    {
        var map = new bool[SampleWidth, SampleHeight];
        for (int x = 0; x < SampleWidth; x++)
            for (int y = 0; y < SampleHeight; y++)
                map[x, y] = true;
        foreach (var wall in SampleWalls)
            map[wall.X, wall.Y] = false;

        var start = new Point(1, 2);
        var end = new Point(5, 2);
        var path = new A_STAR(new SearchParameters(start, end, map)).FindPath();
        var onPath = new HashSet<Point>(path);

        var text = new System.Text.StringBuilder();
        text.Append("길찾기[").Append(path.Count > 0 ? "뚫렸음" : "막혔음").Append("]:").Append('\n');
        for (int y = SampleHeight - 1; y >= 0; y--)
        {
            for (int x = 0; x < SampleWidth; x++)
            {
                var cell = new Point(x, y);
                text.Append(cell == start ? "\tS"
                    : cell == end ? "\tE"
                    : !map[x, y] ? "\t#"
                    : onPath.Contains(cell) ? "\t*"
                    : "\t.");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private const int SampleWidth = 7;
    private const int SampleHeight = 5;
    private static readonly Point[] SampleWalls = { new(3, 4), new(3, 3), new(3, 2), new(3, 1), new(4, 1) };
}
