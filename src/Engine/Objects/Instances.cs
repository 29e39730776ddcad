namespace HouseEscape.Engine.Objects;

/// <summary>
/// The live components of one kind in a run, in the order they joined: what a "the one X" accessor
/// reads. Members join when created and leave when destroyed, so the accessor never names a
/// destroyed one and the next in line takes over without a search. Kept as run state:
/// <c>world.State.Get&lt;Instances&lt;T&gt;&gt;()</c>.
/// </summary>
public sealed class Instances<T>
    where T : class
{
    private readonly List<T> members = new();

    /// <summary>The earliest still alive, or null.</summary>
    public T? First
    {
        get
        {
            for (var i = 0; i < members.Count; i++)
            {
                if (IsLive(members[i]))
                {
                    return members[i];
                }
            }

            return null;
        }
    }

    /// <summary>The latest still alive, or null.</summary>
    public T? Newest
    {
        get
        {
            for (var i = members.Count - 1; i >= 0; i--)
            {
                if (IsLive(members[i]))
                {
                    return members[i];
                }
            }

            return null;
        }
    }

    public void Join(T member)
    {
        if (!members.Contains(member))
        {
            members.Add(member);
        }
    }

    public void Leave(T member) => members.Remove(member);

    private static bool IsLive(T member) => member is not Component c || !c.IsDestroyed;
}
