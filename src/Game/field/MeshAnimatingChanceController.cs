namespace Prismfall.Field;

/// <summary>Draws, once per damage, how many of its triangles may fly off; the rest burst.</summary>
public sealed class MeshAnimatingChanceController
{
    private readonly List<MeshAnimatingChanceSettings.Data> chanceData;
    private readonly float[] summedArray;
    private readonly float summedWeight;

    public MeshAnimatingChanceController(MeshAnimatingChanceSettings? settings)
    {
        chanceData = settings?.chanceDataList ?? new List<MeshAnimatingChanceSettings.Data>();
        summedArray = new float[chanceData.Count];
        float sum = 0f;
        for (int i = 0; i < chanceData.Count; i++)
        {
            sum += chanceData[i]?.weigth ?? 0f;
            summedArray[i] = sum;
        }
        summedWeight = sum;
    }

    /// <summary>The largest count any row lets fly.</summary>
    public int MostFliers
    {
        get
        {
            int most = 0;
            foreach (var row in chanceData)
                if (row is not null && row.triangles > most) most = row.triangles;
            return most;
        }
    }

    /// <summary>
    /// The drawn row's <c>triangles</c> (a weighted pick over the running sums); -1 when no row qualifies, which
    /// lets none fly.
    /// </summary>
    public int AnimatedTrianglesCount => CountFor(GameRandom.Range(0f, summedWeight));

    /// <summary>The row for a draw <paramref name="r"/> in 0..total weight: the first whose running sum reaches it.</summary>
    public int CountFor(float r)
    {
        for (int i = 0; i < summedArray.Length; i++)
            if (summedArray[i] >= r) return chanceData[i]?.triangles ?? -1;
        return -1;
    }
}
