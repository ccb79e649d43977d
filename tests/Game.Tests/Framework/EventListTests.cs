using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

/// <summary>A list-kept event behaves as a multicast delegate would, changes during a raise included.</summary>
public sealed class EventListTests
{
    private readonly List<string> heard = new();
    private readonly EventList<Action<int>> list = new();

    private void A(int n) => heard.Add("a" + n);
    private void B(int n) => heard.Add("b" + n);

    [Fact]
    public void HandlersRunInOrderAndALeaveTakesTheLastEqualOne()
    {
        list.Add(A);
        list.Add(B);
        list.Add(A);
        list.Raise(1);
        list.Remove(A);
        list.Raise(2);
        list.Remove(B);
        list.Remove(B); // not there any more: nothing
        list.Raise(3);
        Assert.Equal(["a1", "b1", "a1", "a2", "b2", "a3"], heard);
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("join")]
    [InlineData("clear")]
    public void ARaiseRunsTheSubscribersThereWereWhenItBegan(string change)
    {
        void Changer(int n)
        {
            heard.Add("c" + n);
            if (n != 1) return;
            switch (change)
            {
                case "leave": list.Remove(B); break;
                case "join": list.Add(A); break;
                default: list.Clear(); break;
            }
        }
        list.Add(Changer);
        list.Add(B);
        list.Raise(1);
        list.Raise(2);
        string[] expected = change switch
        {
            "leave" => ["c1", "b1", "c2"],
            "join" => ["c1", "b1", "c2", "b2", "a2"],
            _ => ["c1", "b1"],
        };
        Assert.Equal(expected, heard);
    }

    /// <summary>
    /// A handler that leaves while it is raised and joins again for the next time (the catapult's shot): after the first
    /// time the list moves between two arrays and makes nothing; leaves before and after a raise inside the raise still
    /// leave every raise its own subscribers.
    /// </summary>
    [Fact]
    public void LeavingDuringARaiseMakesNothingOnceItHasHappenedAndEveryRaiseKeepsItsSubscribers()
    {
        var calls = new List<int>(16);
        Action<int> leaver = null!;
        leaver = n =>
        {
            calls.Add(n);
            list.Remove(leaver);
        };
        Action<int> other = n => calls.Add(-n);
        long made = 0;
        for (int round = 1; round <= 4; round++)
        {
            list.Add(leaver);
            list.Add(other);
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Raise(round);
            if (round >= 3) made += GC.GetAllocatedBytesForCurrentThread() - before;
            list.Remove(other);
        }
        Assert.Equal(0, made);
        Assert.Equal([1, -1, 2, -2, 3, -3, 4, -4], calls);

        void Outer(int n)
        {
            heard.Add("o" + n);
            if (n != 1) return;
            list.Remove(A);
            list.Raise(2);
            list.Remove(B);
            list.Raise(3);
        }
        list.Add(Outer);
        list.Add(A);
        list.Add(B);
        list.Raise(1);
        list.Raise(4);
        Assert.Equal(["o1", "o2", "b2", "o3", "a1", "b1", "o4"], heard);
    }

    [Fact]
    public void ARaiseInsideARaiseSeesTheListAsItIsThen()
    {
        void Outer(int n)
        {
            heard.Add("o" + n);
            if (n == 1)
            {
                list.Remove(B);
                list.Raise(2);
            }
        }
        list.Add(Outer);
        list.Add(B);
        list.Raise(1);
        Assert.Equal(["o1", "o2", "b1"], heard);
    }

    private static event Action<int>? Plain;

    // Owners made ahead promise their joins: that many join later, and one leaves in the middle of a raise, without
    // the list growing; an event kept as a plain multicast is joined and left again, so nothing stays subscribed.
    [Fact]
    public void PromisedJoinsFindTheirRoomAndAPlainEventKeepsNoSubscriber()
    {
        const int Owners = 40;
        Action<Action<int>> join = h => list.Add(h), leave = h => list.Remove(h);
        int raised = 0;
        var handlers = Enumerable.Range(0, Owners).Select(_ => new Action<int>(n => raised++)).ToArray();
        Action<int> leaver = n => { if (n == 1) list.Remove(handlers[0]); };
        foreach (var h in handlers.Append(leaver)) EventListRoom.MakeFor(h, join, leave);
        Assert.Equal(0, list.Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var h in handlers) list.Add(h);
        list.Add(leaver);
        list.Raise(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Owners, raised);
        Assert.Equal(0, bytes);

        EventListRoom.MakeFor<Action<int>>(A, static h => Plain += h, static h => Plain -= h);
        Assert.Empty(heard);
        Assert.Null(Plain);
    }
}
