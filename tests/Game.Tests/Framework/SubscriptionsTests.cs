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
        subscriptions.Add(current, s => s.Fired += Hear, s => s.Fired -= Hear);
        subscriptions.Listen<Source, Action>(current, Hear, static (s, h) => s.Fired += h, static (s, h) => s.Fired -= h);
        current = second;
        second.Fired += Hear;
        subscriptions.Clear();
        first.Fire();
        second.Fire();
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
}
