using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

// The steps the mesh-side transitions share; each behaves the same wherever it appears.
public abstract partial class TransitionBase
{
    /// <summary>The wait before the star effect over the picture, whatever the records say.</summary>
    public const float StarShineDelay = 0.35f;

    /// <summary>The followers entering a level adds: the three star fields (kept after the play) and the global background.</summary>
    protected TransformFollower? tf0, tf1, tf2, globalBack;
    protected Vector3 prevGlobalBackPos;

    /// <summary>The star fields follow the current object one for one, the global background at nine tenths.</summary>
    protected void SetFollowers()
    {
        var m = map;
        var current = currentObject;
        if (m is null || m.IsNull() || current is null || current.IsNull()) return;
        tf0 = Follow(m.FrontEffectHandler, current.Transform, 1f);
        tf1 = Follow(m.FrontSmallEffectHandler, current.Transform, 1f);
        tf2 = Follow(m.MiddleEffectHandler, current.Transform, 1f);
        if (globalBackgroundAnimation is { } global && !global.IsNull())
        {
            prevGlobalBackPos = global.Transform.Position;
            globalBack = Follow(global, current.Transform, 0.9f);
        }
    }

    /// <summary>Entering: the global background stops following and goes back to where it was.</summary>
    protected void ResetFollowersEntering()
    {
        if (globalBack is null || globalBack.IsNull()) return;
        globalBack.Reset();
        if (globalBackgroundAnimation is { } global && !global.IsNull()) global.Transform.Position = prevGlobalBackPos;
        EngineObject.Destroy(globalBack);
        globalBack = null;
    }

    /// <summary>
    /// Entering: the backgrounds are made ready round the target's focus; the target's local position that brings the
    /// picture, as it stands now, onto that focus.
    /// </summary>
    protected Vector3 BeginEntering(GalaxyObject target, MeshDeformation mesh, Vector3 focus)
    {
        PrepareBackgroundsEntering(focus);
        var offset = mesh.Transform.Position - focus;
        return target.Transform.LocalPosition + new Vector3(offset.X, offset.Y, 0f);
    }

    /// <summary>Entering's last step: the touches back, the global background home and hidden, then the callback.</summary>
    protected void FinishEntering()
    {
        TouchesOn();
        ResetFollowersEntering();
        if (globalBackgroundAnimation is { } global && !global.IsNull()) global.Hide();
        Finish();
    }

    /// <summary>Leaving: one follower comes off each star field (an entering transition added it).</summary>
    protected void ResetFollowersLeaving()
    {
        var m = map;
        if (m is null || m.IsNull()) return;
        RemoveOneFollower(m.FrontEffectHandler);
        RemoveOneFollower(m.FrontSmallEffectHandler);
        RemoveOneFollower(m.MiddleEffectHandler);
    }

    // A destroyed follower is skipped by the next look-up at once, so each call takes exactly one.
    private static void RemoveOneFollower(Component? effect)
    {
        if (effect is null || effect.IsNull()) return;
        var follower = effect.GameObject.GetComponent<TransformFollower>();
        if (follower is null) return;
        follower.Reset();
        EngineObject.Destroy(follower);
    }

    /// <summary>The other constellations' star effects scale and their stars and chains fade (in or out by the records).</summary>
    protected void HideOtherConstellations()
    {
        var m = map;
        var record = currentSettings;
        if (m is null || m.IsNull() || record is null) return;
        var others = m.AllConstellationsWithoutActive;
        PlayTween(record.otherConstellationsScale, s =>
        {
            foreach (var c in others)
                if (!c.IsNull()) c.SetStarsFXScale(s);
        }, m);
        PlayTween(record.otherConstellationsAlpha, a =>
        {
            float held = Math.Clamp(a, 0f, 1f);
            foreach (var c in others)
            {
                if (c.IsNull()) continue;
                c.StarsColor = c.StarsColor.WithAlpha(c.InitialStarsAlpha * held);
                c.ChainsColor?.Animate(a);
                c.BlurChainsColor?.Animate(a);
            }
        }, m);
    }

    protected void ShowOtherConstellations() => HideOtherConstellations();

    /// <summary>Entering: every other object spreads away from the current one (0 to 1).</summary>
    protected void OtherConstellationsOffsetEntering()
    {
        var m = map;
        var record = currentSettings;
        var current = currentObject;
        if (m is null || m.IsNull() || record is null || current is null || current.IsNull()) return;
        var others = m.AllWithoutCurrent;
        var point = current.Transform.Position;
        var offset = record.otherConstellationsOffet;
        foreach (var o in others)
            o.MeshPositionScaler = new ScalePositionHandler(o.Transform, point, offset.beginValue, offset.endValue, o.OffsetMultiplier, ScalePositionHandler.MultipliedFactor.None);
        ScaleOthers(offset, others, 0f, 1f);
    }

