using System.Numerics;
using Prismfall.App;

namespace Prismfall.Bombs;

/// <summary>
/// Shrinks a list of bombs away along an authored curve, then calls back: at a level's end the resting bombs that never
/// go off by themselves leave this way before the level destroys them.
/// </summary>
public sealed class BombsScaleOutContoller
{
    /// <summary>The authored record (<see cref="LevelControllersSettings.BombsScaleOutContollerSettings"/>).</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Seconds.</summary>
        public float outDuration = 0.3f;
        /// <summary>From the factor 0..1 to the bombs' uniform scale.</summary>
        public AnimationCurve outCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    }

    private Settings currentSettings = new();

    public Settings CurrentSettings => currentSettings;

    public void Initialize()
    {
        currentSettings = DataStorage.Instance.ControllersSettings?.BombsScaleOutContollerSettings ?? new Settings();
        // The won level's clean-up takes this one: the level's controllers are new with each level.
        if (spareRuns.Count == 0) spareRuns.Push(new Run(this));
    }

    /// <summary>
    /// Scales the bombs of the list that still exist at every step (the list is read each time, so a bomb the caller
    /// takes out stops being scaled), then calls back once.
    /// </summary>
    public void ScaleOutBombs(List<SimpleBomb> bombs, Action? callback)
    {
        var run = spareRuns.Count > 0 ? spareRuns.Pop() : new Run(this);
        run.Bombs = bombs;
        run.Callback = callback;
        run.Settings = currentSettings;
        Tweens.Value(0f, 1f, currentSettings.outDuration, run.Step).SetId(this).OnComplete(run.Done);
    }

    // A scale-out's steps are kept for the next: made of closures, each won level's clean-up cost a few hundred bytes
    // in the middle of its finale. A run killed unfinished is left to the collector.
    private readonly Stack<Run> spareRuns = new();

    private sealed class Run
    {
        private readonly BombsScaleOutContoller owner;
        public List<SimpleBomb>? Bombs;
        public Action? Callback;
        public Settings Settings = null!;
        public readonly Action<float> Step;
        public readonly Action Done;

        public Run(BombsScaleOutContoller owner)
        {
            this.owner = owner;
            Step = Scale;
            Done = Finish;
        }

        private void Scale(float f)
        {
            float scale = Settings.outCurve?.Evaluate(f) ?? 1f - f;
            var bombs = Bombs;
            if (bombs is null) return;
            for (int i = 0; i < bombs.Count; i++)
            {
                var bomb = bombs[i];
                if (bomb.IsAlive()) bomb.Transform.LocalScale = new Vector3(scale, scale, scale);
            }
        }

        private void Finish()
        {
            var callback = Callback;
            Bombs = null;
            Callback = null;
            owner.spareRuns.Push(this);
            callback?.Invoke();
        }
    }
}
