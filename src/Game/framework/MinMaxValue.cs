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

