using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Screens;

namespace Prismfall.App;

// The level's bomb supply, the routing of its controllers' callbacks and its static events.
public partial class Level
{
    public static event Action<Level>? OnLevelStarted;
    // Every bomb's components join and leave it in each life of their (pooled) bomb: a list, not a multicast.
    private static readonly EventList<Action> levelEndHandlers = new();
    public static event Action? OnLevelEnd { add => levelEndHandlers.Add(value); remove => levelEndHandlers.Remove(value); }
    public static event Action<List<BombInfo>, int, bool>? OnBombsInfoChanged;
    public static event Action<Booster>? OnBoosterAdded;
    public static event Action<BombInfo>? OnBoosterApplyed;
    public static event Action<SimpleBomb, List<SimpleBomb>>? OnAllActiveBombsStopped;
    public static event Action? OnSerailBombsWasExploded;
    public static event Action? OnNeedClearAnnouncerQueue;

    // Developer hooks: only the developer menu raises them.
    public static event Action? OnShouldLoseLevel;
    public static event Action? OnShouldWinLevel;
    public static event Action? OnShouldDestroyMesh;
    public static event Action<BombType, int>? OnShouldAddBomb;
    public static event Action<float>? OnShouldRotateMesh;
    public static event Action<bool>? OnDisableOrEnableBombsOnMesh;

    public static void RaiseShouldLoseLevel() => OnShouldLoseLevel?.Invoke();
    public static void RaiseShouldWinLevel() => OnShouldWinLevel?.Invoke();
    public static void RaiseShouldDestroyMesh() => OnShouldDestroyMesh?.Invoke();
    public static void RaiseShouldAddBomb(BombType type, int count) => OnShouldAddBomb?.Invoke(type, count);
    public static void RaiseShouldRotateMesh(float angle) => OnShouldRotateMesh?.Invoke(angle);
    public static void RaiseDisableOrEnableBombsOnMesh(bool isEnabled) => OnDisableOrEnableBombsOnMesh?.Invoke(isEnabled);

    /// <summary>The supply as the player sees it: the queue, then a zero entry per type still flying to the HUD.</summary>
    public List<BombInfo> ActualUserBombsInfo
    {
        get
        {
            var result = new List<BombInfo>();
            FillUserBombsInfo(result, null);
            return result;
        }
    }

    /// <summary>The first entry of <see cref="ActualUserBombsInfo"/>'s type (none for an empty supply), without the list.</summary>
    public BombType FirstUserBombType
    {
        get
        {
            if (bombPool is not null)
                foreach (var info in bombPool.BombPoolInfo.bombsInfos)
                    if (info.FullCount != 0) return info.bombType;
            return boostersToAdd.Count > 0 ? boostersToAdd[0] : BombType.None;
        }
    }

    // The supply is told at every shot: the list it is told with is filled again in place, its entries taken from the
    // last telling's (its listeners read it while they are told and keep nothing).
    private readonly List<BombInfo> toldBombsInfo = new();
    private readonly List<BombInfo> toldBombsSpare = new();

    // Room and entries for the longest supply a telling can list (the queue's entries and a booster of every type):
    // a telling that lists more than any before, a booster's first, made its entries in the frame of a shot.
    private void ReserveToldBombs()
    {
        int room = (bombPool?.BombPoolInfo.bombsInfos.Count ?? 0) + BombTypes.Length;
        toldBombsInfo.EnsureCapacity(room);
        toldBombsSpare.EnsureCapacity(room);
        for (int made = toldBombsInfo.Count + toldBombsSpare.Count; made < room; made++)
            toldBombsSpare.Add(new BombInfo(BombType.None, 0, default));
    }

    private static readonly BombType[] BombTypes = Enum.GetValues<BombType>();

    private void FillUserBombsInfo(List<BombInfo> into, List<BombInfo>? spare)
    {
        if (bombPool is not null)
            foreach (var info in bombPool.BombPoolInfo.bombsInfos)
                if (info.FullCount != 0) into.Add(Entry(spare, info.bombType, info.count, info.comeInPlacement));
        foreach (var type in boostersToAdd)
        {
            bool present = false;
            foreach (var info in into)
                if (info.bombType == type) { present = true; break; }
            if (!present) into.Add(Entry(spare, type, 0, default));
        }
    }