    /// <summary>
    /// Leaving: the other objects come back (1 to 0) by the scalers the entering play gave them. An object without one
    /// (a restart after a loss enters without a transition) stays where it is.
    /// </summary>
    protected void OtherConstellationsOffsetLeaving()
    {
        var m = map;
        var record = currentSettings;
        if (m is null || m.IsNull() || record is null) return;
        var others = new List<GalaxyObject>();
        foreach (var o in m.AllWithoutCurrent)
            if (o.MeshPositionScaler is not null) others.Add(o);
        ScaleOthers(record.otherConstellationsOffet, others, 1f, 0f);
    }

    /// <summary>After a leaving play the other objects' scalers are spent: a later leaving must not use them again.</summary>
    protected void ForgetMeshScalers()
    {
        var m = map;
        if (m is null || m.IsNull()) return;
        foreach (var o in m.GalaxyObjects)
            if (!o.IsNull()) o.MeshPositionScaler = null;
    }

    private void ScaleOthers(CommonAnimation timing, List<GalaxyObject> others, float from, float to)
    {
        void Apply(float f)
        {
            foreach (var o in others)
                if (!o.IsNull()) o.MeshPositionScaler?.Scale(f);
        }
        Apply(from);
        float factor = from;
        PlayTween(timing, () => factor, f => { factor = f; Apply(f); }, to, map);
    }

