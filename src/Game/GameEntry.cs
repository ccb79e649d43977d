using Prismfall.App;
using Prismfall.Content;
using Prismfall.Platform.Desktop;
using Prismfall.Platform;

namespace Prismfall;

/// <summary>Where the desktop program and tests start the game in a fresh world.</summary>
public static class GameEntry
{
    /// <summary>Registers the game's content and loads the first scene, whose application manager starts the game.</summary>
    public static void Boot(World world)
    {
        Log.Info($"Prismfall starting (data folder: {DataPaths.DataDirectory}, content: {ContentPaths.Root})");
        world.MakeCurrent();
        ReadStartAhead();
        AppContent.Register();
        PlatformContent.Register();
        Prismfall.Bombs.BombContent.Register();
        Prismfall.Fx.FxContent.Register();
        SortingLayerKeys.Define();
        // A blast on the largest picture draws a few thousand commands: the frame's buffers start at that size (what a
        // window draws also holds the particles, whose buffer starts at 65,536 vertices).
        world.GetSystem<RenderSystem>().FrameList.Reserve(FrameCommands, FrameCommands * 4, FrameCommands * 6, FrameCommands / 8,
            DrawnVertices, DrawnVertices * 3 / 2);
        // Without its file list every asset link of the game fails: one line says why, and one card tells the player.
        Prismfall.Framework.Assets.GUIDMapper.Parse();
        if (Prismfall.Framework.Assets.GUIDMapper.Damage is not null)
        {
            Prismfall.Fx.SoundContent.Register();
            FilesDamagedContent.Build();
            return;
        }
        world.Scenes.LoadSceneAsync(GameScenes.ApplicationScene, LoadSceneMode.Additive);
        // The developer menu exists only in a developer run: the player's game has no trace of it.
        if (Log.DevelopmentBuild) Prismfall.Devmenu.DevMenuManager.Initialize(new Prismfall.Devmenu.ShardwickDevContent());
        // Last: the sounds' table is the first file a worker reads, and the scene's managers ask for sounds only when
        // the first frame loads the scene.
        Prismfall.Fx.SoundContent.Register();
    }

    /// <summary>
    /// The program's start: the game's file list is read on a worker too, first in the queue as Boot needs it first
    /// (read once under its lock, so Boot's own call finds it read or waits for the rest), then <see cref="ReadStartAhead"/>.
    /// Only the program does this: a test that rewrites the file list after the start would race a late read.
    /// </summary>
    public static void ReadProgramStartAhead()
    {
        Task.Run(Prismfall.Framework.Assets.GUIDMapper.Parse);
        // The splash's loader is painted (no picture of it ships), and the first frame shows it.
        ZNSplashManager.DrawAhead();
        ReadStartAhead();
    }

    /// <summary>
    /// Starts reading the settings the start needs on workers (the JSON reader's first look at each type is much of a
    /// cold start): the program calls it before it opens the window, and the loads of the start take what was read.
    /// </summary>
    public static void ReadStartAhead()
    {
        Resources.ReadAhead(StartAssets);
        Prismfall.Content.MapContent.ReadAhead();
        // The drawn shapes the first screens show (the header's gem is the costliest) are painted on a worker too: plain
        // pixels, handed to the backend only when first drawn. The finger's come first, then the panels' and buttons'.
        Task.Run(() =>
        {
            foreach (var shape in StartShapes) ProceduralArt.Get(shape);
            _ = (Prismfall.UI.UiArt.Shadow, Prismfall.UI.UiArt.Face, Prismfall.UI.UiArt.Gloss, Prismfall.UI.UiArt.DiscShadow, Prismfall.UI.UiArt.Disc);
        });
        // The settings they name (and the levels the level library names) are read each on its own too: read inside
        // their holder they would wait for one another.
        Task.Run(() =>
        {
            IEnumerable<(Type Type, string Path)> step = StartAssets;
            for (int depth = 0; depth < 2; depth++)
            {
                var named = step.SelectMany(a => AssetReferences.Named(a.Type, a.Path)).ToList();
                Resources.ReadAhead(named);
                step = named;
            }
        });
    }

    private static readonly string[] StartShapes = ["RoundedRect", "Ring", "Glow", "Gem", "Icon/Plus", "Icon/Gear", "Icon/Close", "Star", "Sparkle"];

