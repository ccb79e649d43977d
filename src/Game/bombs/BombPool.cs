using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// The level's queue of single bombs: the front is the next bomb the catapult loads, the one behind it is the bomb
/// announced as next. Built shuffled at level start; each shot drops the front; granted bombs go in behind the first two.
/// </summary>
public class BombPool
{
    public BombPoolInfo BombPoolInfo { get; set; } = new();

    public BombType NextAvailableBombType => BombPoolInfo.bombsInfos.Count > 0 ? BombPoolInfo.bombsInfos[0].bombType : BombType.None;

    public BombComeInPlacement NextAvailableBombPlacement
        => BombPoolInfo.bombsInfos.Count > 0 ? BombPoolInfo.bombsInfos[0].comeInPlacement : BombComeInPlacement.None;

    public int BombsCount => BombPoolInfo.bombsInfos.Count;

    public bool IsAnyBombExists => BombsCount > 0;

    public void Initialize(List<BombInfo>? bombInfos, BombType firstBombType)
    {
        BombPoolInfo = new BombPoolInfo();
        var list = BombPoolInfo.bombsInfos;
        if (bombInfos is not null)
            foreach (var info in bombInfos)
            {
                if (info is null) continue;
                for (int i = 0; i < info.count; i++) list.Add(new BombInfo(info.bombType, 1, BombComeInPlacement.Pool));
            }

        // A uniform shuffle drawn from the game's random source, so a seed deals the same pool.
        list.Shuffle();

        if (firstBombType != BombType.None) list.Insert(0, new BombInfo(firstBombType, 1, BombComeInPlacement.Pool));
        if (list.Count == 0)
        {
            CustomDebug.Log("Empty bomb pool");
            list.Add(new BombInfo(BombType.Red, 1, BombComeInPlacement.Pool));
        }
        BombPoolInfo.firstBombType = list[0].bombType;
    }

    /// <summary>Adds single bombs at random places, never in the first two and (with three or more) never last.</summary>
    public void AddBombs(BombInfo? info)
    {
        if (info is null) return;
        var list = BombPoolInfo.bombsInfos;
        for (int i = 0; i < info.count; i++)
        {
            var entry = new BombInfo(info.bombType, 1, info.comeInPlacement);
            int n = list.Count;
            if (n >= 2) list.Insert(n == 2 ? 2 : GameRandom.Range(2, n), entry);
            else list.Add(entry);
        }
    }

    public void RemoveLastShootedBombsInfo()
    {
        var list = BombPoolInfo.bombsInfos;
        if (list.Count == 0)
        {
            CustomDebug.LogWarning("No bomb to remove from an empty bomb pool");
            return;
        }
        if (list[0].count != 1) CustomDebug.Log("Bomb count more not equal 1: actual bombs count: " + list[0].count);
        list.RemoveAt(0);
    }
}
