using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The whoosh of a bomb in flight: a loop from its launch that fades out when the bomb goes.</summary>
[Serializable]
public sealed class BombWithFlyingSoundComponent : BombLoopSoundComponent
{
    public Guid FlyingSoundGuid => SoundGuid;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        SubscribeToOwnShot();
    }

    protected override void OnOwnShot(Vector2 _)
    {
        if (mainBomb is null || SoundGuid != Guid.Empty) return;
        PlayLoop(SoundsSettingsContainer.Instance.BombFlyingSoundByBombType(mainBomb.BombType));
    }
}
