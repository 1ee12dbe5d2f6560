/*
 * Keeps one cell's path cost: G adds up the steps back through its parents, and F is G plus the
 * fixed H.
 */
namespace Tessellink.Framework;

/// <summary>A cell as the path search has reached it.</summary>
public sealed class Node
{
    public Node(Point location, float h)
    {
        Location = location;
        H = h;
        F = h;
    }

    public Point Location { get; }
    public NodeState State { get; set; }
    public float G { get; private set; }
    public float H { get; }
    public float F { get; private set; }
    public Node? ParentNode { get; private set; }

    public void SetParent(Node parent)
    {
        ParentNode = parent;
        // Takes the parent's G as it stands now; if that changes later, call SetParent again to
        // refresh this node.
        G = parent.G + A_STAR.GetTraversalCost(Location, parent.Location);
        F = G + H;
    }

    public override string ToString() => $"{Location.X}, {Location.Y}: {State}";
}
