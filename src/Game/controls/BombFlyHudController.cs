using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Controls;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>Bomb images that fly to the bomb buttons; here they land at once.</summary>
public sealed class BombFlyHudController
{
    private readonly List<BoosterBombView> images = new();

    public static event Action<Prismfall.Fx.ParticleSystemHandler>? OnEffectStartPlaying;

    public float DelayBetweenBombs => 0.15f;
    public int FlyingCount => images.Count;

    public void Initialize() => images.Clear();

    public BoosterBombView? SpawnBomb(BombType bombType, Vector3 position)
    {
        var parent = LevelsManager.InstanceIfExist?.Transform;
        var view = ContentManager.InstanceIfExist?.CreateBombSprite(bombType, position, Quaternion.Identity, parent);
        if (view is null)
        {
            var go = new GameObject("BombImage");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            view = go.AddComponent<BoosterBombView>();
            view.bombType = bombType;
        }
        images.Add(view);
        return view;
    }

    public FlyToHudSequence MoveToHud(List<BoosterBombView> flyImages, Prismfall.UI.GuiBombsInWorldPostionController? controller, bool isFreeBombBooster,
        Action onOneItemCompleted)
        => new(this, new List<BoosterBombView>(flyImages), onOneItemCompleted);

    public void ExplodeAllBoosters() { }

    public void ClearFlyBombs()
    {
        foreach (var image in images)
            if (image.IsAlive()) EngineObject.Destroy(image.GameObject);
        images.Clear();
    }

    internal void Land(BoosterBombView image)
    {
        images.Remove(image);
        if (image.IsAlive()) EngineObject.Destroy(image.GameObject);
    }

    internal static void RaiseEffect(Prismfall.Fx.ParticleSystemHandler h) => OnEffectStartPlaying?.Invoke(h);
}
