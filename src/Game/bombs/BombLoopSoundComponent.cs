namespace Prismfall.Bombs;

/// <summary>A bomb's loop sound, held by its id and faded out when the bomb goes (or starts a new life).</summary>
[Serializable]
public abstract class BombLoopSoundComponent : LogicBombComponent
{
    public float fadeOutDuration = 0.25f;

    private Guid soundGuid;

    protected Guid SoundGuid => soundGuid;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        BombLoopSound.FadeOut(ref soundGuid, fadeOutDuration);
    }

    public override void Deinitialize()
    {
        BombLoopSound.FadeOut(ref soundGuid, fadeOutDuration);
        base.Deinitialize();
    }

    /// <summary>Starts the loop of <paramref name="key"/>; an empty key plays nothing.</summary>
    protected void PlayLoop(string? key)
    {
        if (!string.IsNullOrEmpty(key)) soundGuid = BombLoopSound.Play(key);
    }
}
