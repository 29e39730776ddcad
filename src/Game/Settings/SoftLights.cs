using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Settings;

/// <summary>
/// With reduce-flashing on, a group of lights shown again comes up softly instead of at once, so
/// the flicker blinks become fades. Only the lights' brightness is touched: when the group is
/// shown or hidden, and everything that follows from it, stays exactly as it was.
/// </summary>
public sealed class SoftLights : Component
{
    /// <summary>The group that is shown and hidden (the house lights).</summary>
    public SceneObject? lights;

    /// <summary>Seconds from dark to full brightness.</summary>
    public float fadeSeconds = 0.45f;

    private readonly List<(Light Light, float Intensity)> members = new();
    private PlayerSettings settings = null!;
    private float level = 1f;

    /// <summary>The share of full brightness the group is drawn at now (0..1).</summary>
    public float Level => level;

    protected override void OnFirstFrame()
    {
        settings = PlayerSettings.Of(World);
        members.Clear();
        if (lights is not null)
        {
            var found = new List<Light>();
            lights.GetComponentsInChildren(found, includeInactive: true);
            foreach (var light in found)
            {
                members.Add((light, light.Intensity));
            }
        }

        level = 1f;
    }

    protected override void OnFrame()
    {
        if (lights is null)
        {
            return;
        }

        if (!settings.ReduceFlashing || fadeSeconds <= 0f)
        {
            // Off: the lights keep their own brightness, untouched from frame to frame.
            if (level != 1f)
            {
                level = 1f;
                SetLevel();
            }

            return;
        }

        var target = lights.ActiveInHierarchy ? 1f : 0f;
        var step = Time.DeltaTime / fadeSeconds;
        level = target > level ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        SetLevel();
    }

    private void SetLevel()
    {
        for (var i = 0; i < members.Count; i++)
        {
            var (light, intensity) = members[i];
            if (!light.IsDestroyed)
            {
                light.Intensity = intensity * level;
            }
        }
    }
}
