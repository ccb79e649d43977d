namespace Prismfall.Framework;

/// <summary>Components that want to hear when their object leaves or enters a pool.</summary>
public interface IPoolCallback
{
    void OnCreateFromPool();
    void OnReturnToPool();
    void OnPop();
    void OnPush();
}

