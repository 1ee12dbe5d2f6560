/*
 * Pins down what ray casts hit and how a body moves on the fixed clock. A test first creates a
 * host, then scene objects with colliders or a body, and then either casts a ray through the
 * static physics calls or steps the host and reads the body. The objects and the casts are given
 * no world, so the host has to exist before them. Gravity is static as well and is set back to its
 * default for each host.
 */
using System.Numerics;
using Tessellink.Engine.Physics;

namespace Tessellink.Engine.Tests.Physics;

[Collection("engine")]
public class PhysicsTests
{
    private static HeadlessHost Host()
    {
        Log.WritesToStandardError = false;
        // The name is qualified because a bare Physics would mean this test namespace, not the
        // class.
        Engine.Physics.Physics.Gravity = Engine.Physics.Physics.DefaultGravity;
        return new HeadlessHost();
    }

    /// <summary>A board cell: a tagged object with a flat box collider on a child, as the board's ray tests expect.</summary>
    private static BoxCollider Cell(string name, string tag, float x, float y, float z = 0, int layer = 0)
    {
        var cell = new SceneObject(name) { Tag = tag, LocalPosition = new Vector3(x, y, z), Layer = layer };
        var child = new SceneObject("collider", cell) { Layer = layer };
        var box = child.AddComponent<BoxCollider>();
        // The box has no depth and reaches 39 units each way, so a ray along Z meets it at exactly
        // the cell's z.
        box.Size = new Vector3(78, 78, 0);
        return box;
    }

    [Fact]
    public void RayReturnsEveryBoxCrossedNearestFirst()
    {
        using var host = Host();
        Cell("far", "Map", 0, 0, z: 5);
        Cell("near", "MovedBlock", 10, 10, z: 1);
        Cell("mid", "Block", -30, 0, z: 3);
        Cell("aside", "Map", 200, 0, z: 2);
        Cell("behind", "Map", 0, 0, z: -5);
        // The ray starts at z -1, so the boxes at z 1, 3 and 5 are 2, 4 and 6 away. They are
        // created out of order to show that the result is sorted. "mid" spans x -69 to 9 and is
        // still crossed at x 0, "aside" begins at x 161, and "behind" lies at z -5, behind the
        // start.
        var hits = Engine.Physics.Physics.RaycastAll(new Ray(new Vector3(0, 0, -1), Vector3.UnitZ));
        Assert.Equal(new[] { "near", "mid", "far" }, hits.Select(h => h.Object.Parent!.Name));
        Assert.Equal(new[] { 2f, 4f, 6f }, hits.Select(h => h.Distance));
        Assert.Equal(new Vector3(0, 0, 3), hits[1].Point);
    }