    private static BombInfo Entry(List<BombInfo>? spare, BombType type, int count, BombComeInPlacement placement)
    {
        if (spare is not { Count: > 0 }) return new BombInfo(type, count, placement);
        var entry = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        entry.bombType = type;
        entry.count = count;
        entry.comeInPlacement = placement;
        return entry;
    }

    /// <summary>Whether <see cref="ActualUserBombsInfo"/> would list anything; asked at every turn's end, so it builds no list.</summary>
    public bool HasUserBombs
    {
        get
        {
            if (boostersToAdd.Count > 0) return true;
            if (bombPool is null) return false;
            foreach (var info in bombPool.BombPoolInfo.bombsInfos)
                if (info.FullCount != 0) return true;
            return false;
        }
    }

    public int AvailableBombsCount => bombPool?.BombsCount ?? 0;
    public bool IsWaitingForBooster => boostersToAdd.Count > 0;
    public bool IsAnyBoosterOnLevel => (controllers?.boosters.ExistedBoostersCount ?? 0) > 0;
    public IReadOnlyList<BombType> BoostersToAdd => boostersToAdd;

    public bool IsBombOnChain(SimpleBomb bomb) => controllers?.bombChains.CurrentBombsChains.ContainsKey(bomb) ?? false;

    // ---- bombs made ahead ----

    /// <summary>Copies of a type that play has had out at once (the loaded one, those flying and those at rest).</summary>
    public const int BombsOutAtOnce = 6;

    /// <summary>Bomb trails made ahead: a trail fades out after its bomb, and a busy level's turn had fourteen out at once.</summary>
    public const int TrailsOutAtOnce = 16;

    /// <summary>Burst effects made ahead: every bubble of the field may burst in one blast (levels have two at most).</summary>
    public int BurstsAtOnce => Math.Min(levelSettings?.boostersInfo.Count ?? 0, MostBurstsAhead);

    private const int MostBurstsAhead = 8;

    /// <summary>Most copies of a type made ahead for what one of the level's bombs hands out at once (a cutter's fuse).</summary>
    public const int MostHandedOutAhead = 32;

    // What the level's queue holds by type, and what those split into, made ahead a copy a frame from its start:
    // a new copy in the middle of play (the next bomb after a shot) clones a whole bomb.
    private readonly List<(BombType Type, int Count)> bombsToReserve = new();
    private readonly List<BombType> splitTypes = new();
    // The images of bombs won on the field (a burst bubble's) have their templates built once, after the bombs.
    private bool trailsAhead, bombSpritesAhead, offerAhead, chainsAhead, soundsAhead, praiseAhead, wonStarAhead, sparksAhead, loadsAhead, madeAhead;
    // The sparks the planned copies leave where they hit a wall or the picture, by effect: a copy for each bomb that
    // can be out at once, as a crowd of bouncing bombs outran the authored few and cloned them in the middle of play.
    private readonly List<(string Name, int Count)> sparksToPark = new();
    private readonly List<string> pinnedSparksPlanned = new();
    // A destructible sticky wall holds bombs against its cores, and a held bomb strikes them every frame or two.
    private bool wallsHoldBombs;

    /// <summary>
    /// Wall sparks parked once more for a type that keeps its speed (the cutter), and for every kind where a destructible
    /// sticky wall holds bombs: pinned against a held bomb or a wall's cores, a bomb strikes them again every frame or
    /// two, two at a time, and a spark plays 0.6 s. One is pinned at a time (the catapult loads one bomb after
    /// another); the worst pin seen had twelve sparks playing at once.
    /// </summary>
    public const int PinnedSparks = 16;
    // Chain visuals to make ahead, by the chain bombs the queue can leave; counted once the bombs' templates are built.
    private int chainRenderersAhead = -1;
    private static readonly BombType[] AllBombTypes = Enum.GetValues<BombType>().Where(t => t != BombType.None).ToArray();

    // A grant's landing loads the next bomb while the shot's own attach still waits: that attach makes the same type's
    // bomb too, with its looks, and lets it go in the same frame. A queued type has one more copy than play has out,
    // or the second was cloned in the middle of play (a bomb and its trail, 60 KB).
    private readonly List<(BombType Type, int Count)> loadsToDouble = new();

    /// <summary>Children the level has room for from its start: its bombs in play and the effects played under it.</summary>
    public const int ChildrenInPlay = 2 * ExplosionsController.RestTrackingRoom;

