using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Atmosphere;

/// <summary>
/// What the player feels of the ghost: its whisper grows louder and the screen's edges darken
/// and grain as it comes near, and walking through it sends a chill (a sting and a frosty pulse
/// at the edges). Reads the ghost's placement only; the ghost itself is left alone.
/// </summary>
public sealed class GhostDread : Component
{
    /// <summary>Cold colour the chill brings in from the edges.</summary>
    public static readonly Color Frost = new(0.55f, 0.68f, 0.85f);

    public SceneObject? player;

    /// <summary>The ghost's whisper; its volume follows the ghost's closeness.</summary>
    public AudioSource? whisper;

    /// <summary>The sting of the chill, a one-shot.</summary>
    public AudioSource? sting;

    /// <summary>Beyond this the ghost is felt no more than at its usual distance, metres.</summary>
    public float farDistance = 6.5f;

    /// <summary>At this distance or nearer the dread is full, metres.</summary>
    public float nearDistance = 1.5f;

    public float quietVolume = 0.45f;

    public float loudVolume = 1f;

    /// <summary>Vignette at no closeness and the extra at full.</summary>
    public float baseVignette = 0.22f;

    public float nearVignette = 0.6f;

    public float baseGrain = 0.08f;

    public float nearGrain = 0.45f;

    /// <summary>Horizontal distance between the ghost and the player that counts as walking through it.</summary>
    public float chillRadius = 0.7f;

    /// <summary>The player must get this far from the ghost before another chill.</summary>
    public float rearmDistance = 1.5f;

    public float chillSeconds = 1.4f;

    /// <summary>Soft fades only, whatever the player's settings say: the chill eases in instead of striking, and without the bright frost.</summary>
    public bool reduceFlashing;

    // Rises fast, so a jump in front is felt at once; settles slowly.
    private const float RiseRate = 8f;
    private const float FallRate = 1.5f;
    // With reduced flashing a jump in front closes the edges in over about a second instead.
    private const float SoftRiseRate = 2.5f;

    private float felt;
    private float chill;
    private float chillAge = float.PositiveInfinity;
    private bool armed = true;
    private RenderEnvironment? environment;
    private PlayerSettings? settings;

    /// <summary>How near the ghost is felt, 0 to 1, after smoothing.</summary>
    public float Closeness => felt;

    /// <summary>Strength of the chill's pulse now, 0 to 1.</summary>
    public float Chill => chill;

    /// <summary>How many chills the player has had in this scene.</summary>
    public int Chills { get; private set; }

    /// <summary>Closeness for a distance: 1 at <paramref name="near"/> or nearer, 0 at <paramref name="far"/> or beyond, smooth between.</summary>
    public static float ClosenessAt(float distance, float near, float far)
    {
        if (!float.IsFinite(distance))
        {
            return 0f;
        }

        if (!(far > near))
        {
            return distance <= near ? 1f : 0f;
        }

        var t = Math.Clamp((far - distance) / (far - near), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    protected override void OnEnabled()
    {
        environment = SceneObject.Scene.Environment;
        armed = true;
    }

    protected override void OnFirstFrame() => settings = PlayerSettings.Of(World);

    protected override void OnDisabled() => Calm();

    protected override void OnDestroyed() => Calm();

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (player is null || !(dt > 0f))
        {
            Apply();
            return;
        }

        var ghostAt = Transform.Position;
        var playerAt = player.Transform.Position;
        var target = ClosenessAt(Vector3.Distance(ghostAt, playerAt), nearDistance, farDistance);
        var rate = target > felt ? (Soft ? SoftRiseRate : RiseRate) : FallRate;
        felt += (target - felt) * Math.Min(1f, rate * dt);

        var across = new Vector2(ghostAt.X - playerAt.X, ghostAt.Z - playerAt.Z).Length();
        // The figure stands about two metres tall from its origin; the player's body is as tall.
        var level = MathF.Abs(ghostAt.Y - playerAt.Y) < 1.5f;
        if (armed && level && across < chillRadius)
        {
            armed = false;
            Chills++;
            chillAge = 0f;
            sting?.Play();
        }
        else if (!armed && across > rearmDistance)
        {
            armed = true;
        }

        chillAge += dt;
        chill = ChillAt(chillAge);
        Apply();
    }

    private bool Soft => reduceFlashing || settings?.ReduceFlashing == true;

    // A strike then a fade; with reduced flashing, an ease in and out of the same length.
    private float ChillAt(float age)
    {
        if (!(age < chillSeconds) || chillSeconds <= 0f)
        {
            return 0f;
        }

        var t = age / chillSeconds;
        if (Soft)
        {
            return 0.7f * MathF.Sin(MathF.PI * t);
        }

        return (1f - t) * (1f - t);
    }

    private void Apply()
    {
        if (whisper is not null)
        {
            whisper.Volume = quietVolume + ((loudVolume - quietVolume) * felt);
        }

        if (environment is null)
        {
            return;
        }

        var dread = baseVignette + (nearVignette * felt);
        environment.Vignette = Math.Clamp(MathF.Max(dread, chill), 0f, 1f);
        var frost = Soft ? Frost with { R = Frost.R * 0.35f, G = Frost.G * 0.35f, B = Frost.B * 0.35f } : Frost;
        environment.VignetteColor = Color.Lerp(Color.Black, frost, chill);
        environment.Grain = Math.Clamp(baseGrain + (nearGrain * felt) + (0.3f * chill), 0f, 1f);
    }

    private void Calm()
    {
        felt = 0f;
        chill = 0f;
        chillAge = float.PositiveInfinity;
        if (environment is not null)
        {
            environment.Vignette = 0f;
            environment.VignetteColor = Color.Black;
            environment.Grain = 0f;
        }
    }
}
