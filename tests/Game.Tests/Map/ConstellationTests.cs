/*
 * Checks how constellations, stars, chains and the black hole look and react once built from map
 * rows. A typical test sets the stored progress or edits the row first, builds the object through
 * the shared world, then steps the clock and reads the result. That order matters, because a
 * figure chooses its first look from the progress it finds while being built. xUnit creates a new
 * instance of the class for each test case, so the world and its progress start afresh and are
 * disposed afterwards. Waits are computed from the visual settings, so retuned timings carry
 * through to the tests.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Fx;
using Prismfall.Map;

namespace Prismfall.Game.Tests.Map;

/// <summary>Constellations, their stars and chains, and the black hole, built from map entries as the map builds them.</summary>
public sealed class ConstellationTests : IDisposable
{
    private readonly MapWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Looked up by name at each use. Progress changed through it also reaches a constellation that
    /// is already built, which the tap test relies on.
    /// </summary>
    private ConstellationData C1 => (ConstellationData)w.Find("C1")!;

    /// <summary>
    /// Gives one letter per star in star order: L when it holds a complete effect, u when it holds
    /// only an incomplete one, and a dash for neither. The complete effect is asked first, so a
    /// star holding both reads as L.
    /// </summary>
    private static string Lit(Constellation c)
        => string.Concat(c.Stars.Select(s => s.CompleteEffect is not null ? 'L' : s.IncompleteEffect is not null ? 'u' : '-'));

    /// <summary>
    /// C1 has seven stars. With C1 active at star 3, stars 0 to 2 are lit, giving LLLuuuu. With C0
    /// active the same index lights nothing, and once C1 is complete every star is lit whichever
    /// constellation is active.
    /// </summary>
    [Theory]
    [InlineData("C1", 3, false, "LLLuuuu")]
    [InlineData("C0", 3, false, "uuuuuuu")]
    [InlineData("C1", 6, true, "LLLLLLL")]
    [InlineData("C0", 6, true, "LLLLLLL")]
    public void StarsAreLitBelowTheCurrentStarOfTheActiveConstellationAndAllOfACompleteOne(string active, int star, bool complete, string pattern)
    {
        // Progress is written before the build, because the stars pick their effects while the
        // constellation is built.
        w.Library.ActiveDataName = active;
        C1.CurrentStarIndex = star;
        if (complete) C1.MarkComplete();

        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));

        Assert.Equal(pattern, Lit(c));
        // Seven stars less the current one leave six. The current star follows the stored index
        // even in the rows where another constellation is active.
        Assert.Equal(6, c.OtherStars.Count);
        Assert.DoesNotContain(c.GetStar(star), c.OtherStars);
        Assert.Same(c.GetStar(star), c.CurrentStar);
        Assert.Equal(c.GetStar(star)!.Transform.Position, c.FocusPoint);
    }

    /// <summary>
    /// Completion is marked before the build, so the chains and materials must take the end values
    /// of the animations directly instead of playing them.
    /// </summary>
    [Fact]
    public void ACompleteConstellationStartsWithItsFinishedChainsAndNoCaptionOrSound()
    {
        C1.MarkComplete();
        var s = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings;
        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));
        // Four seconds give a wrongly started completion effect time to show itself through a
        // caption or a sound.
        w.StepSeconds(4f);

        Assert.All(c.Chains, chain => Assert.Equal(s.lineScaleAnimation.endValue, chain.meshRenderer!.Transform.LocalScale));
        Assert.All(c.Chains, chain => Assert.Equal(s.lineBlurAnimation.endValue, chain.BlurRenderer!.Transform.LocalScale));
        Assert.Equal(s.endlineBeginColor, c.CreatedChainMaterial!.GetColor(MapLooks.BeginColor));
        Assert.Equal(s.gridGlowChangeColor, c.CustomBlurMaterial!.GetColor(MapLooks.GlowBeginColor));
        Assert.Equal(s.finishEndGlowAlpha, c.CustomBlurMaterial.GetFloat(MapLooks.EndAlphaFactor));
        Assert.Equal(Constellation.CreatedBlurMaterialName, c.CustomBlurMaterial.Name);
        Assert.Null(c.Caption);
        Assert.DoesNotContain(AudioKeys.InGame.CONSTELLATION_ACTIVE, w.Sounds.History);
    }

    [Fact]
    public void TheCompletionEffectPlaysItsStepsInOrderAndItsCaptionGoesAway()
    {
        var s = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings;
        // Built while still incomplete and marked afterwards, so the effect starts from the
        // unfinished look and has something to animate.
        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));
        C1.MarkComplete();
        c.PlayCompleteEffect(false);

        // The extra 0.1 s carries the clock past the delay, so the check does not hang on the
        // exact frame.
        w.StepSeconds(s.starsEffectDelay + 0.1f);
        Assert.Contains(AudioKeys.InGame.CONSTELLATION_ACTIVE, w.Sounds.History);
        Assert.All(c.Chains, chain => Assert.Single(chain.GetComponentsInChildren<ConstellationLineEffectHandler>(true)));
        // The star delay already waited is subtracted, which puts the clock at the text delay plus
        // the fade-in time plus 0.1 s, just after the caption is fully shown.
        w.StepSeconds(s.textShowDelay - s.starsEffectDelay + s.fromFadeAnimation.Time);
        // The reference is kept because the constellation clears its own caption later, and the
        // test must still ask whether the object itself is gone.
        var caption = c.Caption!;
        Assert.Equal("The Kite soars!", caption.Text);
        Assert.True(caption.Color.A > 0.9f);
        w.StepSeconds(s.toFadeAnimation.Time + 0.2f);
        Assert.Null(c.Caption);
        Assert.True(caption.IsNull());
        Assert.Equal(s.endlineEndColor, c.CreatedChainMaterial!.GetColor(MapLooks.EndColor));
        Assert.Equal(s.finishBeginGlowAlpha, c.CustomBlurMaterial!.GetFloat(MapLooks.BeginAlphaFactor));
    }

    /// <summary>
    /// Stops the effect just after the caption appears. Deinitialize must remove the caption and
    /// end the tweens, and nothing scheduled for later may still run.
    /// </summary>
    [Fact]
    public void DeinitializeDuringTheCompletionEffectStopsWhatIsLeftAndTakesTheCaptionAway()
    {
        var s = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings;
        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));
        c.PlayCompleteEffect(false);
        w.StepSeconds(s.textShowDelay + 0.1f);
        var caption = c.Caption!;
        // The glow and the number of sounds are sampled before the stop. Finding both unchanged
        // three seconds later shows that no leftover step touched the material or played a sound.
        var glow = c.CustomBlurMaterial!.GetFloat(MapLooks.BeginAlphaFactor);
        int sounds = w.Sounds.History.Count;

        c.Deinitialize();
        w.Step();

        Assert.True(caption.IsNull());
        Assert.False(Tweens.IsTweening(c));
        w.StepSeconds(3f);
        Assert.Equal(glow, c.CustomBlurMaterial.GetFloat(MapLooks.BeginAlphaFactor));
        Assert.Equal(sounds, w.Sounds.History.Count);
        Assert.All(c.Stars, star => Assert.Null(star.IncompleteEffect));
    }

    /// <summary>
    /// The stars stand 3 apart, so the band is built 3 long on its local X axis and 0.2 thick, from
    /// two triangles sharing a diagonal. Rotation then turns it towards the second star.
    /// </summary>
    [Fact]
    public void AChainBetweenStarsThreeApartIsABandThatFollowsTheSecondStar()
    {
        var entry = MapWorld.Row("Fake", 2, GalaxyObjectType.FakeConstellation);
        entry.stars[1].at = [0f, 3f];
        entry.stars[0].at = [0f, 0f];
        var fake = w.Build<FakeConstellation>(entry);
        var chain = fake.Chains[0];

        Assert.Equal(3f, chain.InitialWidth, 4);
        Assert.Equal([new(0f, 0.1f, 0f), new(3f, 0.1f, 0f), new(3f, -0.1f, 0f), new(0f, -0.1f, 0f)], chain.CurrentMesh!.Vertices);
        Assert.Equal([0, 1, 2, 2, 3, 0], chain.CurrentMesh.Triangles);
        // Turned to point from the first star to the second (straight up).
        var along = Vector3.Transform(Vector3.UnitX, chain.Transform.Rotation);
        Assert.Equal(0f, along.X, 4);
        Assert.Equal(1f, along.Y, 4);

        // Moving the second star to a distance of 6 keeps the mesh and stretches it: 6 divided by
        // the initial width of 3 gives an X scale of 2.
        fake.Stars[1].Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        chain.Reposition();
        Assert.Equal(new Vector3(2f, 1f, 1f), chain.Transform.LocalScale);
    }

    /// <summary>
    /// With both stars on one spot the initial width is 0, and a scale found by dividing by it
    /// would not be finite. The first real distance then becomes the width: at 50 apart the band is
    /// 50 long and its scale is 50 / 50 = 1.
    /// </summary>
    [Fact]
    public void StarsOnOnePlaceNeverDivideByZeroAndTheBandIsDrawnOnceTheyPart()
    {
        var entry = MapWorld.Row("Fake", 2, GalaxyObjectType.FakeConstellation);
        entry.stars[1].at = [0f, 0f];
        var fake = w.Build<FakeConstellation>(entry);
        var chain = fake.Chains[0];
        Assert.Equal(0f, chain.InitialWidth);
        chain.Reposition();
        Assert.True(float.IsFinite(chain.Transform.LocalScale.X));

        fake.Stars[1].Transform.LocalPosition = new Vector3(50f, 0f, 0f);
        chain.Reposition();
        Assert.Equal(50f, chain.InitialWidth, 3);
        Assert.Equal(Vector3.One, chain.Transform.LocalScale);
    }

    [Fact]
    public void AStarDrawsAtLeastATenthWideAndSlidesByItsScaledOffsetFromTheCurrentStar()
    {
        var entry = MapWorld.Row("C1", 7);
        // The radius is under the minimum, so the rim must be drawn at 0.1 instead of 0.05.
        entry.stars[5].radius = 0.05f;
        entry.stars[5].offset = 2f;
        C1.CurrentStarIndex = 3;
        var c = w.Build<Constellation>(entry);
        var star = c.GetStar(5)!;

        // The central vertex is left out because it does not lie on the rim, so its length says
        // nothing about the radius.
        var rim = star.meshFilter!.SharedMesh!.Vertices.Where((_, i) => i != Star.CENTRAL_VERTICE_INDEX);
        Assert.All(rim, v => Assert.Equal(0.1f, v.Length(), 4));
        // Star 5 stands 200 to the right of current star 3, and its offset of 2 doubles that to
        // 400. Animate adds this in proportion to its factor: 500 at factor 0, and 500 + 400 = 900
        // at factor 1.
        Assert.Equal(new Vector3(400f, 0f, 0f), star.MainStarOffset);
        c.Animate(0f);
        Assert.Equal(new Vector3(500f, 0f, 0f), star.Transform.LocalPosition);
        c.Animate(1f);
        Assert.Equal(new Vector3(900f, 0f, 0f), star.Transform.LocalPosition);
        Assert.Equal(1f, c.AnimateFactor);
    }

    /// <summary>
    /// A star holds on to the effect it has, so playing it again must reuse the same object instead
    /// of taking another.
    /// </summary>
    [Fact]
    public void AStarKeepsItsEffectsAcrossPlaysAndForgetsThemWhenItGivesThemBack()
    {
        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));
        var star = c.GetStar(6)!;
        var unlit = star.IncompleteEffect!;
        star.PlayIncompletedEffect();
        Assert.Same(unlit, star.IncompleteEffect);
        Assert.True(unlit.IsPlaying);

        // An effect type of None means there is nothing to create, so playing it leaves the
        // complete effect null.
        star.completedStarEffect.effectType = EffectType.None;
        star.PlayCompletedEffect();
        Assert.Null(star.CompleteEffect);

        star.Deinitialize();
        Assert.Null(star.IncompleteEffect);
        // The effect is switched off, not destroyed. The second Deinitialize has nothing left to
        // give back and must pass without throwing.
        Assert.False(unlit.GameObject.ActiveSelf);
        star.Deinitialize();
    }

    [Fact]
    public void TheCurrentStarsMarkMovesToTheNextStarAsOneCopy()
    {
        w.Library.ActiveDataName = "C1";
        C1.CurrentStarIndex = 2;
        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));
        var mark = c.GetStar(2)!.MarkEffect!;
        // The pool that made the mark counts the copies it has created, which shows whether moving
        // the mark reuses one.
        var pool = mark.GetComponent<Prismfall.Framework.PoolableObjectInfo>()!.poolReference!;
        int made = pool.MadeCount;

        for (int next = 3; next < 6; next++)
        {
            // The old star gives its mark back before the next star asks for one. In the other
            // order two marks would be out at once and the pool might have to make another.
            c.GetStar(next - 1)!.SetCurrentMark(false);
            c.GetStar(next)!.SetCurrentMark(true);
            Assert.Null(c.GetStar(next - 1)!.MarkEffect);
            Assert.True(c.GetStar(next)!.MarkEffect!.IsPlaying);
        }
        Assert.Equal(made, pool.MadeCount);
    }

    /// <summary>
    /// Black hole data handed to a constellation is dropped: the data reads as null, its three
    /// stars are unlit, and exactly one warning is logged.
    /// </summary>
    [Fact]
    public void AConstellationWithDataOfAnotherKindIsToldOnceAndDrawsUnlit()
    {
        var c = w.Build<Constellation>(MapWorld.Row("Hole", 3), w.Find("Hole"));
        Assert.Null(c.Data);
        Assert.Equal("uuu", Lit(c));
        Assert.Single(w.App.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(Constellation.WrongDataMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyACompletedConstellationAnswersATapAndTapsDuringItsAnimationAreIgnored()
    {
        var settings = DataStorage.Instance.ConstellationOnGlobalMapSettings;
        var c = w.Build<Constellation>(MapWorld.Row("C1", 7));
        c.EnableTapZone();
        // The zone already listens, but a tap does nothing while the constellation is incomplete.
        // Completion is read at the tap, so marking it after the build is enough.
        c.ConstellationTapZone!.Press();
        Assert.False(c.IsTapAnimating);

        C1.MarkComplete();
        c.ConstellationTapZone.Press();
        Assert.True(c.IsTapAnimating);
        // Halfway through its alpha animation the text is close to full strength, and by the end
        // it has faded out again.
        w.StepSeconds(settings.textAlphaAnimation.duration * 0.5f);
        Assert.True(c.constellationInfoText!.Color.A > 0.9f);
        Assert.Equal("THE KITE\n7 / 7", c.constellationInfoText.Text);
        c.ConstellationTapZone.Press();
        w.StepSeconds(settings.tapAnimationDuration);
        Assert.False(c.IsTapAnimating);
        Assert.True(c.constellationInfoText.Color.A < 0.1f);

        c.DisableTapZone();
        Assert.False(c.ConstellationTapZone.HasListeners);
    }

    [Fact]
    public void TheBlackHolesHideFactorReachesEachRendererThroughItsOwnMaterial()
    {
        // Built without initialising, so the renderers can be added first. Initialize is what
        // gives each renderer in the list its own material.
        var hole = w.Build<BlackHole>(new GalaxyMapLayout.Entry { name = "Hole", kind = GalaxyObjectType.BlackHole }, initialize: false);
        var shared = new Material(Shader.Find("Prismfall/ParticleFade"));
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("System" + i);
            go.Transform.SetParent(hole.Transform, false);
            go.AddComponent<ParticleSystem>();
            var renderer = go.GetComponent<ParticleSystemRenderer>()!;
            renderer.SharedMaterial = shared;
            hole.systemRenderers.Add(renderer);
        }
        hole.Initialize();
        hole.HideFactor = 0.75f;
        Assert.All(hole.systemRenderers, r => Assert.NotSame(shared, r.SharedMaterial));
        Assert.All(hole.systemRenderers, r => Assert.Equal(0.75f, r.SharedMaterial!.GetFloat(BlackHole.HIDE_FACTOR_NAME)));
        // The shared material keeps its 0, so hiding this black hole cannot change other objects
        // drawn with that material.
        Assert.Equal(0f, shared.GetFloat(BlackHole.HIDE_FACTOR_NAME));
    }
}
