using System.Numerics;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Tests;

public class RainGlowTests
{
    [Fact]
    public void DropsCatchALampNearbyAndTheTorchOnlyInItsBeam()
    {
        using var host = new HeadlessHost();
        Light lamp = null!, torch = null!, dead = null!;
        host.World.Scenes.Register(0, "yard", s =>
        {
            lamp = s.CreateObject("lamp").AddComponent<Light>();
            lamp.Range = 4f;
            torch = s.CreateObject("torch").AddComponent<Light>();
            torch.Kind = LightKind.Spot;
            torch.Range = 10f;
            torch.SpotAngle = 40f;
            torch.Transform.Position = new Vector3(20f, 0f, 0f);
            dead = s.CreateObject("dead").AddComponent<Light>();
            dead.Transform.Position = new Vector3(-20f, 0f, 0f);
            dead.Intensity = 0f;
        });
        host.World.Scenes.LoadNow(0);
        Light[] lights = [lamp, torch, dead];

        var near = RainPass.Glow(new Vector3(0.5f, 0f, 0f), lights);
        var edge = RainPass.Glow(new Vector3(3.5f, 0f, 0f), lights);
        Assert.True(near.X > edge.X && edge.X > 0f, $"{near} / {edge}");
        Assert.Equal(Vector3.Zero, RainPass.Glow(new Vector3(0f, 0f, 6f), lights));
        // The torch points along +Z from x = 20: ahead of it lights, beside it does not.
        Assert.True(RainPass.Glow(new Vector3(20f, 0f, 3f), lights).X > 0f);
        Assert.Equal(Vector3.Zero, RainPass.Glow(new Vector3(23f, 0f, 0.5f), lights));
        Assert.Equal(Vector3.Zero, RainPass.Glow(new Vector3(-20f, 0f, 0.5f), lights));
    }
}
