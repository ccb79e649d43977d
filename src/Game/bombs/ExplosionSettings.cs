namespace Prismfall.Bombs;

/// <summary>The explosion queue's timing (settings asset).</summary>
public sealed class ExplosionSettings
{
    /// <summary>Seconds before a resting bomb within reach of an explosion goes off.</summary>
    public float explosionDelay = BombWorldScale.ExplosionDelay;
    /// <summary>Seconds before a resting bomb chained to an exploding one goes off.</summary>
    public float waveDelay = BombWorldScale.WaveDelay;
}