    private void PlanBombReserve()
    {
        // Each new peak of bombs and effects under the level grew its list of children in the middle of a blast.
        Transform.MakeChildRoom(Transform.ChildCount + ChildrenInPlay);
        bombsToReserve.Clear();
        trailsAhead = bombSpritesAhead = offerAhead = chainsAhead = soundsAhead = praiseAhead = wonStarAhead = sparksAhead = loadsAhead = madeAhead = false;
        chainRenderersAhead = -1;
        sparksToPark.Clear();
        pinnedSparksPlanned.Clear();
        wallsHoldBombs = levelSettings?.boxObstaclesInfo.Exists(static o => o?.type == ObstacleType.DestructibleSticky) ?? false;
        loadsToDouble.Clear();
        if (bombPool is null || ContentManager.InstanceIfExist is not { } content) return;
        // Last of all, every type's template (a bubble's bomb among them) with copies of what it splits into.
        foreach (var type in AllBombTypes) bombsToReserve.Add((type, 0));
        foreach (var info in bombPool.BombPoolInfo.bombsInfos) PlanCopies(info.bombType, 1);
        // Bombs that join the queue in play: what the field's bubbles hold and the challenge bonus gives at the start.
        if (levelSettings is { } settings)
            foreach (var info in settings.boostersInfo)
                if (info is not null) PlanCopies(Booster.BombTypeByBoosterType(info.boosterType), Math.Max(1, info.bombsCount));
        if (AccumulativeBonusManager.InstanceIfExist is { IsBonusActive: true } bonus)
            foreach (var reward in bonus.BonusSettings.GetRewardData(bonus.CurrentIterationValue))
                if (reward is not null) PlanCopies(reward.bombType, Math.Max(1, reward.FullCount));
    }

    private void PlanCopies(BombType type, int more)
    {
        if (type == BombType.None) return;
        int at = bombsToReserve.FindIndex(r => r.Type == type && r.Count > 0);
        if (at < 0) bombsToReserve.Add((type, Math.Min(BombsOutAtOnce, more)));
        else bombsToReserve[at] = (type, Math.Min(BombsOutAtOnce, bombsToReserve[at].Count + more));
    }

    /// <summary>
    /// True once the level has made ahead everything its play may ask for (bombs, won bombs' images, the offer, chain
    /// visuals, sound sources, the praise banners):
    /// the frames before are its deferred start work.
    /// </summary>
    public bool IsMadeAhead => madeAhead;

    // One step a frame, from the end of the list.
    private void ReserveBombStep()
    {
        // Not before the catapult holds its first bomb: nothing on the way to a playable frame waits for them.
        if (Catapult is not { State: CatapultState.Ready }) return;
        // The offer when the bombs run out comes after every bomb: made ahead last.
        if (bombsToReserve.Count == 0)
        {
            if (!trailsAhead)
            {
                trailsAhead = !(ContentManager.InstanceIfExist?.ReserveTrail(TrailsOutAtOnce, TrailsParent) ?? false);
                if (!trailsAhead) return;
            }
            if (!bombSpritesAhead)
            {
                bombSpritesAhead = true;
                ReserveBubbleBombSprites();
                ReserveToldBombs();
                return;
            }
            if (!offerAhead) offerAhead = !(controllers?.levelLastChance.MakeOfferAheadStep() ?? false);
            else if (!chainsAhead) chainsAhead = !MakeChainsAheadStep();
            else if (!soundsAhead) soundsAhead = !(SoundManager.InstanceIfExist?.MakeSourceAhead() ?? false);
            else if (!praiseAhead) praiseAhead = !(CustomSceneManager.InstanceIfExist?.LoadedScreen<GameScreen>(ScreenType.GameScreen)?.praise?.MakeAheadStep() ?? false);
            // Last, as they draw nothing: what comes before keeps its frames. The map lights this level's star as it
            // is won: a parked copy of its look, or the map's show clones one.
            else if (!wonStarAhead) wonStarAhead = !(ParticleSystemManager.InstanceIfExist?.MakeAheadStep(
                DataStorage.Instance.ConstellationVisualSettings.CurrentStarCompletedEffect ?? string.Empty, 1) ?? false);
            else if (!sparksAhead) sparksAhead = !ParkSparksStep();
            else if (!loadsAhead)
            {
                loadsAhead = !DoubleLoadsStep();
                // In the same frame: a step of its own would move the level's frames by one.
                if (loadsAhead) MakePictureHitsRoom();
            }
            else if (!madeAhead) madeAhead = !(ParticleSystemManager.InstanceIfExist?.MakeAheadStep(ParticleSystemKeys.FX_BOOSTER_EXPLOSION, BurstsAtOnce) ?? false);
            return;
        }
        if (ContentManager.InstanceIfExist is not { } content) return;
        var (type, count) = bombsToReserve[^1];
        if (content.ReserveBomb(type, count)) return;
        bombsToReserve.RemoveAt(bombsToReserve.Count - 1);
        PlanSparks(type, count);
        if (count > 0 && IsQueued(type)) loadsToDouble.Add((type, count + 1));
        // The bombs' haptics are read at the first stick on a triangle, in the middle of a blast: read with the bombs.
        if (bombsToReserve.Count == 0) _ = VibrationManager.InstanceIfExist?.BombTapticSettings;
        if (count > 0) return;
        splitTypes.Clear();
        content.SplitTypes(type, splitTypes);
        // A bomb of the level's queue may hand out more at once than play has out otherwise: a cutter's whole fuse.
        bool queued = IsQueued(type);
        foreach (var split in splitTypes)
        {
            int want = queued ? Math.Clamp(content.BombsLeftBy(type, split), BombsOutAtOnce, MostHandedOutAhead) : BombsOutAtOnce;
            if (!bombsToReserve.Exists(r => r.Type == split && r.Count >= want)) bombsToReserve.Add((split, want));
        }
    }

