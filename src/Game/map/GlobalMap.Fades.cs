/*
 * Switches or animates every object in galaxyObjects at once. ShowAllConstellations and
 * HideAllConstellations act immediately, while FadeAllConstellations and
 * ShowFromFadeAllConstellations start alpha and scale animations taken from
 * ConstellationVisualSettings. Constellations and the black hole run on separate animations, so
 * each can have its own timing. The callbacks run after the starting call has returned, so they
 * check again that their targets still exist.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Map;

// The whole map fading out and back (around the gems and settings screens), every tween identified by the map.
public partial class GlobalMap
{
    public void ShowAllConstellations()
    {
        foreach (var galaxyObject in galaxyObjects)
            if (!galaxyObject.IsNull()) galaxyObject.Show();
    }

    public void HideAllConstellations()
    {
        foreach (var galaxyObject in galaxyObjects)
            if (!galaxyObject.IsNull()) galaxyObject.Hide();
    }

    public void FadeAllConstellations()
    {
        var v = DataStorage.Instance.ConstellationVisualSettings;
        PlayAlphaAnimation(v.FadeAnimation, v.fadeBlackHoleAnimation);
        PlayBlackHoleScaleAnimation(v.scaleOutBlackHoleAnimation);
        PlayStarsScaleAnimation(v.ScaleOutStarsAnimation);
    }

    public void ShowFromFadeAllConstellations()
    {
        var v = DataStorage.Instance.ConstellationVisualSettings;
        PlayAlphaAnimation(v.FromFadeAnimation, v.fromFadeBlackHoleAnimation);
        PlayStarsScaleAnimation(v.ScaleInStarsAnimation);
        PlayBlackHoleScaleAnimation(v.scaleInBlackHoleAnimation);
    }

    /// <summary>The constellations' chains and stars take one value; the black hole's hide factor and stars' alpha the other.</summary>
    public void PlayAlphaAnimation(AlphaAnimation constellationAnimation, AlphaAnimation blackHoleAnimation)
    {
        // The list is walked again at each step, so objects that have gone are passed over. A
        // value of 0.5 goes to both chain colours and becomes the stars' alpha, their other colour
        // channels staying as they are.
        constellationAnimation.Play(value =>
        {
            foreach (var galaxyObject in galaxyObjects)
            {
                if (galaxyObject.IsNull() || galaxyObject is not Constellation c) continue;
                c.ChainsColor?.Animate(value);
                c.BlurChainsColor?.Animate(value);
                c.StarsColor = c.StarsColor.WithAlpha(value);
            }
        }, this);
        // The constellations' animation has already started here, so a map without a black hole
        // still fades the rest.
        if (BlackHoleObject is not { } hole) return;
        blackHoleAnimation.Play(value =>
        {
            if (hole.IsNull()) return;
            hole.HideFactor = value;
            foreach (var system in hole.StarsSystemRenderers) EffectAlpha.Set(system, value);
        }, this);
    }

    public void PlayBlackHoleScaleAnimation(ScaleAnimation animation)
    {
        // Does nothing when there is no black hole or it has no background effects transform; only
        // that transform is scaled, not the whole object.
        if (BlackHoleObject?.BackbroundEffectsTransform is not { } t) return;
        animation.Play(scale => { if (!t.GameObject.IsNull()) t.LocalScale = scale; }, this);
    }

    public void PlayStarsScaleAnimation(ScaleAnimation animation)
    {
        // The constellations are gathered once at the start, so one added to the map during the
        // animation is not scaled. Both the declared type and the class must match.
        var constellations = new List<Constellation>();
        foreach (var galaxyObject in galaxyObjects)
            if (!galaxyObject.IsNull() && galaxyObject.ObjectType == GalaxyObjectType.Constellation && galaxyObject is Constellation c) constellations.Add(c);
        animation.Play(scale =>
        {
            foreach (var c in constellations)
                if (!c.IsNull()) c.SetStarsFXScale(scale);
        }, this);
    }

    /// <summary>The map's black hole, when it has one.</summary>
    public BlackHole? BlackHoleObject
    {
        // Searches the list at each ask and returns the first live match, so callers keep the
        // result in a local for their callbacks.
        get
        {
            foreach (var galaxyObject in galaxyObjects)
                if (!galaxyObject.IsNull() && galaxyObject.ObjectType == GalaxyObjectType.BlackHole && galaxyObject is BlackHole hole) return hole;
            return null;
        }
    }
}
