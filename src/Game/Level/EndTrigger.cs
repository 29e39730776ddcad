using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Level;

/// <summary>Two seconds after the player walks in, the main door slams shut and locks and the dialogue opens.</summary>
public sealed class EndTrigger : Component
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
        {
            Invoke(nameof(DelayCoversation), 2f);
        }
    }

    public void DelayCoversation()
    {
        var door = LevelLinks.MainDoor(World);
        if (door is not null)
        {
            door.locked = true;
            door.SnapShut();
        }
        else if (LevelLinks.Manager(World)?.mainDoor is { } doorObject)
        {
            doorObject.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        }

        LevelLinks.Tasks(World)?.ShowConversation();
    }
}
