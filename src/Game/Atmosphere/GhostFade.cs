using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Atmosphere;

/// <summary>
/// Fades the ghost out as the camera comes within arm's length, and draws none of it once the
/// camera is close enough for the near plane to cut into the figure: it is never seen from inside.
/// Sits on the ghost's object after the ghost, so it reads where the ghost ended this frame.
/// </summary>
public sealed class GhostFade : Component
{
    /// <summary>The camera the player looks through.</summary>
    public Camera? viewer;

    /// <summary>Nearer than this to the figure's upright axis it starts to fade, metres.</summary>
    public float fadeDistance = 1.5f;

    /// <summary>At this distance or nearer nothing is drawn: beyond the hands' reach, plus room for the near plane.</summary>
    public float goneDistance = GhostFigure.Reach + 0.2f;

    private readonly List<MeshRenderer> renderers = new();
    private float[] baseAlpha = [];
    private float alpha = 1f;

    /// <summary>How much of the ghost shows now, 0 to 1.</summary>
    public float Alpha => alpha;

    /// <summary>Visibility for a distance from the figure's axis: 1 from <paramref name="fade"/> out, 0 at <paramref name="gone"/> or nearer, smooth between.</summary>
    public static float AlphaAt(float distance, float gone, float fade)
    {
        if (float.IsNaN(distance))
        {
            return 1f;
        }

        if (!(fade > gone))
        {
            return distance <= gone ? 0f : 1f;
        }

        var t = Math.Clamp((distance - gone) / (fade - gone), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    protected override void OnFirstFrame()
    {
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        baseAlpha = new float[renderers.Count];
        for (var i = 0; i < renderers.Count; i++)
        {
            baseAlpha[i] = renderers[i].Color.A;
        }

        Apply();
    }

    protected override void OnFrame() => Apply();

    protected override void OnDisabled()
    {
        alpha = 1f;
        Tint();
    }

    private void Apply()
    {
        alpha = viewer is null ? 1f : AlphaAt(DistanceToAxis(viewer.Position), goneDistance, fadeDistance);
        Tint();
    }

    // From the eye to the nearest point of the figure's upright axis, foot to top.
    private float DistanceToAxis(Vector3 eye)
    {
        var foot = Transform.Position;
        var body = GhostFigure.Body;
        var y = Math.Clamp(eye.Y, foot.Y + body.Bottom, foot.Y + body.Top);
        return Vector3.Distance(eye, new Vector3(foot.X, y, foot.Z));
    }

    private void Tint()
    {
        for (var i = 0; i < baseAlpha.Length; i++)
        {
            var r = renderers[i];
            var a = baseAlpha[i] * alpha;
            if (r.Color.A != a)
            {
                r.Color = r.Color with { A = a };
            }
        }
    }
}
