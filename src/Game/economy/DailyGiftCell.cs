/*
 * Turns a zero-based day into a calendar cell. Initialize compares the day with ProposalManager's
 * current day number, settles on Claimed, Today or Future, and then draws the label, colours,
 * picture and amount from that state and the day's entry. Today's cell also listens to its claim
 * button. A press credits nothing here: it raises OnClaimButtonClick, and DailyGiftScreen, which
 * creates the cells and subscribes to them, takes the reward and flies the gems.
 */
using System.Globalization;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Localisation;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>One day of the gift calendar: claimed, today's (with the claim button) or a later one, with its reward.</summary>
public class DailyGiftCell : Behaviour
{
    /// <summary>
    /// Used when no live dayLocalization is set.
    /// </summary>
    public const string DAILY_GIFT_CELL_DAY_FORMAT = "DAY {0}";

    public enum TimeType
    {
        None = 0,
        Claimed = 1,
        Today = 2,
        Future = 3,
    }

    [Serializable]
    public sealed class VisualDataByTimeType
    {
        public TimeType type;
        public Color backColor = Color.White;
        public Color dayColor = Color.White;
        public Color contentColor = Color.White;
        public Color rewardColor = Color.White;
    }

    public VisualDataByTimeType[] dataByTimeTypes = [];
    public Image? simpleBackground;
    public Image? todayBackground;
    public Button? claimButton;
    public BaseGuiAnimatedCell? claimBounceCell;
    public GameObject? claimedInfoRoot;
    public Text? dayText;
    /// <summary>The day's label as a localised text, when there is one ("Day {0}" in the player's language).</summary>
    public LocalizationTextComponent? dayLocalization;
    public Text? rewardText;
    public Image? contentImage;
    public List<AnimationWithDelay> animationGroups = new();

    /// <summary>Today's claim button was pressed; the transform is where the gems start to fly.</summary>
    public event Action<Transform>? OnClaimButtonClick;

    private readonly Subscriptions claimEvents = new();

    public List<AnimationWithDelay> AnimationGroups => animationGroups;

    public TimeType State { get; private set; }

    public int Day { get; private set; }

    /// <summary>
    /// The state comes from the day's position alone: with today at 9, day 8 is Claimed, 9 is Today
    /// and 10 is Future.
    /// </summary>
    public void Initialize(int day)
    {
        var proposals = ProposalManager.Instance;
        int today = proposals.DailyGiftDayNumber;
        var info = proposals.GetDailyGiftInfo(day);
        Day = day;
        bool isToday = day == today;
        CommonUtility.SetObjectActive(todayBackground?.GameObject, isToday);
        CommonUtility.SetObjectActive(simpleBackground?.GameObject, !isToday);
        CommonUtility.SetObjectActive(claimButton?.GameObject, isToday);
        if (day < today)
        {
            State = TimeType.Claimed;
            CommonUtility.SetObjectActive(claimedInfoRoot, true);
        }
        else if (isToday)
        {
            State = TimeType.Today;
            // Dropping the earlier subscription first keeps a repeated Initialize from making one
            // press raise the event twice.
            claimEvents.Clear();
            if (claimButton is not null) claimEvents.Add(claimButton, b => b.OnPressed += ClaimButton_OnPressed, b => b.OnPressed -= ClaimButton_OnPressed);
            CommonUtility.SetObjectActive(claimedInfoRoot, false);
            claimBounceCell?.Show(false);
        }
        else
        {
            State = TimeType.Future;
            CommonUtility.SetObjectActive(claimedInfoRoot, false);
        }

        // Days count from 0 but are shown from 1, so day 0 reads "1". The sum is made as a long,
        // so the largest int does not wrap to a negative number.
        string number = (day + 1L).ToString(CultureInfo.InvariantCulture);
        if (dayLocalization.IsAlive()) dayLocalization!.SetParams(number);
        else if (dayText.IsAlive()) dayText!.Value = string.Format(CultureInfo.InvariantCulture, DAILY_GIFT_CELL_DAY_FORMAT, number);

        // Has to follow the branches above, since it searches by the State they set. Without a
        // matching entry the cell keeps the colours it already has.
        var look = Array.Find(dataByTimeTypes, d => d is not null && d.type == State);
        var background = isToday ? todayBackground : simpleBackground;
        if (look is not null)
        {
            if (background.IsAlive()) background!.Color = look.backColor;
            if (dayText.IsAlive()) dayText!.Color = look.dayColor;
        }
        // A missing entry counts as a reward of 0. The picture depends on where the reward lies in
        // the calendar's range: with rewards from 10 to 50 and three pictures, 30 gives 19 / 41,
        // about 0.46, times 3, which is index 1, the second picture.
        var sprite = ProposalManager.Instance.DailyGiftConfig.GetRewardSprite(info?.RewardValue ?? 0);
        if (contentImage.IsAlive())
        {
            // Without a picture the image keeps its present sprite and size.
            if (sprite is not null)
            {
                contentImage!.Sprite = sprite;
                contentImage.SetNativeSize();
            }
            if (look is not null) contentImage!.Color = look.contentColor;
        }
        if (rewardText.IsAlive())
        {
            if (look is not null) rewardText!.Color = look.rewardColor;
            // A day without an entry (no calendar) shows no amount.
            rewardText!.Value = info is { type: DailyRewardType.Gems } ? info.RewardValue.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    /// <summary>
    /// The subscription ends before the event goes out, so one Initialize leads to at most one
    /// claim however often the button is pressed. Without a button of its own, the cell's transform
    /// serves as the start of the flight.
    /// </summary>
    private void ClaimButton_OnPressed(object? sender, EventArgs args)
    {
        claimBounceCell?.Hide(false);
        claimEvents.Clear();
        OnClaimButtonClick?.Invoke(claimButton is not null ? claimButton.Transform : Transform);
    }

    protected override void OnDestroy() => claimEvents.Clear();
}
