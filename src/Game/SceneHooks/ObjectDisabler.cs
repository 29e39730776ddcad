using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.SceneHooks;

/// <summary>Lets a scene event or button remove this object for good.</summary>
public sealed class ObjectDisabler : Component
{
    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void DisableObject() => World.Destroy(SceneObject);
}
