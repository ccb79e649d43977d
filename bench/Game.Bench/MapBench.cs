using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Bench;

public static class MapBench
{
    /// <summary>
    /// The whole map opened from the result screen, with every object, the star fields and the parallax layers, dragged
    /// up and down by the pointer without a pause: whole headless frames.
    /// </summary>
    [BenchCase("map")]
    private static BenchResult ScrollingMap()
    {
        return BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            // A later launch on the second constellation, the first complete: the result screen offers the map.
            Prefs.SetInt(Prismfall.Economy.StatisticsManager.SessionsCountKey, 4);
            BenchWorlds.ClaimTodaysGift();
            var library = DataStorage.Instance.ConstellationLibrary;
            var first = library.ConstellationDataList[0];
            first.MarkComplete();
            library.ActiveDataName = library.ConstellationDataList[1].Name;
            Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, first.StarsCount);
            Prismfall.GameEntry.Boot(host.World);
            CustomSceneManager? Scenes() => CustomSceneManager.InstanceIfExist;
            if (!host.StepUntil(() => Scenes()?.IsScreenExist(ScreenType.ResultScreen) == true && InputSystem.Current.TouchesEnabled, 900))
                throw new InvalidOperationException("the result screen never opened");
            host.Step(40);
            var level = LevelsManager.Instance.ActiveLevel!;
            level.LevelContentHandler!.ShowGlobalMap();
            if (!host.StepUntil(() => Scenes()?.IsScreenExist(ScreenType.MapScreen) == true && InputSystem.Current.TouchesEnabled, 900))
                throw new InvalidOperationException("the map never opened");
            if (!level.GlobalMap!.mapScrollRect!.Enabled) throw new InvalidOperationException("the map does not scroll");

            var pointer = InputSystem.Current.UseScriptedPointer();
            var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            pointer.Press(centre);
            host.Step();
            int frame = 0;
            void Drag()
            {
                pointer.MoveTo(new Vector2(centre.X, centre.Y + 420f * MathF.Sin(frame++ * 0.05f)));
                host.Step();
            }
            // Long enough for every pool, buffer and star field to reach its size.
            for (int i = 0; i < 600; i++) Drag();
            var sampler = AllocationSampler.StartIfAsked();
            var result = FrameTimer.Measure(Drag, warmup: 0, frames: 1200);
            sampler?.Report();
            sampler?.Dispose();
            return result;
        });
    }
}
