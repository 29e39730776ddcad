using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Audio;

/// <summary>Makes its object the place spatial sounds are heard from while it is enabled (the player's view).</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => World.Audio.Listener = Transform;

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (ReferenceEquals(World.Audio.Listener, Transform))
        {
            World.Audio.Listener = null;
        }
    }
}
