namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The cooldown keeper of last-chance offers.</summary>
public sealed class LastChanceLimiter;