    /// <summary>
    /// Turned 45 degrees, the unit cube reaches sqrt(0.5) = 0.707 along X, so 0.65 hits and 0.72
    /// misses. Its near face is at z -0.5, 4.5 from the start, which a ray of length 4 does not
    /// reach.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> BoxCases => new()
    {
        // case, origin, direction, max distance -> hit (unit cube at the origin, turned 45 degrees about z)
        { "straight through", new Vector3(0, 0, -5), Vector3.UnitZ, float.PositiveInfinity, true },
        { "corner of the turned box", new Vector3(0.65f, 0, -5), Vector3.UnitZ, float.PositiveInfinity, true },
        { "outside the turned corner", new Vector3(0.72f, 0, -5), Vector3.UnitZ, float.PositiveInfinity, false },
        { "too short", new Vector3(0, 0, -5), Vector3.UnitZ, 4f, false },
        { "pointing away", new Vector3(0, 0, -5), -Vector3.UnitZ, float.PositiveInfinity, false },
        { "starting inside", Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, true },
        { "sideways", new Vector3(-5, 0, 0), Vector3.UnitX, float.PositiveInfinity, true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void TurnedAndScaledBoxesAreHitWhereTheyAre(string name, Vector3 origin, Vector3 direction, float max, bool hit)
    {
        _ = name;
        using var host = Host();
        var o = new SceneObject("box") { LocalScale = new Vector3(2, 2, 2) };
        o.LocalRotationZ = 45;
        // Size times scale gives the unit cube: 0.5 * 2 = 1. A cast that ignored the scale would
        // miss at x 0.65.
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(hit, Engine.Physics.Physics.RaycastAll(new Ray(origin, direction), max).Count == 1);
    }

    [Fact]
    public void TriggersLayersAndSwitchedOffCollidersFilterHits()
    {
        using var host = Host();
        var a = Cell("a", "Map", 0, 0, z: 1, layer: 0);
        var b = Cell("b", "Map", 0, 0, z: 2, layer: 5);
        var c = Cell("c", "Map", 0, 0, z: 3);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        a.IsTrigger = true;
        c.Enabled = false;
        Assert.Equal(new[] { "a", "b" }, Engine.Physics.Physics.RaycastAll(ray).Select(h => h.Object.Parent!.Name));
        Assert.Equal(new[] { "b" }, Engine.Physics.Physics.RaycastAll(ray, includeTriggers: false).Select(h => h.Object.Parent!.Name));
        // The mask holds one bit per layer: 1 is layer 0 alone, which leaves out "b" on layer 5.
        Assert.Equal(new[] { "a" }, Engine.Physics.Physics.RaycastAll(ray, layerMask: 1).Select(h => h.Object.Parent!.Name));
        Assert.Equal("a", Engine.Physics.Physics.Raycast(ray)?.Object.Parent!.Name);
    }

    [Fact]
    public void TwoDimensionalRayCastFindsTheNearestRectangleOnTheMask()
    {
        using var host = Host();
        BoxCollider2D Rect(string name, float x, int layer)
        {
            var o = new SceneObject(name) { LocalPosition = new Vector3(x, 0, 0), Layer = layer };
            var r = o.AddComponent<BoxCollider2D>();
            r.Size = new Vector2(2, 2);
            return r;
        }
        Rect("near", 5, 0);
        Rect("far", 10, 5);
        Assert.Equal("near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)?.Object.Name);
        // The rectangle is centred at x 5 and is 2 wide, so its near edge is 4 away. This is also
        // why a cast of length 3 finds nothing.
        Assert.Equal(4, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX)!.Value.Distance, 4);
        Assert.Equal("far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: 1 << 5)?.Object.Name);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, distance: 3));
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        // A ray along Z is tested against the rectangle's area in the XY plane: (5.5, 0.5) is
        // within x 4 to 6 and y -1 to 1.
        Assert.Equal("near", Physics2D.GetRayIntersection(new Ray(new Vector3(5.5f, 0.5f, -10), Vector3.UnitZ))?.Object.Name);
        Assert.Null(Physics2D.GetRayIntersection(new Ray(new Vector3(5.5f, 0.5f, -10), Vector3.UnitZ), layerMask: 1 << 5));
    }

    [Fact]
    public void BodyFallsUnderGravityAndForcesOnTheFixedClock()
    {
        using var host = Host();
        var o = new SceneObject("cell");
        var body = o.AddComponent<PhysicsBody>();
        body.Drag = 0.1f;
        // The force and the torque wait for the first fixed step and act in that step alone.
        body.AddForce(new Vector3(50, 0, 0));
        body.AddTorque(new Vector3(0, 0, 1000));
        host.Step();
        // One frame of 1/60 s holds no whole fixed step yet; the second frame holds one.
        Assert.Equal(Vector3.Zero, o.Position);
        host.Step();
        // One step of 0.02 s gives 50 * 0.02 = 1, and drag then takes 0.1 * 0.02 of it, leaving
        // 0.998. The torque would spin the body faster than allowed, so its speed is held at the
        // maximum.
        Assert.Equal(50 * 0.02f * (1 - 0.1f * 0.02f), body.Velocity.X, 4);
        Assert.Equal(PhysicsBody.DefaultMaxAngularVelocity, body.AngularVelocity.Length(), 3);
        host.StepSeconds(1);
        Assert.True(o.Position.Y < -3f && o.Position.Y > -6f, $"fell to {o.Position.Y}");
        // Only drag acts on X after the first step. About 50 more steps at a factor of 0.998 leave
        // roughly 0.9, while a force applied again in each step would make the speed grow.
        Assert.True(body.Velocity.X < 1.0f && body.Velocity.X > 0.9f);
        Assert.NotEqual(0f, o.LocalRotationZ);
    }

    [Fact]
    public void KinematicOrGravityFreeBodyStaysPut()
    {
        using var host = Host();
        var o = new SceneObject("still");
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        host.StepSeconds(1);
        Assert.Equal(Vector3.Zero, o.Position);
        // Gravity is switched back on so that the kinematic flag alone has to hold the body in the
        // second half.
        body.UseGravity = true;
        body.IsKinematic = true;
        host.StepSeconds(1);
        Assert.Equal(Vector3.Zero, o.Position);
    }
}
