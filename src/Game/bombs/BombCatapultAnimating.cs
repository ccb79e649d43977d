namespace Prismfall.Bombs;

/// <summary>
/// The base of the small idle animations bombs show while the player pulls the catapult: every live bomb with one
/// plays it from the start of a pull and stops it, its parts back at rest, when the pull ends or the bomb goes.
/// </summary>
[Serializable]
public class BombCatapultAnimating : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<bool>? draggingHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref draggingHandler, Dragging);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        var drag = Level?.Catapult?.dragController;
        if (drag.IsAlive()) Listen(drag!, draggingHandler ??= Dragging, BombJoins.CatapultDragging);
    }

    protected internal override void MakeRoomOn(Controls.Catapult catapult)
    {
        if (catapult.dragController.IsAlive()) RoomOn(catapult.dragController!, ref draggingHandler, Dragging, BombJoins.CatapultDragging);
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        StopAnimation();
    }

    public virtual void PlayAnimation() { }

    public virtual void StopAnimation() { }

    private void Dragging(bool isDragging)
    {
        if (isDragging) PlayAnimation();
        else StopAnimation();
    }

    private protected static bool IsUsable(Transform? t) => t.IsAlive();
}