    private void PlanSparks(BombType type, int copies)
    {
        if (copies <= 0) return;
        // A whole fuse's drops rest in the picture: what bounces about at once is a launch's few.
        copies = Math.Min(copies, BombsOutAtOnce);
        var fx = BombContent.PresentationOf(type);
        AddSparks(fx.WallHit, copies);
        AddSparks(fx.MeshBurst, copies);
        bool canPin = wallsHoldBombs || BombContent.RowOf(type)?.Shot == BombShotKind.Constant;
        // Kinds that share a spark share its pinned copies: one bomb is pinned at a time.
        if (!canPin || fx.WallHit.Length == 0 || pinnedSparksPlanned.Contains(fx.WallHit)) return;
        pinnedSparksPlanned.Add(fx.WallHit);
        AddSparks(fx.WallHit, PinnedSparks);
    }

    private void AddSparks(string name, int copies)
    {
        if (name.Length == 0) return;
        for (int i = 0; i < sparksToPark.Count; i++)
        {
            if (sparksToPark[i].Name != name) continue;
            sparksToPark[i] = (name, sparksToPark[i].Count + copies);
            return;
        }
        sparksToPark.Add((name, copies));
    }

    /// <summary>The level's sparks a parked copy a call, drawing nothing; false once every kind has its count.</summary>
    internal bool ParkSparksStep()
    {
        if (ParticleSystemManager.InstanceIfExist is not { } effects) return false;
        foreach (var (name, count) in sparksToPark)
        {
            // A pin's sparks come on top of all the kind's others, the authored copies among them (the red's 40).
            int want = pinnedSparksPlanned.Contains(name) ? Math.Max(count - PinnedSparks, effects.PrefillCount(name)) + PinnedSparks : count;
            if (effects.MakeAheadStep(name, want)) return true;
        }
        return false;
    }

    /// <summary>A queued type's second load a copy a call (its bomb, then what it plays as it is made), drawing nothing; false once made.</summary>
    internal bool DoubleLoadsStep()
    {
        if (ContentManager.InstanceIfExist is not { } content) return false;
        var effects = ParticleSystemManager.InstanceIfExist;
        foreach (var (type, count) in loadsToDouble)
        {
            using (GameRandom.Aside())
                if (content.ReserveBomb(type, count)) return true;
            if (effects is null) continue;
            var fx = BombContent.PresentationOf(type);
            if (effects.MakeAheadStep(fx.Idle, count) || effects.MakeAheadStep(fx.Wick, count) || effects.MakeAheadStep(fx.FlightTrail, count)
                || effects.MakeAheadStep(fx.BiteGlow, count) || effects.MakeAheadStep(fx.EntryBurst, count) || effects.MakeAheadStep(fx.AbilityGlow, count))
                return true;
        }
        return false;
    }

