using Prismfall.App;

namespace Prismfall.Field;

// Showing, restoring, fading and the finale of the picture as a whole.
public sealed partial class MeshDeformation
{
    /// <summary>Gathers the triangles into their places, at once or flying in.</summary>
    public void ShowMesh(bool immediately, Action? finishedCallback)
    {
        IsMeshVisible = true;
        if (meshVisualAfterLevelController is { } visuals) visuals.Show(immediately, finishedCallback);
        else finishedCallback?.Invoke();
    }

    /// <summary>The finale of a won picture; the callback runs when the picture has shrunk away.</summary>
    public void PlayMeshBrokeEffect(Action? finishedCallback, Prismfall.Map.GlobalMap? map = null)
    {
        if (meshVisualAfterLevelController is { } visuals) visuals.PlayMeshBrokeEffect(finishedCallback, map);
        else finishedCallback?.Invoke();
    }

    /// <summary>Puts every missing triangle back (after a loss), flying in unless immediate; the stars shrink away first.</summary>
    public void RestoreMesh(bool immediately, Action? finishedCallback)
    {
        nodeStarsHandler?.DisappearAllEffects();
        if (meshVisualAfterLevelController is { } visuals) visuals.Restore(immediately, finishedCallback);
        else
        {
            AddMissingTriangles();
            finishedCallback?.Invoke();
        }
    }

    /// <summary>The level ended: the grid gets the lines the live triangles leave.</summary>
    public void LevelEnded() => meshGridRenderer?.UpdateMeshGrid(currenteMeshTriangles);

    /// <summary>Fades the grid away and clears it, and forgets its edges at once so each can be drawn again.</summary>
    public void HideGrid()
    {
        if (meshGridRenderer is null) return;
        meshGridRenderer.HideGrid();
        meshGridRenderer.ClearGridInfo();
    }

    public void Fade() => PlayAlphaAnimation((visualSettings ?? DataStorage.Instance.MeshVisualSettingsData).FadeAnimation, false);

    public void ShowFromFade() => PlayAlphaAnimation((visualSettings ?? DataStorage.Instance.MeshVisualSettingsData).FromFadeAnimation, false);

    /// <summary>The material's alpha to the animation's end: at once, or tweened from its begin value, identified by this picture.</summary>
    public void PlayAlphaAnimation(Fx.AlphaAnimation? animation, bool immediately)
    {
        var mat = createdTrianglesMaterial;
        if (mat is null || animation is null) return;
        alphaSetter ??= a => { if (createdTrianglesMaterial is { } m) m.Color = m.Color.WithAlpha(a); };
        if (immediately) alphaSetter(animation.endValue);
        else animation.Play(alphaSetter, this);
    }
}
