using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>The wiggle of the notification badge: which jumps it makes in order, and what each kind of jump does.</summary>
public class WiggleSettings : SerializedScriptableSingleton<WiggleSettings>
{
    public enum JumpType
    {
        None = 0,
        Simple = 1,
        Left = 2,
        Rigth = 3,
    }

    /// <summary>One jump: amplitudes in local units (angle in degrees), curves over 0..1 of its duration.</summary>
    [Serializable]
    public class StepSettings
    {
        public float yAmplitude;
        public float angleAmplitude;
        public float xAmplitude;
        public AnimationCurve? yCurve;
        public AnimationCurve? xCurve;
        public AnimationCurve? rotateCurve;
        /// <summary>Seconds.</summary>
        public float duration;
    }

    [Serializable]
    public class StepSettingsByJumpType
    {
        public JumpType jumpType;
        public StepSettings jumpSettings = new();
    }

    /// <summary>The jumps of one wiggle, in order.</summary>
    public List<JumpType> notificationSequence = new();
    /// <summary>What each kind of jump does; the first entry of a kind counts.</summary>
    public List<StepSettingsByJumpType> jumpTypeSettings = new();

    /// <summary>The steps in playing order; a jump kind without settings adds no step.</summary>
    public List<StepSettings> NotificationSequence
    {
        get
        {
            var steps = new List<StepSettings>();
            foreach (var jump in notificationSequence)
            {
                foreach (var entry in jumpTypeSettings)
                {
                    if (entry is null || entry.jumpType != jump) continue;
                    steps.Add(entry.jumpSettings);
                    break;
                }
            }
            return steps;
        }
    }
}
