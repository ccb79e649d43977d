/*
 * Drives a figure of stars joined by chains by passing each map-object call on to its parts.
 * Initialize starts the unlit star effects, Show and Hide switch stars and chain renderers, and
 * SetVisibleEnabled does the same while also recording the flag and switching the chain
 * components. The unlit effects start by themselves only when ObjectType is FakeConstellation, so
 * an object of another kind built on this class has to start its own. The loops skip null or
 * destroyed entries, so the lists may have gaps.
 */
using System.Numerics;

namespace Prismfall.Map;

/// <summary>A decorative constellation: stars and chains with the looks of a real one and no progress.</summary>
public class FakeConstellation : GalaxyObject
{
    public List<Star> stars = new();
    public List<ChainDrawer> chains = new();

    public List<Star> Stars => stars;
    public List<ChainDrawer> Chains => chains;

    public override void Initialize()
    {
        base.Initialize();
        if (ObjectType == GalaxyObjectType.FakeConstellation) PlayStarsVfx();
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        foreach (var star in stars)
            if (star is not null && !star.IsNull()) star.Deinitialize();
    }

    /// <summary>
    /// Leaves IsVisibleEnabled and each chain's own Enabled as they were, and starts no star
    /// effect; SetVisibleEnabled covers those.
    /// </summary>
    public override void Show()
    {
        foreach (var star in stars)
            if (star is not null && !star.IsNull()) star.Show();
        SetChainRenderers(true);
    }

    public override void Hide()
    {
        foreach (var star in stars)
        {
            if (star is null || star.IsNull()) continue;
            // The running effect is stopped as well as the star hidden, so a later Show brings the
            // star back without it.
            star.StopStarEffect();
            star.Hide();
        }
        SetChainRenderers(false);
    }

    public override void SetVisibleEnabled(bool isEnabled)
    {
        base.SetVisibleEnabled(isEnabled);
        foreach (var star in stars)
        {
            if (star is null || star.IsNull()) continue;
            if (isEnabled)
            {
                star.Show();
                if (ObjectType == GalaxyObjectType.FakeConstellation) star.PlayIncompletedEffect();
            }
            else
            {
                star.StopStarEffect();
                star.Hide();
            }
        }
        // Switching a chain on draws its bands again.
        foreach (var chain in chains)
        {
            if (chain is null || chain.IsNull()) continue;
            SetChainRenderers(chain, isEnabled);
            chain.Enabled = isEnabled;
        }
    }

    public virtual void PlayStarsVfx()
    {
        foreach (var star in stars)
            if (star is not null && !star.IsNull()) star.PlayIncompletedEffect();
    }

    public void SetStarsScale(Vector3 scale)
    {
        foreach (var star in stars)
            if (star is not null && !star.IsNull()) star.SetFXScale(scale);
    }

    private void SetChainRenderers(bool isOn)
    {
        foreach (var chain in chains)
            if (chain is not null && !chain.IsNull()) SetChainRenderers(chain, isOn);
    }

    private static void SetChainRenderers(ChainDrawer chain, bool isOn)
    {
        // Band and glow are tested apart, so a chain lacking one still switches the other.
        if (chain.meshRenderer is { } band && !band.IsNull()) band.Enabled = isOn;
        if (chain.BlurRenderer is { } glow && !glow.IsNull()) glow.Enabled = isOn;
    }
}
