/*
 * Tests that projecting a world point to the screen and casting a ray back through that pixel meet
 * again, with a camera that is both moved and rotated.
 */
using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 7f)]
    [InlineData(-4f, 5f, 30f)]
    public void WorldToScreenAndBackThroughARotatedCamera(float x, float y, float z)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 2, -3);
        cam.transform.eulerAngles = new Vector3(10, 15, 0);
        Assert.Same(cam, Camera.main);
        // The point is given in camera space, so z is its depth and must come back as screen.Z.
        var world = cam.transform.TransformPoint(new Vector3(x, y, z));
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(z, screen.Z, 3);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var along = Vector3.Dot(world - ray.origin, Vector3.Normalize(ray.direction));
        // Measures how far the point lies from the ray at its closest approach.
        Assert.True(Vector3.Distance(world, ray.origin + Vector3.Normalize(ray.direction) * along) < 1e-3f);
        // A point on the view axis lands in the centre of the screen, here 270 by 480.
        if (x == 0 && y == 0) Assert.Equal(new Vector2(270, 480), new Vector2(MathF.Round(screen.X, 2), MathF.Round(screen.Y, 2)));
        // Up on screen is up in the world: a point above projects higher.
        Assert.True(cam.WorldToScreenPoint(world + cam.transform.up).Y > screen.Y);
        Assert.True(cam.WorldToScreenPoint(world + cam.transform.right).X > screen.X);
    }
}
