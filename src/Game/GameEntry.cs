using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;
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
        ZNApplicationStateRegister.Reset();
        AppContent.Register();
        Prismfall.Bombs.BombContent.Register();
        Prismfall.Fx.SoundContent.Register();
        Prismfall.Fx.FxContent.Register();
        SortingLayerKeys.Define();
        world.Scenes.LoadSceneAsync(GameScenes.ApplicationScene, LoadSceneMode.Additive);
    }

    /// <summary>The window lost (false) or got back (true) its focus, or was minimised or restored.</summary>
    public static void OnForegroundChanged(bool isForeground)
    {
        ApplicationManager.InstanceIfExist?.HandlePlatformPause(!isForeground);
        ZNApplicationStateRegister.NotifyVisibilityChanged(isForeground);
    }

    /// <summary>The program is closing: the game goes to the background first, then quits, then everything is saved.</summary>
    public static void Quit()
    {
        if (World.HasCurrent)
        {
            OnForegroundChanged(false);
            ApplicationManager.InstanceIfExist?.HandlePlatformQuit();
        }
        Prefs.Flush();
    }
}
