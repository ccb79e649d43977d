namespace Prismfall.Bombs;

/// <summary>Components that change once the bomb has passed an ability area.</summary>
public interface IPowerableComponent
{
    void EnterPowerAreaProcess();
}
