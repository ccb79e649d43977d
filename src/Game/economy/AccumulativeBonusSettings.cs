
namespace Prismfall.Economy;

/// <summary>
/// The win-streak bonus's authored data ("Settings/AccumulativeBonusSettings"): when the mechanic starts, the remote
/// keys of the window and the restart wait, the reward bombs per streak step, and the timings of its views.
/// </summary>
public sealed class AccumulativeBonusSettings : Asset
{
    public const string AssetPath = "Settings/AccumulativeBonusSettings";

    /// <summary>The bombs granted at one streak step.</summary>
    [Serializable]
    public sealed class RewardData
    {
        public BombInfo[] bombInfos = [];
    }

    /// <summary>The picture of one streak step.</summary>
    [Serializable]
    public sealed class PopupContentData
    {
        [AssetReference] public Sprite? contentSprite;
    }

    public int startMechanicLevelIndex;
    public string restartSecondsKey = string.Empty;
    public string activeSecondsKey = string.Empty;
    /// <summary>Entry k-1 is the reward at step k; its length is the highest step.</summary>
    public RewardData[] rewardData = [];
    public float moveDuration = 0.6f;
    public float moveDelay;
    public AnimationCurve? xMoveCurve;
    public AnimationCurve? yMoveCurve;
    public float scaleDelay;
    public float scaleDuration = 0.3f;
    public AnimationCurve? scaleCurve;
    /// <summary>Seconds of game time before the keep-streak popup opens.</summary>
    public float showPopupDelay;
    /// <summary>Entry k-1 is shown at step k.</summary>
    public PopupContentData[] popupContentData = [];
    public float fillSavePopupStarDuration = 0.3f;
    public float fillSavePopupDelay = 0.2f;
    /// <summary>Seconds of game time before the step returns to 0 after the player turns down keeping it.</summary>
    public float resetDelayFromPopup;
    public float fillStarDuration = 0.3f;
    public float shakeStarDuration = 0.3f;
    public AnimationCurve? shakeStarCurve;

    public int ActiveSeconds => FirebaseManager.GetRemoteSettingsInt(activeSecondsKey);
    public int RestartSeconds => FirebaseManager.GetRemoteSettingsInt(restartSecondsKey);
    public int StartLevelIndex => startMechanicLevelIndex;
    public int MaxIterationValue => rewardData?.Length ?? 0;

    public float MoveDuration => moveDuration;
    public float MoveDelay => moveDelay;
    public AnimationCurve? XMoveCurve => xMoveCurve;
    public AnimationCurve? YMoveCurve => yMoveCurve;
    public float ScaleDelay => scaleDelay;
    public float ScaleDuration => scaleDuration;
    public AnimationCurve? ScaleCurve => scaleCurve;

    /// <summary>The bombs of step <paramref name="step"/>; none below step 1 or past the table.</summary>
    public BombInfo[] GetRewardData(int step)
    {
        int i = step - 1;
        if (i < 0 || rewardData is null || i >= rewardData.Length) return [];
        return rewardData[i]?.bombInfos ?? [];
    }

    /// <summary>The picture of step <paramref name="step"/>; none below step 1 or past the table.</summary>
    public Sprite? GetPopupContentSprite(int step)
    {
        int i = step - 1;
        if (i < 0 || popupContentData is null || i >= popupContentData.Length) return null;
        return popupContentData[i]?.contentSprite;
    }
}
