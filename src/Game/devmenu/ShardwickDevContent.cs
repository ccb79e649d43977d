using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Economy;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Map;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;
using Prismfall.UI;
using Prismfall.UI.Screens;

namespace Prismfall.Devmenu;

/// <summary>
/// The game's developer menu: the visual switches, gems, the stored settings' reset, the level's requests (win,
/// lose, destroy the picture, extra bombs, a quarter turn), the level jump, the endless stage's bomb pool, the daily
/// gift, the background, and the desktop's tools (offline, the service panels, the latest analytics events). The
/// switches start as the game does and are static values of the classes they govern; only the bomb-pool switch is
/// stored.
/// </summary>
public sealed class ShardwickDevContent : DevContent
{
    public const string DebugBombPoolKey = "is_debug_second_bomb_pool_available";
    public const float angleToRotateMesh = 90f;
    /// <summary>One hundredth of the largest 32-bit whole number: pressed again and again it reaches the wallet's ceiling.</summary>
    public const int GemsToAdd = 21474836;

    private BombType bombTypeToAdd = BombType.None;

    /// <summary>While on, every level takes its endless-stage bomb pool; kept in the stored settings.</summary>
    public static bool ShouldUseDebugBombPool
    {
        get => CustomPlayerPrefs.GetBool(DebugBombPoolKey, false);
        set => CustomPlayerPrefs.SetBool(DebugBombPoolKey, value, false);
    }

    /// <summary>The type the "BOMB TO ADD" request asks for.</summary>
    public BombType BombTypeToAdd => bombTypeToAdd;

    public ShardwickDevContent() : base(UnlockAll, EnableOrDisableUI, ["White"], 0, ChangeBack, Color.White, ShowSolidBack)
    {
        AddSeparator("UI")
            .AddTumblerWidget("ShowDebugButton", true, HideOrShowDebugButton)
            .AddTumblerWidget("Announcers", true, EnableOrDisableAnnouncer)
            .AddButtonWidget("Add gems", "ADD", AddGems)
            .AddButtonWidget("Reset gems", "RESET", ResetGems)
            .AddButtonWidget("Reset prefs", "RESET", ResetPrefs)
            .AddTumblerWidget("Mesh fly away", true, EnableOrDisableMeshFlyAway)
            .AddTumblerWidget("Mesh destroy vfx", true, EnableOrDisableDestroyVfx)
            .AddTumblerWidget("Bomb destroy vfx", true, EnableOrDisableBombDestroyVfx)
            .AddTumblerWidget("Bonus bombs", true, EnableOrDisableBonusBombs)
            .AddSeparator("Level settings")
            .AddButtonWidget("Win level", "WIN", WinLevel)
            .AddButtonWidget("Lose level", "LOSE", LoseLevel)
            .AddButtonWidget("Win level(destroy mesh)", "WIN", WinLevelAndDestroyMesh)
            .AddInputWidget("Level end Delay", SetLevelEndDelay)
            .AddInputWidget("Level", ChangeLevel)
            .AddSeparator("Bombs settings")
            .AddTumblerWidget("Black hole pool", false, EnableOrDisableDebugBombPool)
            .AddSwitchWidget("Bomb type", BombTypeNames(), 0, SetBombTypeToAdd)
            .AddInputWidget("BOMB TO ADD", AddBomb)
            .AddSeparator("Mesh settings")
            .AddButtonWidget("90*", "ROTATE", RotateMesh)
            .AddTumblerWidget("Boms display on mesh", true, EnableOrDisableBombsOnMesh)
            .AddSeparator("FOR GD")
            .AddButtonWidget("Daily Gift", "SHOW", ShowDailyGift)
            .AddTumblerWidget("Background vfx", true, SetBackgroundVfxEnabled)
            .AddSeparator("Desktop")
            .AddTumblerWidget("Offline", DesktopReachability.IsForcedOffline, SetOffline)
            .AddButtonWidget("Complete effect", "PLAY", PlayCompleteEffect)
            .AddButtonWidget("Ad mediation panel", "SHOW", ShowPanel<TestIronSource>)
            .AddButtonWidget("Social panel", "SHOW", ShowPanel<TestFacebook>)
            .AddButtonWidget("Attribution panel", "SHOW", ShowPanel<TestAppsflyer>)
            .AddButtonWidget("Analytics events", "SHOW", ShowPanel<AnalyticsEventsPanel>);
    }

    /// <summary>The names of every bomb type, by value.</summary>
    public static string[] BombTypeNames()
    {
        var values = Enum.GetValues<BombType>();
        Array.Sort(values);
        return Array.ConvertAll(values, v => v.ToString());
    }

    // ---- the framework's rows ----

    public static void UnlockAll() { }

    public static void EnableOrDisableUI(bool state) => GameScreen.ShouldShow = state;

    public static void ChangeBack(string background) { }

