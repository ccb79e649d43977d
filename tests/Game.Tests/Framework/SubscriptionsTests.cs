/*
 * Pins the contract of Subscriptions, which runs a join at once, keeps its undo and runs the undos
 * on Clear, the latest first. After a Clear the same helper can be used again. The tests cover a
 * source that was swapped, an undo that subscribes and clears while a Clear is running, and the
 * bytes allocated on the current thread.
 */
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class SubscriptionsTests
{
    private sealed class Source
    {
        public event Action? Fired;
        public void Fire() => Fired?.Invoke();
    }

    [Fact]
    public void AnUndoLeavesTheSourceItJoinedEvenAfterTheOwnerMovedOn()
    {
        var subscriptions = new Subscriptions();
        var first = new Source();
        var second = new Source();
        int heard = 0;
        void Hear() => heard++;
        var current = first;
        // Hear joins first twice, once through Add and once through Listen. Both undos must act on
        // the source handed over here, although current points at second by the time of the Clear.
        subscriptions.Add(current, s => s.Fired += Hear, s => s.Fired -= Hear);
        subscriptions.Listen<Source, Action>(current, Hear, static (s, h) => s.Fired += h, static (s, h) => s.Fired -= h);
        current = second;
        second.Fired += Hear;
        subscriptions.Clear();
        first.Fire();
        second.Fire();
        // The 1 comes from second, which was joined by hand and not through the helper; first adds
        // 0 because both of its handlers left.
        Assert.Equal(1, heard);
        Assert.Equal(0, subscriptions.Count);
    }

    [Fact]
    public void AClearUndoesTheLatestFirstAndTheHelperServesAgainAfterIt()
    {
        var subscriptions = new Subscriptions();
        var order = new List<string>();
        subscriptions.Add(() => order.Add("join a"), () => order.Add("leave a"));
        subscriptions.Add(new Source(), _ => order.Add("join b"), _ => order.Add("leave b"));
        subscriptions.Clear();
        subscriptions.Add(new Source(), _ => order.Add("join c"), _ => order.Add("leave c"));
        subscriptions.Clear();
        Assert.Equal(["join a", "join b", "leave b", "leave a", "join c", "leave c"], order);
    }

    [Fact]
    public void AnUndoThatSubscribesAndClearsAgainUndoesOnlyWhatItAdded()
    {
        var subscriptions = new Subscriptions();
        var order = new List<string>();
        subscriptions.Add(() => order.Add("join a"), () => order.Add("leave a"));
        // This undo runs inside the outer Clear while a is still waiting. The inner Clear must
        // take c and d and leave a alone; e joins after it and has to outlast the outer Clear too.
        subscriptions.Add(() => order.Add("join b"), () =>
        {
            order.Add("leave b");
            subscriptions.Add(() => order.Add("join c"), () => order.Add("leave c"));
            subscriptions.Add(() => order.Add("join d"), () => order.Add("leave d"));
            // Two and not three: a still waits for the outer Clear, but it is not counted here.
            Assert.Equal(2, subscriptions.Count);
            subscriptions.Clear();
            subscriptions.Add(() => order.Add("join e"), () => order.Add("leave e"));
        });
        subscriptions.Clear();
        // The remaining one is e. The outer Clear went on to undo a, but not an entry that joined
        // after it had begun.
        Assert.Equal(1, subscriptions.Count);
        subscriptions.Clear();
        Assert.Equal(["join a", "join b", "leave b", "join c", "join d", "leave d", "leave c", "join e", "leave a", "leave e"], order);
        Assert.Equal(0, subscriptions.Count);
    }

    private sealed class Joins { public int Count; }

    [Fact]
    public void RoomMadeAheadServesAFirstLifeOfMixedKindsWithoutAllocatingAndUndoesEach()
    {
        var joins = new Joins();
        Action<int> hear = static _ => { };
        Action<Joins, Action<int>> join = static (j, _) => j.Count++, part = static (j, _) => j.Count--;
        Action<Action<string>> nothing = static _ => { };
        Action<string> other = static _ => { };
        // The delegates are made before the measuring starts. That matters for leave, which
        // captures joins and so needs an allocation of its own.
        Action none = static () => { }, leave = () => joins.Count--;
        // The kinds' first use in the run is not the owner's.
        var warm = new Subscriptions();
        warm.Listen(new Joins(), hear, join, part);
        warm.Listen(other, nothing, nothing);
        warm.Add(none, none);
        warm.Clear();

        // Room for the three entries below is made before the first reading, so no growth of the
        // list is charged to them.
        var subscriptions = new Subscriptions(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        subscriptions.Listen(joins, hear, join, part);
        subscriptions.Listen(other, nothing, nothing);
        subscriptions.Add(none, leave);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, joins.Count);
        subscriptions.Clear();
        Assert.Equal(0, bytes);
        // The join made it 1. Clear runs leave first, giving 0, then part, giving -1, so this
        // value shows that both undos ran.
        Assert.Equal(-1, joins.Count);
        Assert.Equal(0, subscriptions.Count);
    }

    [Fact]
    public void ALifeAfterTheFirstSubscribesAndClearsWithoutAllocating()
    {
        var subscriptions = new Subscriptions();
        var joins = new Joins();
        Action hear = static () => { };
        // Called directly and not turned into a delegate, so the local function adds nothing to
        // the measured bytes.
        void Life()
        {
            // More entries than a list's first room, so a list that lost its room would grow again.
            for (int i = 0; i < 9; i++)
                subscriptions.Listen(joins, hear, static (j, _) => j.Count++, static (j, _) => j.Count--);
            subscriptions.Clear();
        }
        // The unmeasured first life makes the list's room and the cached static lambdas; the two
        // lives after it must find both still there.
        Life();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Life();
        Life();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, joins.Count);
    }
}