    /// <summary>After a moment, the star effect in the current object's star (or the black hole itself).</summary>
    protected void CreateSingleStarVfxInMesh()
    {
        var current = currentObject;
        if (current is null || current.IsNull()) return;
        var star = current.ScaledTransform;
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            if (star.GameObject.IsNull()) return;
            var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(ParticleSystemKeys.FX_TRANSFORM_STAR_IN_MESH, false, Vector3.Zero, Quaternion.Identity, star, TransformMode.Local, true);
            if (effect is null) return;
            effect.Transform.LocalScale = Vector3.One;
            effect.Play(true, true);
        }, StarShineDelay, false);
    }

    /// <summary>The level's picture shows (once the zoom has grown it a little).</summary>
    protected void ShowMeshSoon()
    {
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            if (currentLevel?.LevelContentHandler is Field.LevelMeshHandler handler) handler.AffectMeshVisibility(true);
        }, 0.1f, false);
    }

    /// <summary>The black hole's main effect fades in over a fixed second; untagged, it runs to its end even when the play is cut short.</summary>
    protected static void FadeBlackHoleIn(BlackHole hole)
        => Tweens.Value(0f, 1f, BlackHoleOutTransition.FadeInSeconds, a => EffectAlpha.Set(hole.MainVfxHandler, a)).SetTarget(hole);

    /// <summary>The black hole's own look by the record, when the current object is the black hole.</summary>
    protected void PlayBlackHoleLook(BlackHoleTransitionSettings.BlackHoleTransition? record)
    {
        if (currentObject is not BlackHole hole || hole.IsNull() || record is null) return;
        PlayTween(record.blackHoleHideFactor, f => hole.HideFactor = f, hole);
        if (hole.VfxRoot is { } root)
        {
            PlayTween(record.blackHoleScale, s => root.LocalScale = s, root);
            PlayTween(record.blackHoleVfx, a => EffectAlpha.Set(hole.MainVfxHandler, a), hole);
            PlayTween(record.blackHoleOffset, p => root.LocalPosition = p, root);
        }
        else PlayTween(record.blackHoleVfx, a => EffectAlpha.Set(hole.MainVfxHandler, a), hole);
    }

    private Transform? meshParent;
    private Vector3 meshWorldPosition;
    private bool meshRiding;

    /// <summary>The picture rides the anchor from now; its own parent and place are kept for the end.</summary>
    protected void RideMeshOn(MeshDeformation mesh, Transform anchor)
    {
        meshParent = mesh.Transform.Parent;
        meshWorldPosition = mesh.Transform.Position;
        mesh.Transform.SetParent(anchor, false);
        mesh.Transform.LocalPosition = Vector3.Zero;
        meshRiding = true;
    }

    /// <summary>The picture back under its own parent, at its own place.</summary>
    protected void EndMeshRide()
    {
        var mesh = currentMeshDeformation;
        if (!meshRiding || mesh is null || mesh.IsNull()) return;
        meshRiding = false;
        mesh.Transform.SetParent(meshParent is not null && !meshParent.GameObject.IsNull() ? meshParent : null, true);
        mesh.Transform.Position = meshWorldPosition;
    }

    /// <summary>
    /// Touches off and the picture's colliders off while it moves: nothing may hit it on the way, and a picture growing
    /// or shrinking would have every triangle's shape rebuilt each frame. The level's greeting turns them on again.
    /// </summary>
    protected void TakePictureOutOfPlay(MeshDeformation? mesh)
    {
        TouchesOff();
        if (mesh is not null && !mesh.IsNull()) mesh.AffectMeshColliders(false);
    }

    /// <summary>Cut short: every tween at its end, no step left and no callback; touches come back.</summary>
    protected void CompleteAndStop()
    {
        Tweens.Complete(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        Stop();
    }

    /// <summary>Entering: the global background about the focus, the level's background shown from nothing.</summary>
    protected void PrepareBackgroundsEntering(Vector3 focus)
    {
        globalBackgroundAnimation?.PrepareAnimation(focus);
        if (ingameBackgroundAnimation is { } ingame && !ingame.IsNull())
        {
            ingame.Show();
            ingame.Animate(0f);
        }
    }

    /// <summary>
    /// Entering, around the zoom itself: the level's background rides from the object to the map's centre, the star
    /// fields and backgrounds run, the picture shows, the other objects fade and spread, and the sound plays.
    /// </summary>
    protected void PlayEnteringSurroundings(ConstellationTransitionSettings.MeshTransition record, GalaxyObject from)
    {
        if (ingameBackgroundAnimation is { } background && !background.IsNull() && map is not null)
        {
            var bt = background.Transform;
            PlayTween(record.meshPosition, () => from.FocusPoint, p => bt.Position = p, map.CenterPoint, bt);
        }
        RunVfxAnimation(record.frontStarsScale, record.middleStarsScale, record.frontSmallStarScale, record.frontStarsAlpha);
        RunBackgroundAnimation(true, record.globalBackground, record.ingameBackground);
        ShowMeshSoon();
        HideOtherConstellations();
        OtherConstellationsOffsetEntering();
        SoundManager.InstanceIfExist?.PlaySound(AudioKeys.InGame.CONSTALLATION_TO_STAR5, false, false);
    }

    /// <summary>Leaving, around the zoom itself: the map's background returns, the other objects come back, the sound plays.</summary>
    protected void PlayLeavingSurroundings(ConstellationTransitionSettings.MeshTransition record)
    {
        RunBackgroundAnimation(false, record.globalBackground, record.ingameBackground);
        ShowOtherConstellations();
        OtherConstellationsOffsetLeaving();
        SoundManager.InstanceIfExist?.PlaySound(AudioKeys.InGame.MESH_TO_CONSTELLATION3, false, false);
    }

    /// <summary>The end of a play that took the picture out: the picture home, the star fields about the centre again, the play's followers and scalers gone, touches back.</summary>
    protected void FinishLeaving()
    {
        EndMeshRide();
        ingameBackgroundAnimation?.Hide();
        if (map is not null && !map.IsNull()) ChangeStarsVfxAnchors(map.CenterPoint);
        ResetFollowersLeaving();
        ForgetMeshScalers();
        TouchesOn();
        Finish();
    }

    /// <summary>
    /// The constellation's own look by the record: its stars spread (entering) or gather, its chains, glow and stars
    /// fade, and its other stars grow or shrink.
    /// </summary>
    protected void PlayConstellationLook(Constellation constellation, ConstellationTransitionSettings.MeshTransition record, bool entering)
    {
        float from = entering ? 0f : 1f, to = entering ? 1f : 0f;
        float spread = from;
        PlayTween(record.singleStarsOffset, () => spread, f => { spread = f; constellation.Animate(f); }, to, constellation);
        if (constellation.ChainsColor is { } chains) PlayTween(record.chainsAlpha, chains.Animate, constellation);
        if (constellation.BlurChainsColor is { } glow) PlayTween(record.chainsAlpha, glow.Animate, constellation);
        PlayTween(record.starsAlpha, a => constellation.StarsColor = constellation.StarsColor.WithAlpha(a), constellation);
        PlayTween(record.starsScale, constellation.SetStarsFXScale, constellation);
        float grow = from;
        var others = constellation.OtherStars;
        PlayTween(record.singleStarsScale, () => grow, f =>
        {
            grow = f;
            foreach (var star in others)
                if (!star.IsNull()) star.Scale(f);
        }, to, constellation);
    }

    private static TransformFollower? Follow(Component? component, Transform target, float multiplier)
    {
        if (component is null || component.IsNull()) return null;
        var follower = component.GameObject.AddComponent<TransformFollower>();
        follower.Initialize(target, multiplier);
        return follower;
    }
}
