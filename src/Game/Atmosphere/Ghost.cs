using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Atmosphere;

/// <summary>
/// Keeps its distance from the player, faces them, and jumps about the house every few seconds.
/// Its body never stands in the house's walls or props: a jump lands on the free spot nearest the
/// point drawn (inside the house), and the glide ends where the body is clear.
/// </summary>
public sealed class Ghost : Component
{
    private const float MinDirectionLength = 0.00001f;
    private const float MinHeadingSquared = 9.9999994e-11f;

    // How far a jump or a shut-in glide looks for room; the house's rooms are a few metres across.
    private const float JumpSearchRadius = 4f;
    private const float GlideSearchRadius = 1.5f;
    private const float SlideSearchRadius = 0.25f;
    private const int MaxGlideSteps = 64;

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
        Land(new Vector3(x, y, z));
    }

    public void SpawnInFrontOfPlayer()
    {
        if (player is null)
        {
            return;
        }

        var p = player.Transform;
        Land(p.Position + (p.Forward * spawnDistance));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var u = m > MinDirectionLength ? d / m : Vector3.Zero;
        var target = playerPos + (u * desiredDistance);
        var step = followSpeed * Time.DeltaTime;
        var next = MoveTowards(pos, target, step);

        // Held still (time scale 0) it stays exactly where it is.
        Transform.Position = Time.DeltaTime > 0f ? Glide(pos, next) : next;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="to"/> in steps short enough that
    /// the body can never cross a wall between two checks (a long frame included), settling each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 Glide(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var maxStep = GhostFigure.Body.Radius * 0.5f;
        var steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / maxStep), 1, MaxGlideSteps);
        if (steps == 1)
        {
            return Settle(from, to);
        }

        var step = delta / steps;
        var at = from;
        for (var i = 0; i < steps; i++)
        {
            at = Settle(at, at + step);
        }

        return at;
    }

    /// <summary>A jump's end: the free spot nearest the point, inside the house when there is one; none free, no jump.</summary>
    private void Land(Vector3 point)
    {
        Bounds? house = houseMesh is not null ? houseBounds : null;
        if (World.Physics.TryFindFreeSpot(point, GhostFigure.Body, JumpSearchRadius, out var spot, house, SceneObject))
        {
            Transform.Position = spot;
        }
    }

    /// <summary>Where a glide from <paramref name="from"/> to <paramref name="to"/> ends with the body clear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 Settle(Vector3 from, Vector3 to)
    {
        // The target sits on the line through the player, so near a wall it is often in or behind
        // it: pressed against the wall the body slides along it instead.
        var physics = World.Physics;
        var body = GhostFigure.Body;
        if (physics.IsFree(to, body, SceneObject))
        {
            return to;
        }

        if (physics.TryFindFreeSpot(to, body, SlideSearchRadius, out var spot, ignore: SceneObject))
        {
            return spot;
        }

        if (physics.IsFree(from, body, SceneObject))
        {
            return from;
        }

        // Shut in where it stood (a door swung into it): out to the nearest free spot.
        return physics.TryFindFreeSpot(to, body, GlideSearchRadius, out spot, ignore: SceneObject) ? spot : to;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
