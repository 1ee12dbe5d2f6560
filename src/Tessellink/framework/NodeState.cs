/*
 * Names the search states; a new Node starts Untested, the zero value.
 */
namespace Tessellink.Framework;

public enum NodeState
{
    Untested = 0,
    Open = 1,
    Closed = 2,
}
