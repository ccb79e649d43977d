/*
 * Draws from a fixed run of consecutive integers, filtering out the recent picks held in a short
 * history before each draw.
 */
namespace Prismfall.Framework;

/// <summary>Random integers from a set, never repeating any of the last <c>stackSize</c> picks.</summary>
public class StackRandomizer
{
    private readonly int stackSize;
    private readonly List<int> objects = new();
    private readonly List<int> stack = new();
    private readonly List<int> copyArray = new();

    public StackRandomizer(int count, int stackSize) : this(0, count, stackSize) { }

    public StackRandomizer(int startValue, int count, int stackSize)
    {
        for (int i = 0; i < count; i++) objects.Add(startValue + i);
        // Capped at count - 1 so that one candidate is always left: 3 values with a stackSize of 5
        // hold back 2. With a count of 0, GetRandomIndex throws.
        this.stackSize = stackSize < count ? stackSize : count - 1;
    }

    public int GetRandomIndex()
    {
        copyArray.Clear();
        foreach (var o in objects) if (!stack.Contains(o)) copyArray.Add(o);
        if (copyArray.Count == 0) copyArray.AddRange(objects);
        int pick = copyArray[GameRandom.Range(0, copyArray.Count)];
        stack.Add(pick);
        while (stack.Count > Math.Max(stackSize, 0)) stack.RemoveAt(0);
        return pick;
    }
}
