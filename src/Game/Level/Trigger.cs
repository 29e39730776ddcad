using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Level;

/// <summary>Opens the dialogue box with the current line whenever anything walks into its volume.</summary>
public sealed class Trigger : Component
{
    protected override void OnTriggerEntered(Collider other) => LevelLinks.Tasks(World)?.ShowConversation();
}
