/*
 * Checks that a camera turns pixels into world rays and points and back again, with pixel (0, 0)
 * at the top left and world Y pointing up. The projection tests set the screen size before they
 * convert a pixel, then send a world point back and expect the same pixel. The last test adds a UI
 * root and a collider, so a pointer position passes from reference units to a pixel, to a ray and
 * to a hit.
 */
using System.Numerics;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the log
/// switch is static.
/// </summary>
[Collection("engine")]
public class CameraTests
{
    [Theory]
    [InlineData(360, 640, 0, 0)]
    [InlineData(0, 0, -0.5625f, 1)]
    [InlineData(720, 1280, 0.5625f, -1)]
    public void OrthographicRayGoesStraightThroughThePixel(float px, float py, float x, float y)
    {
        Log.WritesToStandardError = false;
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(720, 1280);
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // The view reaches 1 unit up and down and 720 / 1280 = 0.5625 to each side, so pixel (0,
        // 0) starts its ray at (-0.5625, 1).
        Assert.Equal(x, ray.Origin.X, 4);
        Assert.Equal(y, ray.Origin.Y, 4);
        var (pixel, depth) = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(px, pixel.X, 2);
        Assert.Equal(py, pixel.Y, 2);
        Assert.Equal(10, depth, 4);
    }

    [Fact]
    public void PerspectiveRayAndScreenToWorldAgree()
    {
        Log.WritesToStandardError = false;
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(800, 600);
        var cam = new SceneObject("cam") { LocalPosition = new Vector3(1, 2, -10) }.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 90;
        var centre = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.Equal(Vector3.UnitZ, centre.Direction);
        var p = cam.ScreenToWorldPoint(new Vector2(800, 0), depth: 10);
        // The 90 degrees are vertical: at depth 10 half the height is 10 * tan 45 = 10 and half
        // the width 10 * 800 / 600 = 13.33, which puts the top right corner at (14.33, 12, 0).
        Assert.Equal(new Vector3(1 + 10 * 4 / 3f, 12, 0).X, p.X, 3);
        Assert.Equal(12, p.Y, 3);
        Assert.Equal(0, p.Z, 3);
        var (pixel, _) = cam.WorldToScreenPoint(p);
        Assert.Equal(800, pixel.X, 1);
        Assert.Equal(0, pixel.Y, 1);
    }

    [Fact]
    public void UiCameraCoversTheLetterboxAndHitsTheWidgetUnderThePointer()
    {
        Log.WritesToStandardError = false;
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(1280, 1024);
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        var cam = new SceneObject("UI Camera") { LocalPosition = new Vector3(0, 0, -5) }.AddComponent<Camera>();
        root.Camera = cam;
        var cellObj = new SceneObject("cell", rootObject) { LocalPosition = new Vector3(200, 300, 0) };
        cellObj.AddComponent<BoxCollider>().Size = new Vector3(78, 78, 0);
        host.Step();
        // The cell reaches 39 units each way from (200, 300), so (210, 290) lies inside it.
        var pixel = root.ReferenceToWindow(new Vector2(210, 290));
        var ray = cam.ScreenPointToRay(pixel);
        var hit = Engine.Physics.Physics.Raycast(ray);
        Assert.Equal("cell", hit?.Object.Name);
        var world = root.ReferenceToWorld(new Vector2(210, 290));
        Assert.Equal(world.X, ray.Origin.X, 4);
        Assert.Equal(world.Y, ray.Origin.Y, 4);
    }
}
