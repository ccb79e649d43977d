namespace Prismfall.Map;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The zoom from the map into its current object; played at once it only sets scale and parallax.</summary>
public sealed class FromMapTransition
{
    private Action? finish;

    public void Initialize(Action? finishCallback) => finish = finishCallback;

    public void Play(bool isImmediately)
    {
        var f = finish;
        finish = null;
        f?.Invoke();
    }
}
