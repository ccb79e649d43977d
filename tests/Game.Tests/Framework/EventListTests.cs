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
}
