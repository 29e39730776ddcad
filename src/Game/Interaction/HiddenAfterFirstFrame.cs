using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Interaction;

/// <summary>
/// Hides its object on its first frame: the components added before it get their first-frame
/// call at load, and the object stays out of play until the story shows it.
/// </summary>
public sealed class HiddenAfterFirstFrame : Component
{
    protected override void OnFirstFrame() => SceneObject.SetActive(false);
}
