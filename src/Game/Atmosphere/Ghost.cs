/*
 * Each frame the ghost glides toward a point at a fixed distance from the player, turns to face
 * them, then advances a timer that now and then makes it jump. A jump goes either to a random
 * point in the house's bounds, read on the first frame, or to a spot just ahead of the player.
 * Because the jump runs last, the following frame's glide and turn start from the new place.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Atmosphere;

/// <summary>Keeps its distance from the player, faces them, and jumps about the house every few seconds.</summary>
public sealed class Ghost : Component
{
    private const float MinDirectionLength = 0.00001f;
    private const float MinHeadingSquared = 9.9999994e-11f;

    public SceneObject? player;

    public float followSpeed = 3f;

    public float desiredDistance = 5f;

    public float spawnDistance = 2f;

    public SceneObject? houseMesh;

    public float changePositionInterval = 5f;

    private float timer;

    private Bounds houseBounds;

    protected override void OnFirstFrame()
    {
        if (houseMesh is not null)
        {
            var renderer = houseMesh.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                houseBounds = renderer.WorldBounds;
            }
            else
            {
                Log.Warning("No MeshRenderer found on the house mesh object!");
            }
        }

        GetComponent<AudioSource>()?.Play();
    }

    protected override void OnFrame()
    {
        MaintainDistanceFromPlayer();
        RotateTowardPlayer();
        HandlePositionChange();
    }

    public void SpawnAtRandomPoint()
    {
        if (houseMesh is null)
        {
            return;
        }

        var min = houseBounds.Center - houseBounds.Extents;
        var max = houseBounds.Center + houseBounds.Extents;
        var random = World.Random;
        var x = random.Range(min.X, max.X);
        var y = random.Range(min.Y, max.Y);
        var z = random.Range(min.Z, max.Z);
        Transform.Position = new Vector3(x, y, z);
    }

    public void SpawnInFrontOfPlayer()
    {
        if (player is null)
        {
            return;
        }

        var p = player.Transform;
        Transform.Position = p.Position + (p.Forward * spawnDistance);
    }

    private void MaintainDistanceFromPlayer()
    {
        if (player is null)
        {
            return;
        }

        var playerPos = player.Transform.Position;
        var pos = Transform.Position;
        var d = pos - playerPos;
        var m = d.Length();
        // Dividing by a near-zero length would give NaN, so a ghost on top of the player gets no
        // direction and its target is the player's own position.
        var u = m > MinDirectionLength ? d / m : Vector3.Zero;
        // The target lies on the ghost's side of the player, so it backs off as well as closes in:
        // after a jump to 2 units ahead, it drifts out to 5 in about a second at speed 3.
        var target = playerPos + (u * desiredDistance);
        var step = followSpeed * Time.DeltaTime;
        Transform.Position = MoveTowards(pos, target, step);
    }

    private void RotateTowardPlayer()
    {
        if (player is null)
        {
            return;
        }

        var playerPos = player.Transform.Position;
        var pos = Transform.Position;
        var f = new Vector3(playerPos.X - pos.X, 0f, playerPos.Z - pos.Z);
        // Directly above or below the player no horizontal heading is left, so the last rotation
        // stays.
        if (f.LengthSquared() < MinHeadingSquared)
        {
            return;
        }

        var look = EulerAngles.FromQuaternion(EulerAngles.LookRotation(f, Vector3.UnitY));

        // X is held at 90 whatever the look rotation says; the ghost model is set up for that.
        Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(90f, look.Y, look.Z));
    }

    private void HandlePositionChange()
    {
        timer += Time.DeltaTime;
        if (timer >= changePositionInterval)
        {
            ChangePosition();
            timer = 0f;
        }
    }

    /// <summary>
    /// When the object the chosen jump needs is null, the ghost stays put, yet the timer still
    /// restarts.
    /// </summary>
    private void ChangePosition()
    {
        if (World.Random.Value() > 0.5f)
        {
            SpawnAtRandomPoint();
        }
        else
        {
            SpawnInFrontOfPlayer();
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var v = target - current;
        var s = v.LengthSquared();
        // Landing on the target avoids overshoot and a division by zero. The sign test matters
        // because squaring would make a negative step look positive.
        if (s == 0f || (maxStep >= 0f && s <= maxStep * maxStep))
        {
            return target;
        }

        return current + (v / MathF.Sqrt(s) * maxStep);
    }
}