    private const int FrameCommands = 4096;
    private const int DrawnVertices = 65536 + FrameCommands * 4;

    // What the start reads from JSON before its first level frame, in about its order.
    private static readonly (Type, string)[] StartAssets =
    [
        (typeof(Prismfall.Fx.SoundConfigTable), Prismfall.Fx.SoundContent.ConfigTablePath),
        (typeof(Prismfall.Content.ApplicationManagerLists), Prismfall.Content.AppContent.ManagerListsAsset),
        (typeof(Prismfall.Map.GalaxyMapLayout), Prismfall.Map.GalaxyMapLayout.ResourcePath),
        (typeof(DataStorage), nameof(DataStorage)),
        (typeof(Prismfall.Field.TriangleAnimationSettings), Prismfall.Field.TriangleAnimationSettings.AssetPath),
        // Named inside the level controllers' settings, deeper than the read-ahead looks.
        (typeof(Prismfall.Economy.RandomPackSettings), "Settings/RandomPackSettings"),
        (typeof(Prismfall.Fx.SoundConfigsContainer), Prismfall.Fx.SoundContent.UIContainerPath),
        (typeof(Prismfall.Fx.SoundConfigsContainer), Prismfall.Fx.SoundContent.InGameContainerPath),
        (typeof(Prismfall.Fx.SoundConfigsContainer), Prismfall.Fx.SoundContent.MusicContainerPath),
        (typeof(Prismfall.Economy.DailyGiftConfig), Prismfall.Economy.DailyGiftConfig.AssetPath),
        (typeof(Prismfall.Fx.ParticleSystemManager.Settings), Prismfall.Fx.ParticleSystemManager.SettingsAsset),
        (typeof(Prismfall.Platform.ZNSplashSettings), nameof(Prismfall.Platform.ZNSplashSettings)),
        (typeof(Prismfall.Platform.ZNPrivacySettings), nameof(Prismfall.Platform.ZNPrivacySettings)),
        (typeof(Prismfall.Platform.ZNFirebaseSettings), nameof(Prismfall.Platform.ZNFirebaseSettings)),
        (typeof(Prismfall.Economy.AccumulativeBonusSettings), Prismfall.Economy.AccumulativeBonusSettings.AssetPath),
        (typeof(ContentStorage), nameof(ContentStorage)),
        (typeof(Prismfall.Platform.ZNIronSourceSettings), nameof(Prismfall.Platform.ZNIronSourceSettings)),
        (typeof(Prismfall.Platform.ZNNotificationSettings), nameof(Prismfall.Platform.ZNNotificationSettings)),
        (typeof(Prismfall.UI.Localisation.LocalisationManager.LanguagesList), Prismfall.UI.Localisation.LocalisationManager.LanguagesAssetPath),
        (typeof(Prismfall.Fx.SoundsSettingsContainer), nameof(Prismfall.Fx.SoundsSettingsContainer)),
        (typeof(Prismfall.Field.NearestBombsSettings), nameof(Prismfall.Field.NearestBombsSettings)),
        (typeof(Prismfall.Fx.BombsTapticSettings), Prismfall.Fx.BombsTapticSettings.AssetPath),
    ];

    /// <summary>The window lost (false) or got back (true) its focus: the platform's pause.</summary>
    public static void OnForegroundChanged(bool isForeground) => ApplicationManager.InstanceIfExist?.HandlePlatformPause(!isForeground);

    /// <summary>The window was minimised (false) or restored (true): the game leaves or comes back from the background.</summary>
    public static void OnVisibilityChanged(bool isVisible)
    {
        if (PlatformServices.Activity is DesktopActivity activity) activity.ReportVisibility(isVisible);
    }

    /// <summary>
    /// The program is closing: the game goes to the background first (so play time and the last-played time are
    /// kept by a player who never minimised), then quits, then everything is saved.
    /// </summary>
    public static void Quit()
    {
        if (World.HasCurrent)
        {
            OnForegroundChanged(false);
            OnVisibilityChanged(false);
            // No frame will come to deliver the answer.
            ServiceAnswers.DeliverNow();
            ApplicationManager.InstanceIfExist?.HandlePlatformQuit();
        }
        Prefs.Flush();
    }
}
