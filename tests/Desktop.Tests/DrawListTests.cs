/*
 * Checks the order DrawList gives its items after Sort: opaque ones nearest first, then flat
 * opaque ones, then translucent ones farthest first. Each test adds numbered items out of order,
 * sorts, and compares the numbers read back, along with OpaqueCount.
 */
using HouseEscape.Desktop.Rendering;

namespace HouseEscape.Desktop.Tests;

public class DrawListTests
{
    private static int[] Order(DrawList list)
    {
        var items = new int[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            items[i] = list[i];
        }

        return items;
    }

    [Fact]
    public void OpaqueNearestFirstThenFloorsThenTranslucentFarthestFirst()
    {
        var list = new DrawList();
        // Added shuffled; items named by where they should land.
        list.AddTranslucent(7, 1f);
        list.AddOpaque(2, 9f);
        // Nearer than three of the walls, yet expected after the one at 50: being flat outranks
        // distance.
        list.AddOpaque(4, 0.5f, flat: true); // a floor under the eye is still drawn after the walls
        list.AddTranslucent(6, 4f);
        list.AddOpaque(0, 0f);
        list.AddOpaque(5, 30f, flat: true);
        // The farthest translucent item, so 105 lands at index 6 and moves items 6 and 7 to
        // indexes 7 and 8.
        list.AddTranslucent(5 + 100, 20f);
        list.AddOpaque(1, 2.5f);
        list.AddOpaque(3, 50f);
        list.Sort();

        Assert.Equal([0, 1, 2, 3, 4, 5, 105, 6, 7], Order(list));
        // Floors count as opaque: four walls and two floors.
        Assert.Equal(6, list.OpaqueCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ADistanceThatIsNotFiniteGoesLastInItsGroup(float bad)
    {
        var list = new DrawList();
        // Compared as plain numbers, negative infinity would come first among the opaque items and
        // positive infinity first among the translucent ones; both must still end their group.
        list.AddOpaque(1, bad);
        list.AddOpaque(0, 3f);
        list.AddOpaque(3, bad, flat: true);
        list.AddOpaque(2, 1f, flat: true);
        list.AddTranslucent(5, bad);
        list.AddTranslucent(4, 2f);
        list.Sort();

        Assert.Equal([0, 1, 2, 3, 4, 5], Order(list));
        Assert.Equal(4, list.OpaqueCount);
    }

    [Fact]
    public void GrowsPastItsCapacityAndStartsEmptyAfterClear()
    {
        var list = new DrawList(capacity: 4);
        for (var i = 0; i < 1000; i++)
        {
            // Distances fall from 999 to 0, so the sort has to reverse the whole list.
            list.AddOpaque(999 - i, 999 - i);
        }

        list.Sort();
        Assert.Equal(Enumerable.Range(0, 1000), Order(list));
        Assert.Equal(1000, list.OpaqueCount);

        list.Clear();
        list.AddTranslucent(1, 1f);
        list.Sort();
        Assert.Equal([1], Order(list));
        Assert.Equal(0, list.OpaqueCount);
    }
}
