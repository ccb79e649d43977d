using Prismfall.Framework;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that start-up calls.

public class AdvertisingManager : SingletonMonoBehaviour<AdvertisingManager>
{
    public bool IsInitialized { get; private set; }

    public virtual void Initialize() => IsInitialized = true;
}
