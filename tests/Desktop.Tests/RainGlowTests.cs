/*
 * Checks how RainPass lights raindrops, in three steps: which lights reach a box of rain, what
 * glow they give at a point, and what colour and alpha a streak takes from that glow. The first
 * two tests place lights in a HeadlessHost scene. Those lights are created by the registered
 * callback, so LoadNow must run before they are used. The last test needs no scene, as Streak
 * works from the glow alone.
 */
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
        // At 3.5 of the lamp's range of 4 the glow is weaker than at 0.5, yet still above zero.
        var edge = RainPass.Glow(new Vector3(3.5f, 0f, 0f), lights);
        Assert.True(near.X > edge.X && edge.X > 0f, $"{near} / {edge}");
        // Six units from the lamp is past its range, and the torch at x = 20 is out of reach too,
        // so the result is exactly zero and not merely small.
        Assert.Equal(Vector3.Zero, RainPass.Glow(new Vector3(0f, 0f, 6f), lights));
        // The torch points along +Z from x = 20: ahead of it lights, beside it does not.
        Assert.True(RainPass.Glow(new Vector3(20f, 0f, 3f), lights).X > 0f);
        // About 3 units from the torch and so well within its range of 10, but some 80 degrees off
        // its axis, far outside a 40 degree beam.
        Assert.Equal(Vector3.Zero, RainPass.Glow(new Vector3(23f, 0f, 0.5f), lights));
        // Half a unit from the light with no intensity: being near adds nothing.
        Assert.Equal(Vector3.Zero, RainPass.Glow(new Vector3(-20f, 0f, 0.5f), lights));
    }

    [Fact]
    public void OnlyTheLightsReachingARainBoxAreAskedAndTheyGiveTheSameGlow()
    {
        using var host = new HeadlessHost();
        var lights = new List<Light>();
        host.World.Scenes.Register(0, "yard", s =>
        {
            // One lamp by the box, one just out of reach of its corner, one far indoors, one dark.
            (float X, float Range, float Intensity)[] placed = [(3f, 2f, 1f), (8.1f, 3f, 1f), (40f, 5f, 1f), (2f, 5f, 0f)];
            foreach (var (x, range, intensity) in placed)
            {
                var l = s.CreateObject("lamp").AddComponent<Light>();
                l.Transform.Position = new Vector3(x, 0f, 0f);
                l.Range = range;
                l.Intensity = intensity;
                lights.Add(l);
            }
        });
        host.World.Scenes.LoadNow(0);

        Span<int> near = stackalloc int[4];
        var count = RainPass.LightsReaching(Vector3.Zero, new Vector3(5f, 2f, 5f), lights, near);
        // Only index 0 is left. The second lamp reaches down to x = 8.1 - 3 = 5.1, just past the
        // box's side at 5, the third stops at 35, and the fourth stands inside the box but has no
        // intensity.
        Assert.Equal([0], near[..count].ToArray());
        for (var x = -5f; x <= 5f; x += 0.5f)
        {
            var p = new Vector3(x, 1f, 0.5f);
            // Exact equality across the box: leaving out the other lights may not change the glow
            // at all, or the short list would be visible in the rain.
            Assert.Equal(RainPass.Glow(p, lights), RainPass.Glow(p, lights, near[..count]));
        }

        // More lights reaching than the list holds: every light counts.
        Span<int> one = stackalloc int[0];
        // -1 is not a count, so a caller must test for it before slicing the list with it.
        Assert.Equal(-1, RainPass.LightsReaching(Vector3.Zero, new Vector3(50f), lights, one));
    }

    // Lit by a warm lamp a drop turns warm, not only whiter; unlit it keeps the pale streak.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 0.24f, 0.16f)]
    [InlineData(1f, 0.8f, 0.55f)]
    [InlineData(5f, 4f, 2.75f)]
    public void ADropTakesTheHueOfTheLightOnIt(float r, float g, float b)
    {
        var (unlitColor, unlitAlpha) = RainPass.Streak(Vector3.Zero);
        var (color, alpha) = RainPass.Streak(new Vector3(r, g, b));
        // The brightest case has channels up to 5, so this shows that strong light is held within
        // the 0 to 255 range of a colour byte.
        Assert.True(color.X is >= 0f and <= 255f && color.Y is >= 0f and <= 255f && color.Z is >= 0f and <= 255f && alpha <= 255f);
        if (r == 0f)
        {
            Assert.Equal(unlitColor, color);
            Assert.Equal(unlitAlpha, alpha);
            return;
        }

        // Red must lead blue by a clear margin from the faintest lamp to the strongest; holding
        // all channels at 255 would turn the strongest one white.
        Assert.True(color.X - color.Z > 25f, $"{color} does not read as warm light");
        Assert.True(alpha > unlitAlpha);
    }
}
