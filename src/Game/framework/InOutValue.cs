namespace Prismfall.Framework;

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
