namespace Prismfall.Economy;

/// <summary>Draws the bombs offered in a level.</summary>
public interface IBombsPackGeneratable
{
    void GeneratePack();
}
