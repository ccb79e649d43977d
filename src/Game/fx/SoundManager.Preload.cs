using Prismfall.Controls;
using Prismfall.Framework;

namespace Prismfall.Fx;

// Every sound's asset (its template and its clip's file) made a few a frame once the first level can be played: a
// sound first played in play would otherwise read its file in that frame, and nothing before the first playable frame
// waits for them.
public partial class SoundManager
{
    /// <summary>Sounds resolved a frame while the preload runs.</summary>
    public int preloadPerFrame = 2;

    private readonly List<string> preloadKeys = new();
    private readonly Subscriptions preloadSubscriptions = new();
    private Action? shownHandler;
    private int preloadAt = -1;

    /// <summary>Whether the preload has begun (once the first catapult has shown).</summary>
    public bool IsPreloadBegun => preloadAt >= 0;

    /// <summary>Whether every sound of the containers has been resolved ahead.</summary>
    public bool IsPreloaded => preloadAt >= preloadKeys.Count && IsPreloadBegun;

    protected override void OnEnable()
    {
        base.OnEnable();
        preloadSubscriptions.Listen(shownHandler ??= BeginPreload, static h => Catapult.OnShown += h, static h => Catapult.OnShown -= h);
    }

    protected override void OnDisable()
    {
        preloadSubscriptions.Clear();
        base.OnDisable();
    }

    private void BeginPreload()
    {
        if (IsPreloadBegun) return;
        preloadKeys.Clear();
        foreach (var category in sourceDictionaryOrder) preloadKeys.AddRange(sourceDictionaries[category].Keys);
        preloadAt = 0;
    }

    protected override void Update()
    {
        base.Update();
        if (preloadAt < 0) return;
        for (int n = Math.Max(1, preloadPerFrame); n > 0 && preloadAt < preloadKeys.Count; n--)
            SoundConfigByKey(preloadKeys[preloadAt++], out _);
    }
}
