/*
 * Checks that EventList runs its actions in the order they were added, whatever one of them does.
 * A failure goes to the handler passed to Invoke, or is held until the rest have run and then
 * thrown. Changes made to the list during an Invoke take effect from the next one.
 */
using HouseEscape.Engine.Events;

namespace HouseEscape.Engine.Tests.Core;

public class EventListTests
{
    [Fact]
    public void FiresInOrderAndAThrowingActionDoesNotStopTheRest()
    {
        var fired = new List<int>();
        var list = new EventList();
        list.Add(() => fired.Add(1));
        list.Add(() => throw new InvalidOperationException("first"));
        list.Add(() => fired.Add(3));
        list.Add(() => throw new InvalidOperationException("second"));
        list.Add(() => fired.Add(5));

        var errors = new List<string>();
        list.Invoke(e => errors.Add(e.Message));
        Assert.Equal([1, 3, 5], fired);
        Assert.Equal(["first", "second"], errors);

        // Without a handler every action still runs, then the first failure reaches the caller.
        fired.Clear();
        var thrown = Assert.Throws<InvalidOperationException>(() => list.Invoke());
        Assert.Equal("first", thrown.Message);
        Assert.Equal([1, 3, 5], fired);
    }

    [Fact]
    public void AnActionThatChangesTheListDoesNotSkipOrRepeatOthersThisTime()
    {
        var fired = new List<string>();
        var list = new EventList();
        Action? self = null;
        self = () =>
        {
            fired.Add("a");
            list.Remove(self!);
            list.Add(() => fired.Add("added"));
        };
        list.Add(self);
        list.Add(() => fired.Add("b"));
        // The first pass still reaches "b" although "a" removed itself, and leaves out the new
        // action. The second pass runs "b" and then "added", since additions go to the end.
        list.Invoke();
        Assert.Equal(["a", "b"], fired);

        fired.Clear();
        list.Invoke();
        Assert.Equal(["b", "added"], fired);
    }
}
