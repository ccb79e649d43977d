using System.Numerics;

namespace Prismfall.Framework;

/// <summary>Two authored bounds; nothing keeps min ≤ max, users read them as they are.</summary>
[Serializable]
public class MinMaxValue<T>
{
    public T minValue = default!;
    public T maxValue = default!;

    public MinMaxValue() { }

    public MinMaxValue(T min, T max)
    {
        minValue = min;
        maxValue = max;
    }

    public MinMaxValue(MinMaxValue<T>? other)
    {
        if (other is null) return;
        minValue = other.minValue;
        maxValue = other.maxValue;
    }

    public T MinValue => minValue;
    public T MaxValue => maxValue;
}

[Serializable]
public class MinMaxFloat : MinMaxValue<float>
{
    public MinMaxFloat() { }
    public MinMaxFloat(float min, float max) : base(min, max) { }
    public MinMaxFloat(MinMaxFloat? other) : base(other) { }

    public static MinMaxFloat DefaultValue => new(0f, 0f);

    /// <summary>Both ends included.</summary>
    public bool IsValueBetween(float value) => minValue <= value && value <= maxValue;
}

[Serializable]
public class MinMaxVector2 : MinMaxValue<Vector2>
{
    public MinMaxVector2() { }
    public MinMaxVector2(Vector2 min, Vector2 max) : base(min, max) { }
    public MinMaxVector2(MinMaxVector2 other) : base(other ?? throw new ArgumentNullException(nameof(other))) { }

    public static MinMaxVector2 DefaultValue => new(Vector2.Zero, Vector2.Zero);
}

[Serializable]
public class MinMaxVector3 : MinMaxValue<Vector3>
{
    public MinMaxVector3() { }
    public MinMaxVector3(Vector3 min, Vector3 max) : base(min, max) { }
    public MinMaxVector3(MinMaxVector3? other) : base(other) { }

    public static MinMaxVector3 DefaultValue => new(Vector3.Zero, Vector3.Zero);
}

/// <summary>The value for the appearing phase and the one for the disappearing phase.</summary>
[Serializable]
public class InOutValue<T>
{
    public T inValue = default!;
    public T outValue = default!;

    public InOutValue() { }

    public InOutValue(T inValue, T outValue)
    {
        this.inValue = inValue;
        this.outValue = outValue;
    }

    public T InValue => inValue;
    public T OutValue => outValue;
}

/// <summary>A level element's settings record together with the scene object built from it.</summary>
[Serializable]
public class InfoAndInstanceContainer<T1, T2>
{
    public T1 Info;
    public T2 Instance;

    public InfoAndInstanceContainer(T1 info, T2 instance)
    {
        Info = info;
        Instance = instance;
    }
}

/// <summary>
/// Weighted random choice. Draws r in [1, total] and takes the first element whose running total reaches it, so each
/// element's chance is its weight over the total and a weight of 0 is never picked (all weights 0: the first).
/// </summary>
public class RandomCollection<T>
{
    private readonly IReadOnlyList<T>? sourceCollection;
    private readonly int[]? summuryWeights;
    private readonly int summuryWeight;
    private readonly bool isDataCorrect;

    public RandomCollection(IReadOnlyList<T>? collection, int[]? weights)
    {
        if (collection is null || weights is null || weights.Length != collection.Count || weights.Length == 0) return;
        sourceCollection = collection;
        summuryWeights = new int[weights.Length];
        long total = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            // A negative weight would make the running totals fall; it counts as 0.
            total += Math.Max(0, weights[i]);
            summuryWeights[i] = (int)Math.Min(total, int.MaxValue);
        }
        summuryWeight = summuryWeights[^1];
        isDataCorrect = true;
    }

    public bool IsDataCorrect => isDataCorrect;

    public T? RandomObject
    {
        get
        {
            if (!isDataCorrect) return default;
            if (summuryWeight <= 0) return sourceCollection![0];
            int r = GameRandom.Range(1, summuryWeight + 1);
            return sourceCollection![IndexFor(r)];
        }
    }

    /// <summary>The element a draw of r (1 .. total) selects.</summary>
    internal int IndexFor(int r)
    {
        for (int i = 0; i < summuryWeights!.Length; i++)
            if (summuryWeights[i] >= r) return i;
        return summuryWeights.Length - 1;
    }
}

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

public static class Palette
{
    public static readonly Color WhiteTransparent = new(1f, 1f, 1f, 0f);
    public static readonly Color LightColor = new(0.89f, 0.886f, 0.945f, 1f);
}

[Serializable]
public class MatchValueByAspectContainer
{
    public float aspect;
    public float matchValue;
    public string comment = "";
}
