namespace Prismfall.Economy;

/// <summary>A perk the player may claim once per local calendar day.</summary>
public interface IDailyBonus
{
    bool IsAvailable { get; }

    /// <summary>Grants the perk and records the claim.</summary>
    void ClaimReward();
}
