using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// A catapult animation that moves the bomb's parts while the catapult is pulled, and puts each part back in its own
/// place when the pull stops.
/// </summary>
[Serializable]
public abstract class BombPartsCatapultAnimating : BombCatapultAnimating
{
    public Transform[] transforms = [];

    private Vector3[]? defaultPositions;
    private bool isPlaying;

    public bool IsPlaying => isPlaying;

    /// <summary>The parts' own places, taken at the first initialisation; none while too few parts are authored.</summary>
    protected Vector3[]? DefaultPositions => defaultPositions;

    /// <summary>How many parts it moves; fewer authored and it stays still.</summary>
    protected virtual int PartCount => transforms.Length;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        TakeDefaultPositions();
    }

    // A copy made ahead is still as its template left it: its parts are in the places a first life would take.
    protected override void MakeAheadOn(SimpleBomb bomb) => TakeDefaultPositions();

    private void TakeDefaultPositions()
    {
        if (defaultPositions is not null || transforms.Length < PartCount) return;
        defaultPositions = new Vector3[PartCount];
        for (int i = 0; i < defaultPositions.Length; i++) defaultPositions[i] = IsUsable(transforms[i]) ? transforms[i].LocalPosition : Vector3.Zero;
    }

    public sealed override void PlayAnimation()
    {
        if (isPlaying || defaultPositions is null) return;
        isPlaying = true;
        PlayParts();
    }

    public sealed override void StopAnimation()
    {
        isPlaying = false;
        Tweens.Kill(this);
        if (defaultPositions is null) return;
        for (int i = 0; i < defaultPositions.Length; i++)
            if (IsUsable(transforms[i])) transforms[i].LocalPosition = defaultPositions[i];
    }

    /// <summary>Starts the parts' motion; its tweens are identified by this component.</summary>
    protected abstract void PlayParts();
}
