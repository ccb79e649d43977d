/*
 * Holds a bomb type and count, one red by default, and hands both out together through out
 * parameters.
 */
namespace Prismfall.Bombs;

/// <summary>The default free bomb (settings asset).</summary>
public class FreeBombDefaultSettings
{
    public BombType freeBombType = BombType.Red;
    public int freeBombsCount = 1;

    public void InitializeParameters(out BombType defaultFreeBombType, out int defaultFreeBombsCount)
    {
        defaultFreeBombType = freeBombType;
        defaultFreeBombsCount = freeBombsCount;
    }
}
