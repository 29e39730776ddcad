using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Audio;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>The level's night: moonlight on the yard, the sound of the house in the rain, and the dread of the ghost.</summary>
public static class LevelAtmosphere
{
    /// <summary>Under the roof: walls' inner faces, floors and ceilings; the outer faces stay outside.</summary>
    public static readonly Bounds Roofed = Bounds.FromMinMax(new Vector3(-8.03f, -0.5f, -0.03f), new Vector3(8.03f, 3.05f, 13.03f));

    /// <summary>The moon stands behind the player on the porch, high to the left.</summary>
    public static readonly Vector3 MoonDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));

    /// <summary>Moonlight and the sky's colours on the scene's environment, and the bed of rain and creaks.</summary>
    public static void Build(Scene scene)
    {
        var env = scene.Environment;
        env.SkyLight = new Color(1.1f, 1.3f, 1.9f);
        env.SkyLightDirection = MoonDirection;
        env.SkyLightShelter = Roofed;
        // A faint moonlit haze, and a sky a shade lighter than the roofline so the house stands against it.
        env.FogColor = new Color(0.03f, 0.035f, 0.055f);
        env.Sky = new Color(0.05f, 0.06f, 0.095f);
        env.NightSky = true;

        var ambience = scene.CreateObject("Ambience").AddComponent<AudioSource>();
        ambience.Clip = SoundBank.Get("Ambience");
        ambience.Loop = true;
        ambience.Volume = 0.4f;
        ambience.PlayOnAwake = true;
    }

    /// <summary>The whisper that follows the ghost's distance, the chill, and the screen's dread.</summary>
    public static GhostDread Haunt(SceneObject ghost, SceneObject player, AudioSource whisper)
    {
        // On a child: the ghost starts the first source on its own object, which is the whisper.
        var sting = ghost.Scene.CreateObject("Chill", ghost).AddComponent<AudioSource>();
        sting.Clip = SoundBank.Get("GhostChill");
        sting.PlayOnAwake = false;
        sting.Volume = 0.9f;

        // Heard from where the ghost is, so it grows as the ghost comes and says which side it is on.
        whisper.Spatial = true;
        whisper.MinDistance = 2f;

        var dread = ghost.AddComponent<GhostDread>();
        dread.player = player;
        dread.whisper = whisper;
        dread.sting = sting;
        return dread;
    }
}
