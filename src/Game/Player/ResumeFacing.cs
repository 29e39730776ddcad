using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Player;

/// <summary>
/// A resumed game puts the player where the last task was completed, usually at a prop on a
/// wall. Only the position is stored, so without this the view would come back facing whatever
/// the level's default is, often that wall: turn to the middle of the room instead.
/// </summary>
public sealed class ResumeFacing : Component
{
    /// <summary>The position file's loader on the same player; it has loaded by this first frame.</summary>
    public PlayerPositionManager? positions;

    /// <summary>The rooms' floors on the ground plane (x from Min.X to Max.X, z from Min.Y to Max.Y).</summary>
    public IReadOnlyList<(string Name, Vector2 Min, Vector2 Max)> rooms = Array.Empty<(string, Vector2, Vector2)>();

    // Nearer the middle than this, any way the player faces shows the room.
    private const float CentreRadius = 0.75f;

    protected override void OnFirstFrame()
    {
        if (positions is not { PositionLoaded: true })
        {
            return;
        }

        var p = Transform.Position;
        for (var i = 0; i < rooms.Count; i++)
        {
            var (_, min, max) = rooms[i];
            if (p.X < min.X || p.X > max.X || p.Z < min.Y || p.Z > max.Y)
            {
                continue;
            }

            var centre = (min + max) * 0.5f;
            var dx = centre.X - p.X;
            var dz = centre.Y - p.Z;
            if (dx * dx + dz * dz < CentreRadius * CentreRadius)
            {
                return;
            }

            var yaw = MathF.Atan2(dx, dz);
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
            return;
        }
    }
}
