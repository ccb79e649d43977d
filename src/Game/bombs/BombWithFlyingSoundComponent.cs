using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The whoosh of a bomb in flight: a loop from its launch that fades out when the bomb goes.</summary>
[Serializable]
public sealed class BombWithFlyingSoundComponent : LogicBombComponent
{
    public float fadeOutDuration = 0.25f;

    private Guid flyingSoundGuid;

    public Guid FlyingSoundGuid => flyingSoundGuid;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombLoopSound.FadeOut(ref flyingSoundGuid, fadeOutDuration);
        SubscribeToOwnShot();
    }

    public override void Deinitialize()
    {
        BombLoopSound.FadeOut(ref flyingSoundGuid, fadeOutDuration);
        base.Deinitialize();
    }

    protected override void OnOwnShot(Vector2 _)
    {
        if (mainBomb is null || flyingSoundGuid != Guid.Empty) return;
        var key = SoundsSettingsContainer.Instance.BombFlyingSoundByBombType(mainBomb.BombType);
        flyingSoundGuid = BombLoopSound.Play(key);
    }
}
