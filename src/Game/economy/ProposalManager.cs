using Prismfall.Framework;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that start-up calls.

/// <summary>Offers and gifts. Until the daily gift exists, none is ever due.</summary>
public partial class ProposalManager : SingletonMonoBehaviour<ProposalManager>
{
    public virtual bool IsDailyGiftAvailable { get; set; }

    public BombBeforeLevelController BombBeforeLevelController { get; } = new();
}
