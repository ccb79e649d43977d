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

    public void Initialize() => currentSettings = DataStorage.Instance.ControllersSettings?.BombsScaleOutContollerSettings ?? new Settings();

    /// <summary>
    /// Scales the bombs of the list that still exist at every step (the list is read each time, so a bomb the caller
    /// takes out stops being scaled), then calls back once.
    /// </summary>
    public void ScaleOutBombs(List<SimpleBomb> bombs, Action? callback)
    {
        var settings = currentSettings;
        Tweens.Value(0f, 1f, settings.outDuration, f =>
            {
                float scale = settings.outCurve?.Evaluate(f) ?? 1f - f;
                for (int i = 0; i < bombs.Count; i++)
                {
                    var bomb = bombs[i];
                    if (bomb.IsAlive()) bomb.Transform.LocalScale = new Vector3(scale, scale, scale);
                }
            })
            .SetId(this)
            .OnComplete(() => callback?.Invoke());
    }
}
