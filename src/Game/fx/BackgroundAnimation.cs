/*
 * Passes each operation on a layer to the elements in its list, in list order, skipping null
 * entries. Initialize comes first and readies the elements; PrepareAnimation then aims their end
 * positions away from a centre, and repeated Animate calls move them as the factor changes. Show
 * and Hide switch the elements' objects on and off, whatever the factor.
 */
using System.Numerics;
using Prismfall.App;

namespace Prismfall.Fx;

/// <summary>A background layer: its elements driven together by one factor, shown, hidden and prepared as one.</summary>
public class BackgroundAnimation : Behaviour, IAnimatable, IShowable, IAnimationPreparable
{
    public BackgroundType backgroundType;
    public List<AnimateObject> animateObjects = new();

    public BackgroundType BackgroundType => backgroundType;
    public IReadOnlyList<AnimateObject> Objects => animateObjects;
    public Vector3 InitialLocalPosition { get; private set; }

    /// <summary>A stored value; <see cref="Animate"/> does not update it.</summary>
    public virtual float AnimateFactor { get; set; }

    public void Initialize()
    {
        Transform.LocalScale = Vector3.One;
        Animate(0f);
        foreach (var element in animateObjects)
            if (!element.IsNull()) element.Initialize();
        // This switches off the renderers but leaves the objects active, so a later Show, which
        // only activates objects, does not bring the graphics back.
        if (!CameraManager.IsBackgroundEnabled) DisableObjects();
    }

    public virtual void Animate(float factor)
    {
        foreach (var element in animateObjects)
            if (!element.IsNull()) element.Animate(factor);
    }

    public virtual void Show()
    {
        foreach (var element in animateObjects)
            if (!element.IsNull()) element.Show();
    }

    public void Hide()
    {
        foreach (var element in animateObjects)
            if (!element.IsNull()) element.Hide();
    }

    /// <summary>
    /// Call it after Initialize, which sets each element's end position to the authored offset, and
    /// before the Animate calls that should use the new direction.
    /// </summary>
    public virtual void PrepareAnimation(Vector3 pos)
    {
        foreach (var element in animateObjects)
            if (!element.IsNull()) element.PrepareAnimation(pos);
    }

    public void DisableObjects()
    {
        foreach (var element in animateObjects)
            if (!element.IsNull()) element.DisableGraphic();
    }

    /// <summary>
    /// Stores the position at the moment of the call; until then InitialLocalPosition is zero.
    /// </summary>
    public void SetupInitialPosition() => InitialLocalPosition = Transform.LocalPosition;

    /// <summary>Lists every element under the layer (an authoring aid).</summary>
    public void FillAnimatedObjects() => animateObjects = new List<AnimateObject>(GetComponentsInChildren<AnimateObject>(true));
}
