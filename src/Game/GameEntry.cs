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
        // Describing a settings type to the JSON reader is much of a cold start: done on a worker while the main thread
        // builds, the start's loads find it made.
        Resources.PrepareJsonTypes(StartSettings);
        AppContent.Register();
        PlatformContent.Register();
        Prismfall.Bombs.BombContent.Register();
        Prismfall.Fx.SoundContent.Register();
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
            FilesDamagedContent.Build();
            return;
        }
        world.Scenes.LoadSceneAsync(GameScenes.ApplicationScene, LoadSceneMode.Additive);
        // The developer menu exists only in a developer run: the player's game has no trace of it.
        if (Log.DevelopmentBuild) Prismfall.Devmenu.DevMenuManager.Initialize(new Prismfall.Devmenu.ShardwickDevContent());
    }

    private const int FrameCommands = 4096;
    private const int DrawnVertices = 65536 + FrameCommands * 4;

    // What the start reads from JSON, in about its order (the types their fields hold come with them).
    private static readonly Type[] StartSettings =
    [
        typeof(Prismfall.Fx.SoundConfigTable), typeof(Prismfall.Content.ApplicationManagerLists),
        typeof(Prismfall.Field.TriangleAnimationSettings), typeof(Prismfall.Fx.SoundConfigsContainer),
        typeof(Prismfall.Fx.ParticleSystemManager.Settings), typeof(Prismfall.Platform.ZNFirebaseSettings), typeof(DataStorage),
        typeof(LevelControllersSettings), typeof(Prismfall.Field.NodeStarsSettings), typeof(SequentLevelLibrary),
        typeof(LevelSettings), typeof(RandomLevelLibrary), typeof(LevelFieldSettings),
        typeof(Prismfall.Controls.CatapultDraggingSettings), typeof(Prismfall.Bombs.ExplosionSettings),
        typeof(Prismfall.Controls.CatapultShowHideSettings), typeof(Prismfall.UI.BounceUiSettings), typeof(Prismfall.Bombs.ChainsSettings),
        typeof(Prismfall.Field.MeshVisualSettings), typeof(Prismfall.Field.MeshGridRendererSettings),
        typeof(Prismfall.Field.MeshAnimatingChanceSettings), typeof(Prismfall.Map.ConstellationVisualSettings),
        typeof(Prismfall.Map.ConstellationOnGlobalMapSettings), typeof(Prismfall.Map.GalaxyMapLayout), typeof(ContentStorage),
        typeof(Prismfall.Fx.SoundsSettingsContainer), typeof(Prismfall.Field.NearestBombsSettings),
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
