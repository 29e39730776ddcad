using System.Numerics;
using System.Text;

namespace HouseEscape.Engine.Journal;

/// <summary>
/// A hash of the world's state in parts, so two runs that differ say where: the player, the
/// task, the stored values, the live routines, the tweens, the ghost. Floats are hashed by their
/// bits: a replay must match exactly, not nearly.
/// </summary>
public readonly record struct StateHash(ulong Player, ulong Task, ulong Store, ulong Routines, ulong Tweens, ulong Ghost)
{
    public const int PartCount = 6;

    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static StateHash Of(World world)
    {
        var probe = world.Services.Find<IStateProbe>();
        var player = Offset;
        var task = Offset;
        var ghost = Offset;
        if (probe is not null)
        {
            if (probe.TryGetPlayer(world, out var position, out var view))
            {
                player = Mix(Mix(player, position), view.X);
                player = Mix(player, view.Y);
            }

            task = Mix(task, probe.TaskIndex(world));
            if (probe.TryGetGhost(world, out var at))
            {
                ghost = Mix(ghost, at);
            }
        }

        return new StateHash(
            player,
            task,
            world.Preferences.ContentHash(),
            Mix(Offset, world.Routines.Count),
            Mix(Offset, world.Tweens.ActiveCount),
            ghost);
    }

    public ulong Part(int index) => index switch
    {
        0 => Player,
        1 => Task,
        2 => Store,
        3 => Routines,
        4 => Tweens,
        _ => Ghost,
    };

    public static string PartName(int index) => index switch
    {
        0 => "player position and view",
        1 => "task index",
        2 => "stored values",
        3 => "live routines",
        4 => "tweens",
        _ => "ghost position",
    };

    /// <summary>The parts that differ from <paramref name="other"/>, named, comma-separated.</summary>
    public string Differences(StateHash other)
    {
        var text = new StringBuilder();
        for (var i = 0; i < PartCount; i++)
        {
            if (Part(i) != other.Part(i))
            {
                text.Append(text.Length == 0 ? "" : ", ").Append(PartName(i));
            }
        }

        return text.ToString();
    }

    /// <summary>FNV-1a over the characters: the same in every process, unlike string hash codes.</summary>
    public static ulong Mix(ulong hash, string text)
    {
        foreach (var c in text)
        {
            hash = (hash ^ c) * Prime;
        }

        return (hash ^ 0xff) * Prime;
    }

    public static ulong Mix(ulong hash, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ (byte)(value >> (i * 8))) * Prime;
        }

        return hash;
    }

    public static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);
}
