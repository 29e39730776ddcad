using System.Numerics;
using static HouseEscape.Game.Scenes.Level.LevelLandmarks;

namespace HouseEscape.Game.Autoplay;

/// <summary>
/// The bot's map of the house: the landmarks' waypoints and links as a graph, routes between
/// them, and which door a leg of a route passes. Rooms come from the landmarks' floors.
/// </summary>
public sealed class NavigationGraph
{
    // How far from a leg's start the walker may be and still be on that leg.
    private const float LegStartRadius = 0.6f;

    private readonly Dictionary<string, string?> previous = new();
    private readonly Queue<string> queue = new();
    private readonly List<string> route = new();

    /// <summary>
    /// Fills <paramref name="path"/> with the points to walk from <paramref name="from"/>: the
    /// waypoints from the nearest one in the walker's room to <paramref name="via"/>, then
    /// <paramref name="destination"/>.
    /// </summary>
    public void Plan(Vector3 from, string via, Vector3 destination, List<Vector3> path)
    {
        path.Clear();
        Route(NearestInRoom(from), via);
        foreach (var name in route)
        {
            path.Add(Waypoints[name]);
        }

        path.Add(destination);

        // Skip the first waypoint when already past it towards the second.
        if (path.Count >= 2 && (path[1] - from).Length() < (path[1] - path[0]).Length() && RoomAt(path[1]) == RoomAt(from))
        {
            path.RemoveAt(0);
        }
    }

    /// <summary>The name of the door on the leg from <paramref name="from"/> to the waypoint <paramref name="to"/>, if any.</summary>
    public static string? DoorOnLeg(Vector3 from, Vector3 to)
    {
        for (var i = 0; i < Links.Count; i++)
        {
            var (a, b, doorName) = Links[i];
            if (doorName is null)
            {
                continue;
            }

            var pa = Waypoints[a];
            var pb = Waypoints[b];
            var forward = Near(from, pa, LegStartRadius) && Near(to, pb, 0.01f);
            var backward = Near(from, pb, LegStartRadius) && Near(to, pa, 0.01f);
            if (forward || backward)
            {
                return doorName;
            }
        }

        return null;
    }

    /// <summary>The waypoint nearest to <paramref name="position"/> among those in the same room.</summary>
    public static string NearestInRoom(Vector3 position)
    {
        var room = RoomAt(position);
        string? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (name, point) in Waypoints)
        {
            var d = (point - position).Length();
            if (RoomAt(point) == room && d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }

        return best ?? Porch;
    }

    private static bool Near(Vector3 a, Vector3 b, float radius) => (a - b).Length() <= radius;

    // Breadth first: the house is small and every link costs about the same.
    private void Route(string start, string goal)
    {
        previous.Clear();
        queue.Clear();
        route.Clear();
        previous[start] = null;
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node == goal)
            {
                break;
            }

            foreach (var (a, b, _) in Links)
            {
                var other = a == node ? b : b == node ? a : null;
                if (other is not null && !previous.ContainsKey(other))
                {
                    previous[other] = node;
                    queue.Enqueue(other);
                }
            }
        }

        for (string? n = previous.ContainsKey(goal) ? goal : start; n is not null; n = previous[n])
        {
            route.Insert(0, n);
        }
    }
}
