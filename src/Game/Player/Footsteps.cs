using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Player;

/// <summary>
/// The player's steps: one each time the walk covers a stride, so sprinting steps faster and
/// standing or pressing against a wall is silent. The sound follows the floor under the player,
/// found by a short ray down, or a rug laid on it.
/// </summary>
public sealed class Footsteps : Component
{
    public FirstPersonController? controller;

    /// <summary>
    /// Thin floor coverings with no collider of their own (rugs): inside one's footprint the step
    /// sounds of it instead of the floor below.
    /// </summary>
    public List<MeshRenderer> coverings = new();

    public float volume = 0.45f;

    public float sprintVolume = 0.6f;

    // One source per take, each keeping its clip, so a step only restarts a sound.
    private AudioSource[][] sources = [];
    private int stridesPlayed;
    private int take;

    /// <summary>Steps played since the player came into the scene.</summary>
    public int StepCount { get; private set; }

    /// <summary>The surface of the last step played.</summary>
    public FootSurface? LastSurface { get; private set; }

    /// <summary>The surface under the player now; null in the air or off every floor.</summary>
    public FootSurface? SurfaceUnderfoot()
    {
        var feet = Transform.Position;
        for (var i = 0; i < coverings.Count; i++)
        {
            var c = coverings[i];
            if (c is { IsDestroyed: false } && c.SceneObject.ActiveInHierarchy && Covers(c.Transform, feet))
            {
                return FootstepSounds.SurfaceOf(c.Surface);
            }
        }

        // From the knee down past the floor slab: the player's own body is passed through, as a
        // ray starting inside a box does not hit it.
        var origin = feet + new Vector3(0f, 0.4f, 0f);
        if (World.Physics.Raycast(origin, -Vector3.UnitY, 0.8f, out var hit) &&
            hit.SceneObject.GetComponent<MeshRenderer>() is { } floor)
        {
            return FootstepSounds.SurfaceOf(floor.Surface);
        }

        return null;
    }

    protected override void OnCreated()
    {
        var holder = SceneObject.Scene.CreateObject("FootstepSources", SceneObject);
        var kinds = Enum.GetValues<FootSurface>();
        sources = new AudioSource[kinds.Length][];
        for (var s = 0; s < kinds.Length; s++)
        {
            sources[s] = new AudioSource[FootstepSounds.Takes];
            for (var t = 0; t < FootstepSounds.Takes; t++)
            {
                var source = holder.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Clip = FootstepSounds.Get(kinds[s], t);
                sources[s][t] = source;
            }
        }
    }

    protected override void OnFrame()
    {
        if (controller is null)
        {
            return;
        }

        var strides = (int)MathF.Floor(controller.DistanceWalked * controller.bobStepsPerMetre);
        if (strides <= stridesPlayed)
        {
            return;
        }

        // At most one step a frame, however far a long frame carried the player.
        stridesPlayed = strides;
        if (SurfaceUnderfoot() is not { } surface)
        {
            return;
        }

        take = (take + 1) % FootstepSounds.Takes;
        var source = sources[(int)surface][take];
        source.Volume = World.Input.Sprint ? sprintVolume : volume;
        source.Play();
        StepCount++;
        LastSurface = surface;
    }

    private static bool Covers(Transform t, Vector3 feet)
    {
        var centre = t.Position;
        var half = t.LocalScale * 0.5f;
        return MathF.Abs(feet.X - centre.X) <= half.X && MathF.Abs(feet.Z - centre.Z) <= half.Z &&
            feet.Y > centre.Y - 0.3f && feet.Y < centre.Y + 0.3f;
    }
}
