using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Bench;

public static class AppBench
{
    /// <summary>The started game idling on the game screen once the start's deferred work is done: manager ticks, scene
    /// manager, header and screen canvases.</summary>
    [BenchCase("app-frame")]
    private static BenchResult StartedGameFrame()
    {
        return BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            Prismfall.GameEntry.Boot(host.World);
            if (!host.StepUntil(() => CustomSceneManager.InstanceIfExist?.IsScreenExist(ScreenType.GameScreen) == true, 600))
                throw new InvalidOperationException("the game screen never opened");
            host.Step(120);
            // Idling means after the start's deferred work: the effect pools fill over the first seconds of play.
            if (!host.StepUntil(() => Prismfall.Fx.ParticleSystemManager.InstanceIfExist?.IsPrefilled != false, 1200))
                throw new InvalidOperationException("the effect pools never finished filling");
            // A player's idle frame runs the frame's code as the runtime has optimised it after the first seconds.
            FrameTimer.WarmUntilCompiled(host.Step);
            return FrameTimer.Measure(host.Step);
        });
    }

    /// <summary>One screen scene loaded, animated in, renamed, animated out and unloaded, every few frames.</summary>
    [BenchCase("app-scene-cycle")]
    private static BenchResult SceneCycle()
    {
        using var host = new HeadlessHost();
        Prismfall.Content.AppContent.Register();
        var scenes = new GameObject("scenes").AddComponent<CustomSceneManager>();
        new GameObject("views").AddComponent<ViewManager>();
        int frame = 0;
        void Cycle()
        {
            // Load on frame 0, unload once it has come in; the cycle takes eight frames.
            if (frame % 8 == 0) scenes.LoadScene(new SelfAnimatibleInTransition("ResultScreen", new Prismfall.UI.Screens.SceneScreen.InData(ScreenType.None, null, true), _ => { }));
            if (frame % 8 == 4 && scenes.CurrentRoots.Count > 0)
                scenes.UnloadScene(new SelfAnimatibleOutTransition(scenes.CurrentRoots[^1].GameObject.Scene));
            frame++;
            host.Step();
        }
        var result = FrameTimer.Measure(Cycle, warmup: 80, frames: 800);
        if (host.World.Scenes.Loaded.Count > 4) throw new InvalidOperationException("scenes are not unloading");
        return result;
    }
}