    /// <summary>
    /// A solid colour behind the level: the map's current backgrounds switch off, the game camera clears to the
    /// colour, and backgrounds made later switch themselves off.
    /// </summary>
    public static void ShowSolidBack(Color color)
    {
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        var map = level?.GlobalMap;
        if (map.IsAlive())
        {
            if (map!.CurrentIngameBackground is { } ingame && ingame.IsAlive()) ingame.DisableObjects();
            if (map.CurrentGlobalBackground is { } global && global.IsAlive()) global.DisableObjects();
        }
        if (level?.GameCamera is { } camera) camera.BackgroundColor = color;
        CameraManager.IsBackgroundEnabled = false;
    }

    // ---- the game's rows ----

    public static void HideOrShowDebugButton(bool state) => DevCanvas.Prefab.Instance?.ShowOrHideButton(state);

    public static void EnableOrDisableAnnouncer(bool state) => ShowAnnouncerComponent.ShouldShow = state;

    /// <summary>The wallet stops at the largest whole number, so pressing again and again never wraps it.</summary>
    public static void AddGems()
    {
        var wallet = StatisticsManager.InstanceIfExist;
        wallet?.AddGems(GemsToAdd, GemsClaimPlaceKeys.NONE);
        ShowGems(wallet);
    }

    public static void ResetGems()
    {
        var wallet = StatisticsManager.InstanceIfExist;
        wallet?.TryRemoveGems(wallet.Gems, GemsSpendPlaceKeys.NONE);
        ShowGems(wallet);
    }

    // The header's counter shows a balance only when told; the menu's changes come from no flow that tells it.
    private static void ShowGems(StatisticsManager? wallet)
    {
        if (wallet is not null) CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
    }

    /// <summary>
    /// Every stored setting goes, written to disk before the game quits (a save asked for in a frame waits for the
    /// frame's end, which a quit would never reach). The game then quits without its own quit steps, which would
    /// store some values again.
    /// </summary>
    public static void ResetPrefs()
    {
        CustomPlayerPrefs.DeleteAll();
        Prefs.Flush();
        PlatformQuit.Exit();
    }

    public static void EnableOrDisableMeshFlyAway(bool state) => MeshDeformation.IsAllowMeshAnimation = state;

    public static void EnableOrDisableDestroyVfx(bool state) => MeshTriangle.IsAllowVfxDestroyPlay = state;

    public static void EnableOrDisableBombDestroyVfx(bool state) => BombPlayExplosionEffect.CanPlay = state;

    public static void EnableOrDisableBonusBombs(bool state) => GameScreen.IsBonusBombsEnabled = state;

    public static void WinLevel() => Level.RaiseShouldWinLevel();

    public static void LoseLevel() => Level.RaiseShouldLoseLevel();

    public static void WinLevelAndDestroyMesh() => Level.RaiseShouldDestroyMesh();

    /// <summary>Seconds added to the end of a level; a negative number counts as none.</summary>
    public static void SetLevelEndDelay(int value) => Level.DebugLevelEndDelay = Math.Max(0, value);

    public static void ChangeLevel(int level) => LevelsManager.ChangeDebugLevel(level);

    public static void EnableOrDisableDebugBombPool(bool state) => ShouldUseDebugBombPool = state;

    public void SetBombTypeToAdd(string name)
    {
        if (Enum.TryParse<BombType>(name, out var type)) bombTypeToAdd = type;
    }

    public void AddBomb(int count) => Level.RaiseShouldAddBomb(bombTypeToAdd, count);

    public static void RotateMesh() => Level.RaiseShouldRotateMesh(angleToRotateMesh);

    public static void EnableOrDisableBombsOnMesh(bool state)
    {
        Level.ShouldShowBombsOnMesh = state;
        Level.RaiseDisableOrEnableBombsOnMesh(state);
    }

    public static void ShowDailyGift() => ProposalManager.RaiseShouldShowDailyGift();

    /// <summary>The map's star fields on or off now, and for those made later.</summary>
    public static void SetBackgroundVfxEnabled(bool state)
    {
        var map = LevelsManager.InstanceIfExist?.ActiveLevel?.GlobalMap;
        if (map.IsAlive())
        {
            foreach (var effect in new[] { map!.FrontEffectHandler, map.MiddleEffectHandler, map.FrontSmallEffectHandler })
                if (effect is not null && effect.IsAlive()) CommonUtility.SetObjectActive(effect.GameObject, state);
        }
        GlobalMap.IsBackgroundVfxEnabled = state;
    }

    // ---- the desktop's rows ----

    public static void SetOffline(bool state) => DesktopReachability.IsForcedOffline = state;

    public static void PlayCompleteEffect() => LevelsManager.InstanceIfExist?.PlayCompleteEffect();

    private static void ShowPanel<T>() where T : DevPanel => DevCanvas.Prefab.Instance?.ShowPanel<T>();
}
