namespace Prismfall.Framework;

/// <summary>
/// Plays, stops, resets and speeds up every effect under an object. Only particle systems exist as such effects;
/// the engine has no frame-animation component, so there is nothing else to drive.
/// </summary>
public static class GameObjectAnimationExtension
{
    public static void PlayFX(this GameObject go)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Play(false);
    }

    public static void StopFX(this GameObject go, bool cleanup)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
            ps.Stop(false, cleanup ? ParticleSystemStopBehavior.StopEmittingAndClear : ParticleSystemStopBehavior.StopEmitting);
    }

    public static void ResetFX(this GameObject go)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            ps.Clear(false);
            ps.Play(false);
        }
    }

    public static void ResetAnimationToStart(this GameObject go) { }

    public static void SpeedFX(this GameObject go, float speed)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Main.SimulationSpeed = speed;
    }
}
