/*
 * Checks the camera's conversions between screen and world. Screen points hold pixels from the
 * bottom left in X and Y, and the depth along the camera's forward axis in Z. Build places a
 * camera in a headless world, and Near compares vectors by distance because the results carry
 * rounding errors. The tests use the screen centre, edges worked out by hand, a round trip through
 * both conversions, and settings that can't be used as they are.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Engine.Tests.Rendering;

public class CameraTests
{
    private static (HeadlessHost Host, Camera Camera) Build(Vector3 position, Vector3 euler)
    {
        // Set inside the scene callback, which has run by the time BuildAdditive returns.
        Camera camera = null!;
        var host = new HeadlessHost();
        host.World.Scenes.BuildAdditive("view", s =>
        {
            var o = s.CreateObject("camera");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            camera = o.AddComponent<Camera>();
        });
        return (host, camera);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheScreenCentreAtTheNearClipLiesOnTheForwardAxis()
    {
        // Moved and turned on two axes, so a conversion that ignored position or rotation would
        // fail.
        var (host, camera) = Build(new Vector3(1, 1.6f, -2), new Vector3(10, 30, 0));
        using var _ = host;
        var centre = new Vector3(host.World.Screen.Width / 2f, host.World.Screen.Height / 2f, camera.NearClip);

        Near(camera.Position + (camera.Forward * camera.NearClip), camera.ScreenToWorldPoint(centre));
        // The ray takes no depth, and its direction has length 1, as the comparison with Forward
        // shows.
        Near(camera.Forward, camera.ScreenPointToRayDirection(new Vector2(centre.X, centre.Y)));
    }

    [Fact]
    public void ScreenEdgesFollowTheFieldOfViewAndAspectWithTheOriginBottomLeft()
    {
        var (host, camera) = Build(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        host.World.Screen.Width = 800;
        host.World.Screen.Height = 400;
        camera.FieldOfView = 90f;

        // Vertical half-angle 45 degrees: the top edge at depth 2 is 2 up; the aspect is 2, so the right edge is 4 across.
        Near(new Vector3(0, 2, 2), camera.ScreenToWorldPoint(new Vector3(400, 400, 2)));
        // Pixel 800 is the right edge and 200 the middle of the height, so Y comes out as 0.
        Near(new Vector3(4, 0, 2), camera.ScreenToWorldPoint(new Vector3(800, 200, 2)));
        Near(new Vector3(-4, -2, 2), camera.ScreenToWorldPoint(new Vector3(0, 0, 2)));
    }

    public static TheoryData<Vector3> ScreenPoints => new()
    {
        new Vector3(640, 360, 0.3f),
        new Vector3(0, 0, 1f),
        new Vector3(1280, 720, 5f),
        new Vector3(100, 650, 42f),
        new Vector3(-200, 900, 3f), // off screen converts just as well
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenAndWorldPointsRoundTrip(Vector3 screen)
    {
        var (host, camera) = Build(new Vector3(3, 1.6f, 7), new Vector3(-20, 135, 5));
        using var _ = host;

        var world = camera.ScreenToWorldPoint(screen);
        // The tolerance is wider here because X and Y are pixels, where a tiny error in the world
        // point grows.
        Near(screen, camera.WorldToScreenPoint(world), 1e-2f);
        // Depth is measured along the forward axis, so for points off the centre it is less than
        // the straight distance to the camera.
        Assert.Equal(screen.Z, Vector3.Dot(world - camera.Position, camera.Forward), 3);
    }

    [Fact]
    public void BadSettingsFallBackInsteadOfBreaking()
    {
        var (host, camera) = Build(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        // A zero height would make the aspect a division by zero, and the NaN angle would spread
        // into every result.
        host.World.Screen.Width = 0;
        host.World.Screen.Height = 0;
        camera.FieldOfView = float.NaN;

        var world = camera.ScreenToWorldPoint(new Vector3(1280, 720, 1));
        Assert.True(float.IsFinite(world.X) && float.IsFinite(world.Y));
        // With no usable screen size the aspect falls back to 16:9.
        Assert.Equal(16f / 9f, camera.Aspect, 4);
        // This point lies in the camera's own plane, at depth 0, where a plain perspective divide
        // would give infinity.
        var onPlane = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(float.IsFinite(onPlane.X));
    }
}
