using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Atmosphere;

/// <summary>
/// A faint highlight on the mirror that slides the other way as the viewer moves, as a reflected
/// light would: the cheap stand-in for a reflection.
/// </summary>
public sealed class MirrorGleam : Component
{
    /// <summary>Where the viewer is.</summary>
    public Transform? viewer;

    /// <summary>The glass's centre in the world; the mirror faces -X from it.</summary>
    public Vector3 center;

    /// <summary>Half the glass's height (Y) and width (Z) the gleam may wander over.</summary>
    public Vector2 halfSpan = new(0.3f, 0.2f);

    /// <summary>Where the gleam sits on the glass for a viewer at <paramref name="eye"/>: opposite the viewer's offset, held inside the glass.</summary>
    public static Vector3 GleamAt(Vector3 center, Vector2 halfSpan, Vector3 eye)
    {
        var offset = eye - center;
        if (!float.IsFinite(offset.X + offset.Y + offset.Z))
        {
            return center;
        }

        var y = Math.Clamp(-offset.Y * 0.35f, -halfSpan.X, halfSpan.X);
        var z = Math.Clamp(-offset.Z * 0.35f, -halfSpan.Y, halfSpan.Y);
        return new Vector3(center.X, center.Y + y, center.Z + z);
    }

    protected override void OnFrame()
    {
        if (viewer is not null)
        {
            Transform.Position = GleamAt(center, halfSpan, viewer.Position);
        }
    }
}
