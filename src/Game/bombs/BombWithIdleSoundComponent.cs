using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>A bomb that hums (a fizzing wick, say) for as long as it exists; the loop fades out when it goes.</summary>
[Serializable]
public sealed class BombWithIdleSoundComponent : LogicBombComponent
{
    public float fadeOutDuration = 0.25f;

    private Guid idleSoundGuid;

    public Guid IdleSoundGuid => idleSoundGuid;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombLoopSound.FadeOut(ref idleSoundGuid, fadeOutDuration);
        var key = SoundsSettingsContainer.Instance.BombIdleSoundByBombType(mainBomb.BombType);
        if (!string.IsNullOrEmpty(key)) idleSoundGuid = BombLoopSound.Play(key);
    }

    public override void Deinitialize()
    {
        BombLoopSound.FadeOut(ref idleSoundGuid, fadeOutDuration);
        base.Deinitialize();
    }
}
