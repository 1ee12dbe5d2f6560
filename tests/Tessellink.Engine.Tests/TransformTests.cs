/*
 * Checks how SceneObject combines local position, rotation and scale through its parents, and how
 * it converts world values back when they are set. Expected values are worked out by hand or
 * compared between the matrix and the quaternion path.
 */
using System.Numerics;

namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class TransformTests : EngineTest
{
    private static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    [Fact]
    public void WorldRotationAgreesWithTheWorldMatrixForRotationsThatDoNotCommute()
    {
        // The child's turn applies first: Z takes X to Y, then the parent's X turn takes Y to Z.
        // The wrong order would end at Y, so these two rotations expose it.
        var parent = new SceneObject("parent") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) };
        var child = new SceneObject("child", parent) { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) };

        var byMatrix = Vector3.TransformNormal(Vector3.UnitX, child.LocalToWorld);
        var byRotation = Rotate(child.Rotation, Vector3.UnitX);
        Assert.True(Vector3.Distance(byMatrix, byRotation) < 1e-5f, $"{byMatrix} vs {byRotation}");

        // Setting the world rotation gives it back, and the matrix agrees.
        var wanted = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, -1.1f);
        child.Rotation = wanted;
        Assert.True(Vector3.Distance(Rotate(wanted, Vector3.UnitY), Vector3.TransformNormal(Vector3.UnitY, child.LocalToWorld)) < 1e-5f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.Rotation)) > 0.99999f);
    }

    [Fact]
    public void PositionsConvertThroughRotatedAndScaledParents()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1), LocalRotationZ = 90 };
        var child = new SceneObject("child", parent) { LocalPosition = new Vector3(1, 0, 0) };
        // 1 scaled by 2 and turned 90 degrees is (0, 2), plus the parent's 10 in X.
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), child.Position) < 1e-5f, child.Position.ToString());
        child.Position = new Vector3(10, -4, 0);
        // The inverse path: (0, -4) from the parent, turned back to (-4, 0), halved to -2.
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 0), child.LocalPosition) < 1e-5f, child.LocalPosition.ToString());
        Assert.True(Vector3.Distance(child.Position, parent.TransformPoint(child.LocalPosition)) < 1e-5f);

        var other = new SceneObject("other") { LocalPosition = new Vector3(0, 5, 0) };
        child.SetParent(other, keepWorldPosition: true);
        Assert.True(Vector3.Distance(new Vector3(10, -4, 0), child.Position) < 1e-4f);
        child.SetParent(parent);
        // Under the other parent the local position became (10, -4 - 5). SetParent without
        // keepWorldPosition carries that local value over unchanged.
        Assert.True(Vector3.Distance(new Vector3(10, -9, 0), child.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
