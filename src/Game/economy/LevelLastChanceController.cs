using System.Numerics;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class LevelLastChanceController
{
    public static event Action<Vector3, FreeBombInfo>? OnShouldAddFreeBomb;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    internal static void RaiseFreeBomb(Vector3 position, FreeBombInfo info) => OnShouldAddFreeBomb?.Invoke(position, info);
}
