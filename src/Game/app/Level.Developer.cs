using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.App;

// The developer menu's requests: heard while the level object is enabled, and acted on only while a level is played.
public partial class Level
{
    /// <summary>The most bombs one request adds: a typed number is not a reason to fill the memory with bombs.</summary>
    public const int MaxDeveloperBombs = 100;

    [NonSerialized] private Action? developerWin;
    [NonSerialized] private Action? developerLose;
    [NonSerialized] private Action? developerDestroyMesh;
    [NonSerialized] private Action<BombType, int>? developerAddBomb;
    [NonSerialized] private Action<float>? developerRotate;
    [NonSerialized] private Action<bool>? developerBombsOnMesh;

    private bool IsInPlay => isLevelActive && !isLevelEnded && LevelContentHandler is not null;

    private void ListenToDeveloperRequests()
    {
        enabledEvents.Listen(developerWin ??= () => { if (IsInPlay) LevelContentHandler!.WinLevel(); },
            static h => OnShouldWinLevel += h, static h => OnShouldWinLevel -= h);
        enabledEvents.Listen(developerLose ??= () => { if (IsInPlay) LevelContentHandler!.LoseLevel(); },
            static h => OnShouldLoseLevel += h, static h => OnShouldLoseLevel -= h);
        enabledEvents.Listen(developerDestroyMesh ??= () => { if (IsInPlay) LevelContentHandler!.DestroyMesh(); },
            static h => OnShouldDestroyMesh += h, static h => OnShouldDestroyMesh -= h);
        enabledEvents.Listen(developerAddBomb ??= AddDeveloperBombs, static h => OnShouldAddBomb += h, static h => OnShouldAddBomb -= h);
        enabledEvents.Listen(developerRotate ??= angle => { if (IsInPlay) LevelContentHandler!.RotateMesh(angle); },
            static h => OnShouldRotateMesh += h, static h => OnShouldRotateMesh -= h);
        enabledEvents.Listen(developerBombsOnMesh ??= ShowBombsOnMesh,
            static h => OnDisableOrEnableBombsOnMesh += h, static h => OnDisableOrEnableBombsOnMesh -= h);
    }

    /// <summary>Bombs of the type go into the queue at once (no flight to the HUD); the catapult loads one if it is empty.</summary>
    private void AddDeveloperBombs(BombType type, int count)
    {
        if (!IsInPlay || bombPool is null) return;
        if (type == BombType.None || count <= 0)
        {
            CustomDebug.Log($"No bomb added: {count} of {type}");
            return;
        }
        bombPool.AddBombs(new BombInfo(type, Math.Min(count, MaxDeveloperBombs), BombComeInPlacement.Pool));
        RaiseBombsInfoChanged();
        LoadAfterBooster();
    }

    // The bubbles, the resting small bombs and the chains between resting bombs appear or go at once.
    private void ShowBombsOnMesh(bool show)
    {
        var c = controllers;
        if (c is null) return;
        c.boosters.SetBombsOnMeshVisible(show);
        c.stoppedBomb.RefreshSmallBombsVisibility();
        if (!show) c.bombChains.Debug_Clear();
        else if (!isLevelEnded) c.bombChains.RecalculateChains(c.stoppedBomb.StoppedBombs);
    }
}
