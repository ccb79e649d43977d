namespace Prismfall.Fx;

// A stand-in until its subsystem replaces it: the least of it that start-up calls.

public static class ZNVibrationManager
{
    public static void Initialize() { }
}