    // The resting bombs' look for the picture under them: room for the most triangles one look can touch, read from
    // the picture's longest edge and smallest triangle (its copies are all reserved by now, so their widest look too).
    private void MakePictureHitsRoom()
    {
        if (PictureForZones() is not { Mesh: var mesh }) return;
        var triangles = mesh.CurrenteMeshTriangles;
        float longest = 0f, smallest = float.MaxValue;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (t.IsNull()) continue;
            var v = t.CurrentLocalVertices;
            var a = t.Transform.TransformPoint(v[0]);
            var b = t.Transform.TransformPoint(v[1]);
            var c = t.Transform.TransformPoint(v[2]);
            longest = MathF.Max(longest, MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a))));
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            if (area > 0f) smallest = MathF.Min(smallest, area);
        }
        if (smallest == float.MaxValue) smallest = 0f;
        CheckTriangleUnderBombComponent.MakeHitsRoom(longest, smallest, triangles.Count);
    }

    private bool IsQueued(BombType type)
    {
        if (bombPool is null) return false;
        foreach (var info in bombPool.BombPoolInfo.bombsInfos)
            if (info.bombType == type && info.FullCount != 0) return true;
        return false;
    }

    /// <summary>
    /// One step of the chains' make-ahead: a visual a call, then room in the explosion queue for as many bombs (a chain
    /// sets its partners off through it) and in the scheduler for their rests' delayed calls; false once the level has them.
    /// </summary>
    public bool MakeChainsAheadStep()
    {
        if (controllers is not { } c) return false;
        if (chainRenderersAhead < 0) chainRenderersAhead = ChainRenderersAhead;
        if (c.bombChains.MakeRendererAhead(chainRenderersAhead)) return true;
        // A blast queues the resting bombs near it whatever their kind: a level without chain bombs took each entry in play.
        c.explosions.MakeQueueRoomAhead(Math.Max(chainRenderersAhead, ExplosionsController.RestTrackingRoom));
        // A bomb resting schedules its trail's end and its look for triangles under it; a blast rests many at once.
        Scheduler.Instance.MakeRoom(2 * chainRenderersAhead);
        return false;
    }

    /// <summary>The chain visuals the level makes ahead: by the chain bombs its queue can leave.</summary>
    public int ChainRenderersAhead => BombChainsController.RenderersAheadFor(ChainBombsInQueue());

    // Bombs that link as they rest (what a green or violet bomb leaves) have their chains' visuals made ahead too.
    private int ChainBombsInQueue()
    {
        int n = 0;
        if (bombPool is not null && ContentManager.InstanceIfExist is { } content)
            foreach (var info in bombPool.BombPoolInfo.bombsInfos) n += info.FullCount * content.ChainBombsLeftBy(info.bombType);
        return n;
    }

    // The images a burst bubble sends to the HUD, one a bomb it holds; bubbles burst in one blast send theirs at once.
    private void ReserveBubbleBombSprites()
    {
        if (ContentManager.InstanceIfExist is not { } content || levelSettings is not { } settings) return;
        spriteCounts.Clear();
        foreach (var info in settings.boostersInfo)
        {
            var type = info is null ? BombType.None : Booster.BombTypeByBoosterType(info.boosterType);
            if (type == BombType.None) continue;
            spriteCounts[type] = Math.Min(BombsOutAtOnce, spriteCounts.GetValueOrDefault(type) + Math.Max(1, info!.bombsCount));
        }
        int images = 0;
        foreach (var (type, count) in spriteCounts)
        {
            content.ReserveBombSprites(type, count);
            images += count;
        }
        controllers?.bombFlyHud.MakeFlightsAhead(images);
        // A grant's landing too, and the stack's room for it: the level is new with each level.
        if (images > 0 && spareArrivals.Count == 0) spareArrivals.Push(new Arrival(this));
        if (images > 0)
        {
            burstInfo ??= new BombInfo();
            // Grants can overlap: room for a few bubbles burst at once.
            boostersToAdd.EnsureCapacity(Math.Max(images, 16));
            flyingImages.EnsureCapacity(images);
            loadAfterBooster ??= LoadAfterBooster;
        }
    }

    private readonly Dictionary<BombType, int> spriteCounts = new();

    private void RaiseBombsInfoChanged()
    {
        if (OnBombsInfoChanged is not { } told) return;
        toldBombsSpare.AddRange(toldBombsInfo);
        toldBombsInfo.Clear();
        FillUserBombsInfo(toldBombsInfo, toldBombsSpare);
        told(toldBombsInfo, AvailableBombsCount, true);
    }

    // ---- shots and loading ----

    private void Catapult_OnShot(Vector2 velocity, SimpleBomb bomb)
    {
        CalculateShot(bomb.BombType);
        PlaySound(SoundsSettingsContainer.Instance?.BombShotSoundByBombType(bomb.BombType));
    }

    public void CalculateShot(BombType bombType)
    {
        if (bombPool is null) return;
        bombPool.RemoveLastShootedBombsInfo();
        CatapultShotsCount++;
        RaiseBombsInfoChanged();
        float delay = Catapult.IsAlive() ? Catapult!.DelayBetweenBombsAttach : 0f;
        Scheduler.Instance.CallWithDelay(this, attachNextAfterShot ??= AttachNextAfterShot, delay, false);
    }

    // A held bomb taken by something else was never shot: the pool still counts it, and the same bomb comes again after
    // the usual pause.
    private void Catapult_OnAttachedBombLost()
    {
        float delay = Catapult.IsAlive() ? Catapult!.DelayBetweenBombsAttach : 0f;
        Scheduler.Instance.CallWithDelay(this, attachNextAfterShot ??= AttachNextAfterShot, delay, false);
    }

    // The level may have ended while the attach waited: then the next bomb is not the player's to load. A catapult
    // hidden since the shot means the level stopped play (its finale): showing it again would show it empty.
    // Every shot schedules the next bomb: the call is made once and its task reused.
    private Action? attachNextAfterShot;

    private void AttachNextAfterShot()
    {
        if (isLevelEnded || !isLevelActive || bombPool is null) return;
        if (Catapult.IsAlive() && Catapult!.IsHided) return;
        AttachBombToCatapult(bombPool.NextAvailableBombType, bombPool.NextAvailableBombPlacement, false);
    }

    public void AttachBombToCatapult(BombType bombType, BombComeInPlacement comeInPlacement, bool isFirstTime)
    {
        if (bombPool is null || !bombPool.IsAnyBombExists) return;
        var catapult = Catapult;
        if (catapult.IsNull()) return;
        if (catapult!.IsHided)
        {
            catapult.Show(null, null);
            return;
        }
        var content = ContentManager.InstanceIfExist;
        var bomb = content?.CreateBomb(bombType, Vector3.Zero, Quaternion.Identity, Transform, comeInPlacement, this);
        if (bomb is null) return;
        catapult.AttachBomb(bomb, isFirstTime);
        if (catapult.AttachedBomb != bomb)
        {
            bomb.Release();
        }
        var attached = catapult.AttachedBomb;
        if (attached.IsAlive() && attached!.BombType != bombType)
            PlayVibration(VibrationManager.InstanceIfExist?.BombTapticSettings.ChooseBombVibrationInfo(bombType));
    }

    // ---- bombs that fly to the HUD ----

    public void AddBomb(Vector3 position, int countToAdd, bool isFreeBombBooster, BombInfo bombInfo, Action? callback)
    {
        var c = controllers;
        if (c is null) return;
        var screen = CustomSceneManager.InstanceIfExist?.LoadedScreen<GameScreen>(ScreenType.GameScreen);
        var at = new Vector3(position.X, position.Y, Transform.Position.Z);
        var images = flyingImages;
        images.Clear();
        for (int i = 0; i < countToAdd; i++)
        {
            boostersToAdd.Add(bombInfo.bombType);
            var image = c.bombFlyHud.SpawnBomb(bombInfo.bombType, at);
            if (image is not null) images.Add(image);
        }
        var arrival = spareArrivals.Count > 0 ? spareArrivals.Pop() : new Arrival(this);
        arrival.Set(bombInfo, callback, images.Count);
        var sequence = c.bombFlyHud.MoveToHud(images, screen?.ChangeBombButtonsOnGameSpaceController, isFreeBombBooster, arrival.Arrived);
        images.Clear();
        if (arrival.Left == 0) arrival.Done();
        sequence.Play();
    }

    // The images of one grant, handed to the flights (they keep their own list of them).
    private readonly List<BoosterBombView> flyingImages = new();
    private readonly Stack<Arrival> spareArrivals = new();
    private BombInfo? burstInfo;

    /// <summary>
    /// What a grant's images do as each lands, kept for the next grant: made of a closure and its delegate, every
    /// burst bubble's grant cost a few hundred bytes in the middle of play. Its info is its own copy, so a caller's
    /// may change or be reused once the grant is made.
    /// </summary>
    private sealed class Arrival
    {
        private readonly Level level;
        private readonly BombInfo info = new();
        private Action? callback;
        public int Left { get; private set; }
        public readonly Action Arrived;

        public Arrival(Level level)
        {
            this.level = level;
            Arrived = Land;
        }

        public void Set(BombInfo from, Action? then, int images)
        {
            info.bombType = from.bombType;
            info.count = from.count;
            info.comeInPlacement = from.comeInPlacement;
            callback = then;
            Left = images;
        }

        private void Land()
        {
            var then = callback;
            bool last = --Left <= 0;
            if (level.IsNull())
            {
                if (last) Done();
                return;
            }
            PlayVibration(VibrationManager.InstanceIfExist?.BombTapticSettings.ApplyBoosterVibrationInfo(info.bombType));
            level.bombPool?.AddBombs(info);
            level.boostersToAdd.Remove(info.bombType);
            OnBoosterApplyed?.Invoke(info);
            level.RaiseBombsInfoChanged();
            // Spare again before the grant's own call, which may make the next grant.
            if (last) Done();
            then?.Invoke();
        }

        public void Done()
        {
            callback = null;
            level.spareArrivals.Push(this);
        }
    }

    public void AddIngameBombBooster(Vector3 position, int countToAdd, bool isFreeBombBooster, BombInfo bombInfo)
        => AddBomb(position, countToAdd, isFreeBombBooster, bombInfo, loadAfterBooster ??= LoadAfterBooster);

    private Action? loadAfterBooster;

    private void LoadAfterBooster()
    {
        var catapult = Catapult;
        if (catapult.IsNull() || catapult!.IsBombAttach || catapult.IsHided || isLevelEnded || bombPool is null) return;
        AttachBombToCatapult(bombPool.NextAvailableBombType, bombPool.NextAvailableBombPlacement, false);
    }

    public void AddBoughtBeforeLevelBombs(List<FreeBombInfo>? bombs, Action? callback)
    {
        var screen = CustomSceneManager.InstanceIfExist?.RootObjectWithScreenType(ScreenType.GameScreen)?.SelfScreen as GameScreen;
        if (screen is null) return;
        if (bombs is null || bombs.Count == 0)
        {
            callback?.Invoke();
            return;
        }
        var start = screen.BombBeforeLevelPositionOnScreen;
        float delay = 0f;
        float between = controllers?.bombFlyHud.DelayBetweenBombs ?? 0f;
        for (int i = 0; i < bombs.Count; i++)
        {
            var entry = bombs[i];
            bool last = i == bombs.Count - 1;
            Scheduler.Instance.CallMethodWithDelay(this, () =>
            {
                var camera = GameCamera;
                var world = camera is null ? start : camera.ScreenToWorldPoint(start);
                AddIngameBombBooster(world, entry.bombsCount, false, new BombInfo(entry.bombType, 1, entry.comeInPlacement));
                RaiseBombsInfoChanged();
                if (last) callback?.Invoke();
            }, delay, false);
            delay += between * entry.bombsCount;
        }
    }

    public void AddChallengeBonusBombs(float additionalDelay)
    {
        var bonus = AccumulativeBonusManager.InstanceIfExist;
        if (bonus is null || !bonus.IsBonusActive) return;
        var screen = CustomSceneManager.InstanceIfExist?.LoadedScreen<GameScreen>(ScreenType.GameScreen);
        if (screen is null) return;
        var rewards = bonus.BonusSettings.GetRewardData(bonus.CurrentIterationValue);
        int n = rewards.Length;
        float between = controllers?.bombFlyHud.DelayBetweenBombs ?? 0f;
        for (int k = 0; k < n; k++)
        {
            var reward = rewards[k];
            Scheduler.Instance.CallMethodWithDelay(this, () =>
            {
                if (screen.IsNull()) return;
                screen.PlayAddBombsFromAccumulativeBonus(reward.bombType, () =>
                {
                    if (this.IsNull() || isLevelEnded) return;
                    bombPool?.AddBombs(new BombInfo(reward.bombType, reward.count));
                    RaiseBombsInfoChanged();
                });
            }, additionalDelay + k * between * n, false);
        }
    }

    // ---- controller callbacks ----

    private void BoostersController_BoosterAdded(Booster booster)
    {
        OnBoosterAdded?.Invoke(booster);
        PlayVibration(VibrationManager.InstanceIfExist?.BombTapticSettings.AddedBoosterVibrationInfo);
        var type = Booster.BombTypeByBoosterType(booster.BoosterType);
        if (type == BombType.None) return;
        // The grant copies what it is handed: one info serves every bubble.
        var info = burstInfo ??= new BombInfo();
        info.bombType = type;
        info.count = 1;
        info.comeInPlacement = default;
        AddIngameBombBooster(booster.Transform.Position, booster.AddedCount, false, info);
    }

    private void BoostersController_BoosterSpawned(int index)
        => PlayVibration(VibrationManager.InstanceIfExist?.BombTapticSettings.BoosterSpawnVibrationInfo);

    private void BoostersController_BoosterDestroyed()
        => PlayVibration(VibrationManager.InstanceIfExist?.BombTapticSettings.BoosterDestroyVibrationInfo);

    public void StoppedBombController_StoppedBomb(SimpleBomb bomb)
    {
        var c = controllers;
        if (c is null) return;
        if (!ShouldShowBombsOnMesh)
        {
            c.bombChains.Debug_Clear();
            return;
        }
        if (isLevelEnded) return;
        c.bombChains.RecalculateChains(c.stoppedBomb.StoppedBombs);
    }

    private void StoppedBombController_RemovedActiveBomb(SimpleBomb bomb) => LevelContentHandler?.StoppedBombController_RemovedActiveBomb(bomb);

    private void StoppedBombController_AllActiveBombsStopped(SimpleBomb bomb, List<SimpleBomb> stopped) => OnAllActiveBombsStopped?.Invoke(bomb, stopped);

    public void ExplosionsController_ExplosionEnded(SimpleBomb explodedBomb)
    {
        var c = controllers;
        if (c is null) return;
        if (explodedBomb.IsAlive())
        {
            c.boosters.BombExplosion(explodedBomb);
            c.bombChains.RemoveChainVisual(explodedBomb);
            ShakeCamera(explodedBomb.BombType);
            if (LevelContentHandler is LevelMeshHandler mesh) mesh.BombExploded(explodedBomb);
        }
        if (explodedBomb.BombType == BombType.PremiumSmallBomb)
        {
            bool other = false;
            foreach (var bomb in c.stoppedBomb.ActiveBombs)
                if (bomb != explodedBomb && bomb.IsAlive() && bomb.BombType == BombType.PremiumSmallBomb) { other = true; break; }
            if (!other) c.zonesInfo.FinishRecalculatingOnMeshDamage();
        }
    }

    public void ExplosionsController_AllExplosionsEnded()
    {
        controllers?.bombSounds.AllExplosionsEnded();
        LevelContentHandler?.AllExplosionsEnded();
        CheckBombsExplosions();
    }

    public void ExplosionsController_TurnWasEnded() => LevelContentHandler?.TurnWasEnded();

    private void BombEnterExplodeController_Triggered() => ShakeCamera(BombType.Premium);

    private void BombEnterExplodeController_Updated(SimpleBomb bomb) => controllers?.boosters.BombExplosion(bomb);

    public void CheckBombsExplosions()
    {
        LevelContentHandler?.CheckBombsExplosions();
        PlayVibration(VibrationManager.InstanceIfExist?.BombTapticSettings.ChainExplodeVibrationInfo);
        OnSerailBombsWasExploded?.Invoke();
    }

    public void ClearAnnouncerQueue() => OnNeedClearAnnouncerQueue?.Invoke();

    private void LevelLastChanceController_OnShouldAddFreeBomb(Vector3 position, FreeBombInfo info)
    {
        if (CustomSceneManager.InstanceIfExist?.IsScreenExist(ScreenType.GameScreen) != true) return;
        AddIngameBombBooster(position, info.bombsCount, true, new BombInfo(info.bombType, 1, info.comeInPlacement));
        RaiseBombsInfoChanged();
    }

    private void BaseLevelScreen_OnScreenVisibleChanged(BaseLevelScreen screen, bool isShown, bool isImmeadiately)
    {
        if (isLevelActive && isShown && screen.ScreenType == ScreenType.GameScreen) RaiseBombsInfoChanged();
    }

    private void BombBeforeLevelController_OnShouldAddBoughtBombs(List<FreeBombInfo> bought) => AddBoughtBeforeLevelBombs(bought, null);

    private void ShakeCamera(BombType type)
    {
        var shake = cameraWrapper.IsAlive() ? cameraWrapper!.ShakeController : null;
        if (shake.IsAlive()) shake!.MakeShake(type);
    }

    private static void PlayVibration(VibrationInfo? info)
    {
        if (info is null) return;
        VibrationManager.InstanceIfExist?.PlayVibration(info.Value);
    }
}
