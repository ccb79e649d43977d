using System.Numerics;

namespace Prismfall.Controls;

/// <summary>
/// Opens a row of bomb buttons in two phases (height, then width) and folds it the other way round (width, then
/// height, then hidden). A request while a phase of the same direction runs follows it instead of cutting it.
/// </summary>
public class BombButtonAnimationController : Behaviour
{
    /// <summary>Seconds: x the first phase, y the second.</summary>
    public Vector2 hideDuration = new(0.15f, 0.15f);
    public Vector2 showDuration = new(0.15f, 0.15f);
    public string showBombsId = "showBombsId";
    public string hideBombsId = "hideBombsId";
    public string visibleButtonTween = "visibleButtonTween";

    [NonSerialized] private readonly List<Tween> found = new();

    public void Initialize() { }

    public void SetEnableBombs(List<ChangeBombButton> changeBombButtons, List<BombInfo> bombsInfo, bool shouldShowBombs, bool isImmediately)
    {
        var concerned = new List<ChangeBombButton>();
        foreach (var info in bombsInfo)
        {
            var button = changeBombButtons.Find(b => b.BombType == info.bombType);
            if (button is not null) concerned.Add(button);
        }
        string key = shouldShowBombs ? showBombsId : hideBombsId;
        float from = shouldShowBombs ? 0f : 1f;
        float to = shouldShowBombs ? 1f : 0f;
        if (isImmediately)
        {
            foreach (var button in concerned)
            {
                button.OccupiedWidht = to;
                button.OccupiedHeight = to;
                button.IsVisible = shouldShowBombs;
            }
            return;
        }
        // A started sequence takes no more children: the new phases wait out the one still running instead.
        float wait = 0f;
        found.Clear();
        Tweens.TweensByTarget(key, found);
        if (found.Count > 0 && found[^1].IsSequence) wait = MathF.Max(0f, found[^1].Duration() - found[^1].Elapsed);
        found.Clear();
        var sequence = Tweens.Sequence().SetTarget(key);
        if (wait > 0f) sequence.AppendInterval(wait);
        if (shouldShowBombs)
            foreach (var button in concerned) button.IsVisible = true;
        var durations = shouldShowBombs ? showDuration : hideDuration;
        sequence.Append(Tweens.Value(from, to, durations.X, v =>
        {
            foreach (var button in concerned)
                if (button.IsAlive())
                {
                    if (shouldShowBombs) button.OccupiedHeight = v;
                    else button.OccupiedWidht = v;
                }
        }).SetEase(Ease.Linear));
        sequence.Append(Tweens.Value(from, to, durations.Y, v =>
        {
            foreach (var button in concerned)
                if (button.IsAlive())
                {
                    if (shouldShowBombs) button.OccupiedWidht = v;
                    else button.OccupiedHeight = v;
                }
        }).SetEase(Ease.Linear).SetId(visibleButtonTween).OnComplete(() =>
        {
            if (shouldShowBombs) return;
            foreach (var button in concerned)
                if (button.IsAlive()) button.IsVisible = false;
        }));
        sequence.AppendInterval(0.01f);
    }

    /// <summary>Both directions end where they were going, callbacks included.</summary>
    public void KillTweens()
    {
        Tweens.Kill(showBombsId, true);
        Tweens.Kill(hideBombsId, true);
        Tweens.Kill(visibleButtonTween, true);
    }

    public void ChangeButtonWidth(float x, ChangeBombButton buttonItem) => buttonItem.OccupiedWidht = x;

    public void ChangeButtonHeight(float x, ChangeBombButton buttonItem) => buttonItem.OccupiedHeight = x;
}
