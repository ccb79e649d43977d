/*
 * Checks how the layered backgrounds of the map and the levels animate, and how one transform
 * follows another. The single-element tests build an AnimateObject through Element, give it one
 * factor and read back scale, local position and alpha. The layer tests instantiate authored
 * templates, from the content registry for a level type or from Resources for the map, and call
 * Initialize before Animate. The follower tests move a target, or hand an effect back to its pool,
 * and look at what the TransformFollower does next. xUnit builds the class anew for each test, so
 * only static state has to be put back in Dispose.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

public sealed class BackgroundTests : IDisposable
{
    private readonly FxWorld w = new();

    public void Dispose()
    {
        // The switch is static and outlives the test that turns it off. Left at false, it would
        // make later tests initialise layers whose renderers are disabled.
        CameraManager.IsBackgroundEnabled = true;
        w.Dispose();
    }

    /// <summary>
    /// Builds an element whose values run on straight lines: scale 1 to 3, local y 0 to 100 with x
    /// held at 10, alpha 1 to 0. Initialize comes after the graphic and the ranges are set, because
    /// an element that was not initialised ignores its colour.
    /// </summary>
    private static AnimateObject Element(AnimationCurve? alphaCurve = null)
    {
        var go = new GameObject("Element");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = Color.White;
        var element = go.AddComponent<AnimateObject>();
        element.scalableTransform = go.Transform;
        element.scaleBeginValue = Vector3.One;
        element.scaleEndValue = new Vector3(3f);
        element.beginPositionLocalOffset = new Vector3(10f, 0f, 0f);
        element.endPositionLocalOffset = new Vector3(10f, 100f, 0f);
        element.transparentGraphic = sprite;
        element.alphaBeginValue = 1f;
        element.alphaEndValue = 0f;
        // With null here the factor itself drives the alpha; a curve replaces it for the alpha
        // only.
        element.alphaCurve = alphaCurve;
        element.Initialize();
        return element;
    }

    /// <summary>
    /// Expected values are begin + (end - begin) * factor. For 1.5 that gives scale 1 + 2 * 1.5 =
    /// 4, y 0 + 100 * 1.5 = 150 and alpha 1 - 1.5 = -0.5, so a clamp anywhere on the way would
    /// break the last row.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f, 0f, 1f)]
    [InlineData(1f, 3f, 10f, 100f, 0f)]
    [InlineData(0.5f, 2f, 10f, 50f, 0.5f)]
    // Outside 0..1 it goes on along the same lines.
    [InlineData(1.5f, 4f, 10f, 150f, -0.5f)]
    public void OneFactorDrivesScalePlaceAndAlphaWithoutClamping(float factor, float scale, float x, float y, float alpha)
    {
        var element = Element();
        element.Animate(factor);
        // Vectors can be compared exactly because the factors 0, 0.5, 1 and 1.5 and their products
        // here have exact float values.
        Assert.Equal(new Vector3(scale), element.Transform.LocalScale);
        Assert.Equal(new Vector3(x, y, 0f), element.Transform.LocalPosition);
        Assert.Equal(alpha, element.transparentGraphic!.Color.A, 0.0001f);
    }

    /// <summary>
    /// The curve gives 0.25 at every time, so alpha is 1 + (0 - 1) * 0.25 = 0.75 even at factor 1,
    /// where the bare factor would give 0. The position still reaches y = 100, which shows that the
    /// curve is not applied to the movement.
    /// </summary>
    [Fact]
    public void ACurveTakesThePlaceOfTheFactor()
    {
        var element = Element(AnimationCurve.Constant(0f, 1f, 0.25f));
        element.Animate(1f);
        Assert.Equal(0.75f, element.transparentGraphic!.Color.A, 0.0001f);
        Assert.Equal(new Vector3(10f, 100f, 0f), element.Transform.LocalPosition);
    }

    [Fact]
    public void TheRadialEndKeepsTheAuthoredDistanceAndStaysInTheScreenPlane()
    {
        var element = Element();
        element.Transform.Position = new Vector3(30f, 40f, 500f);
        // The argument is the centre the element flies away from. The z of 500 must not enter the
        // length: in the plane the distance is 50, which gives 30 / 50 and 40 / 50 as direction.
        element.PrepareAnimation(Vector3.Zero);
        // Direction (0.6, 0.8) whatever the depth; the authored offset is 100 long.
        Assert.Equal(new Vector3(10f + 60f, 80f, 0f), element.EndPosition);

        // Here the element and the centre differ only in depth, so the planar direction has zero
        // length. The end then falls back to the begin offset, where normalising a zero vector
        // would give NaN positions.
        element.Transform.Position = new Vector3(5f, 5f, 0f);
        element.PrepareAnimation(new Vector3(5f, 5f, -300f));
        Assert.Equal(element.beginPositionLocalOffset, element.EndPosition);
    }

    /// <summary>
    /// Without Initialize and without a graphic there is nothing to hold a colour, so the setter
    /// has to drop the red quietly and the getter has to answer white.
    /// </summary>
    [Fact]
    public void AnElementNeverInitialisedReadsWhiteAndIgnoresColour()
    {
        var go = new GameObject("Raw");
        var element = go.AddComponent<AnimateObject>();
        element.Color = Color.Red;
        Assert.Equal(Color.White, element.Color);
    }

    /// <summary>
    /// Both quads start from one shared material. If Initialize kept using it, fading the first
    /// would take the second and the shared material down to alpha 0 as well.
    /// </summary>
    [Fact]
    public void EachElementFadesItsOwnMaterialCopy()
    {
        var shared = new Material(Shader.Unlit);
        AnimateObject Make()
        {
            var go = new GameObject("Quad");
            var element = go.AddComponent<AnimateObject>();
            element.meshRenderer = go.AddComponent<MeshRenderer>();
            element.meshRenderer.SharedMaterial = shared;
            element.alphaBeginValue = 1f;
            element.Initialize();
            return element;
        }
        var a = Make();
        var b = Make();
        // Make leaves alphaEndValue at its default, and the check after this call expects alpha 0
        // at factor 1.
        a.Animate(1f);
        Assert.Equal(0f, a.Color.A);
        Assert.Equal(1f, b.Color.A);
        Assert.Equal(1f, shared.Color.A);
    }

    /// <summary>
    /// Runs once for each level background type. Initialize alone must leave the layer in its
    /// factor 0 pose, and Animate(1) must bring it to the authored end.
    /// </summary>
    [Theory]
    [InlineData(BackgroundType.Violet)]
    [InlineData(BackgroundType.Blue)]
    [InlineData(BackgroundType.Green)]
    public void EveryLevelBackgroundComesFromTheContentRegistryAndOpensOutOfItsCentre(BackgroundType type)
    {
        var template = ContentStorage.Instance!.PrefabByType(type);
        Assert.NotNull(template);
        var layer = EngineObject.Instantiate(template!).GetComponent<BackgroundAnimation>()!;
        Assert.Equal(type, layer.BackgroundType);
        layer.Initialize();
        // The count also guards the loops below, which would pass without checking anything on an
        // empty list.
        Assert.True(layer.Objects.Count > 20);
        foreach (var element in layer.Objects)
        {
            Assert.Equal(element.beginPositionLocalOffset, element.Transform.LocalPosition);
            // Elements drawn by a mesh have no transparentGraphic and are passed over here; the
            // gradient test looks at their alpha.
            if (element.transparentGraphic is { } sprite) Assert.Equal(0f, sprite.Color.A, 0.001f);
        }
        layer.Animate(1f);
        foreach (var element in layer.Objects)
        {
            Assert.Equal(element.endPositionLocalOffset, element.Transform.LocalPosition);
            if (element.transparentGraphic is { } sprite) Assert.Equal(element.alphaEndValue, sprite.Color.A, 0.001f);
        }
        // The star fields over a level are the map's: the layer has none of its own.
        Assert.Empty(layer.GetComponentsInChildren<EffectsCreator>(true));
    }

    // The gradient under a layer is one big quad: while a level's layer is still small it must be all but unseen
    // (its dark rim read as a box around the star), and the map's must be gone once a level's stands and back before
    // the level's has left (a won level's view went black, then the map's gradient came in one frame).
    [Theory]
    [InlineData(BackgroundType.Violet, 0f, 0f, 0f)]
    [InlineData(BackgroundType.Violet, 0.5f, 0f, 0.1f)]
    [InlineData(BackgroundType.Violet, 1f, 1f, 1f)]
    [InlineData(BackgroundType.None, 0f, 1f, 1f)]
    [InlineData(BackgroundType.None, 0.5f, 0.9f, 1f)]
    [InlineData(BackgroundType.None, 1f, 0f, 0f)]
    public void ALayersGradientIsOnlySeenWhenTheLayerNearlyStands(BackgroundType type, float factor, float least, float most)
    {
        // None selects the map's layer here, which is loaded by its Resources path; the other
        // types are looked up in the registry.
        var template = type == BackgroundType.None ? Resources.Load<GameObject>(BackgroundContent.GlobalPath) : ContentStorage.Instance!.PrefabByType(type);
        var layer = EngineObject.Instantiate(template!).GetComponent<BackgroundAnimation>()!;
        layer.Initialize();
        layer.Animate(factor);
        // Single throws unless exactly one element has a mesh renderer, so this line also holds
        // the layer to one gradient quad.
        var gradient = layer.Objects.Single(o => o.meshRenderer is not null);
        // The bounds are inclusive and widened by 0.001. Halfway through, a level's gradient may
        // reach at most 0.1 while the map's must still have at least 0.9, so the two hardly show
        // at equal strength.
        Assert.InRange(gradient.Color.A, least - 0.001f, most + 0.001f);
    }

    [Fact]
    public void TheMapsLayerRestsAtItsStartWithItsOwnFarStarsPlaying()
    {
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>(BackgroundContent.GlobalPath)!).GetComponent<BackgroundAnimation>()!;
        layer.Initialize();
        // Animate is not called, so the begin alphas read here come from Initialize alone.
        foreach (var element in layer.Objects)
            if (element.transparentGraphic is { } sprite) Assert.Equal(element.alphaBeginValue, sprite.Color.A, 0.001f);
        // The test never calls Play: after thirty steps the star fields must be running on their
        // own.
        w.Host.Step(30);
        var stars = layer.GetComponentsInChildren<ParticleSystemHandler>();
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void WithBackgroundsOffTheLayerStaysActiveButDrawsNothing()
    {
        // The switch has to be off before Initialize runs, as that is the call whose result is
        // checked.
        CameraManager.IsBackgroundEnabled = false;
        var layer = EngineObject.Instantiate(Resources.Load<GameObject>(BackgroundContent.GlobalPath)!).GetComponent<BackgroundAnimation>()!;
        layer.Initialize();
        foreach (var element in layer.Objects)
        {
            // Hiding is done on the renderers, so the objects themselves stay active in the
            // hierarchy.
            Assert.True(element.GameObject.ActiveInHierarchy);
            // An element lacking this kind of renderer yields null, which the fallback turns into
            // false, so only renderers that exist are really checked.
            Assert.False(element.transparentGraphic?.Enabled ?? false);
            Assert.False(element.meshRenderer?.Enabled ?? false);
        }
    }

    [Fact]
    public void AFollowerMovesByItsShareOfTheTargetsMoveInTheScreenPlane()
    {
        var target = new GameObject("Target").Transform;
        var follower = new GameObject("Follower").AddComponent<TransformFollower>();
        follower.Transform.Position = new Vector3(0f, 0f, 7f);
        // The target's position at this call is the zero point of the movement. With a share of
        // 0.5, a move of (100, -40, 300) becomes (50, -20), and the follower keeps its own z of 7.
        follower.Initialize(target, 0.5f);
        target.Position = new Vector3(100f, -40f, 300f);
        w.Host.Step();
        Assert.Equal(new Vector3(50f, -20f, 7f), follower.Transform.Position);
        // Reset lets go of the target without undoing the movement: the target's way back to zero
        // leaves the follower at (50, -20, 7).
        follower.Reset();
        target.Position = Vector3.Zero;
        w.Host.Step();
        Assert.Equal(new Vector3(50f, -20f, 7f), follower.Transform.Position);
        // A null target is accepted and means that nothing is followed.
        follower.Initialize(null, 1f);
        Assert.False(follower.IsFollowing);
    }

    // A warp follows the map in every zoom: its follower stays on the pooled copy instead of being made anew each time.
    [Fact]
    public void AnEffectGivenBackKeepsItsFollowerAtRestForItsNextPlay()
    {
        var effect = w.Effects.CreateSystem(ParticleSystemKeys.FX_WARP, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        var follower = TransformFollower.On(effect.GameObject);
        follower.Initialize(new GameObject("Map").Transform, 0.3f);
        ParticleSystemPoolHelper.ReturnToPool(effect);
        // Returning the effect must detach the follower but not destroy it, so the component is
        // still alive and merely idle.
        Assert.False(follower.IsNull());
        Assert.False(follower.IsFollowing);

        var again = w.Effects.CreateSystem(ParticleSystemKeys.FX_WARP, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Same(effect, again);
        // On finds the component already on the object instead of adding a second one, which the
        // count below confirms.
        Assert.Same(follower, TransformFollower.On(again.GameObject));
        Assert.Single(again.GetComponents<TransformFollower>());
    }
}
