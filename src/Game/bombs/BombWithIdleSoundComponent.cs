using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>A bomb that hums (a fizzing wick, say) for as long as it exists; the loop fades out when it goes.</summary>
[Serializable]
public sealed class BombWithIdleSoundComponent : BombLoopSoundComponent
{
    public Guid IdleSoundGuid => SoundGuid;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        PlayLoop(SoundsSettingsContainer.Instance.BombIdleSoundByBombType(mainBomb.BombType));
    }
}
