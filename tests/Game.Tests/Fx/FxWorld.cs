using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Fx;

/// <summary>A headless world with the effects subsystem's content and managers, over a data folder of its own.</summary>
public sealed class FxWorld : IDisposable
{
    private readonly TempDataFolder data = new();

    public FxWorld()
    {
        Host = new HeadlessHost();
        FxContent.Register();
        SortingLayerKeys.Define();
        Effects = ParticleSystemManager.Instance;
    }

    public HeadlessHost Host { get; }
    public ParticleSystemManager Effects { get; }

    /// <summary>A parent at a place of its own, for effects placed in its space.</summary>
    public Transform Parent(string name = "Owner") => new GameObject(name).Transform;

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
    }
}
