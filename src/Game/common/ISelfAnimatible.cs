namespace Prismfall.Common;

/// <summary>How a scene root shows and hides; each callback must be called exactly once.</summary>
public interface ISelfAnimatible
{
    void AnimateIn(Action? onCompleted, object? data);

    void AnimateOut(Action? onCompleted);
}
