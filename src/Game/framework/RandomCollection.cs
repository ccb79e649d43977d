namespace Prismfall.Framework;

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
