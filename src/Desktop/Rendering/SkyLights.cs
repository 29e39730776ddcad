using System.Numerics;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Rendering;

/// <summary>Hands a scene's light from the sky, and the shelter it does not reach, to the lit shader.</summary>
internal static class SkyLights
{
    public static void Upload(LitShader shader, RenderEnvironment env)
    {
        var color = RaylibSpace.ToVector(env.SkyLight);
        var dir = env.SkyLightDirection;
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y) || !float.IsFinite(dir.Z) || dir.LengthSquared() < 1e-8f)
        {
            dir = -Vector3.UnitY;
            color = Vector3.Zero;
        }

        var shelter = env.SkyLightShelter;
        var min = shelter.Min;
        var max = shelter.Max;
        Vector3 rMin, rMax;
        if (shelter.Extents.X > 0f && shelter.Extents.Y > 0f && shelter.Extents.Z > 0f && float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            // The mirror into Raylib space swaps the box's ends along X.
            rMin = new Vector3(-max.X, min.Y, min.Z);
            rMax = new Vector3(-min.X, max.Y, max.Z);
        }
        else
        {
            rMin = Vector3.One;
            rMax = Vector3.Zero;
        }

        shader.SetSky(color, RaylibSpace.Point(Vector3.Normalize(dir)), rMin, rMax);
    }
}
