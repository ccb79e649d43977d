using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>
/// Bombs come from pools: a bomb that was fired and ended is handed out again, and it must start as a fresh clone of
/// its template would, in every field of its components, its body, collider, objects and pictures.
/// </summary>
public sealed class BombReuseTests
{
    public static TheoryData<BombType> EveryBombType()
    {
        var data = new TheoryData<BombType>();
        foreach (var row in BombContent.Rows) data.Add(row.Type);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryBombType))]
    public void A_bomb_fired_ended_and_handed_out_again_starts_as_a_fresh_one(BombType type)
    {
        using var world = new BombWorld();
        var at = world.PictureCenter + new Vector3(0f, -600f, 0f);
        // The same draws for both, so that a look chosen at random at the start (the wiggle) compares too.
        GameRandom.InitState(11);
        var bomb = world.Create(type, at);
        var fresh = BombState.Of(bomb);
        int life = bomb.Life;

        Fire(world, bomb);
        world.StepSeconds(3f);
        if (bomb.IsInitialized)
        {
            // Chain bombs and placed ones rest without going off: set it off as a neighbour's blast would.
            world.Explosions.AddBombToExplosionQueue(bomb, 0f);
            world.StepSeconds(1f);
        }
        Assert.False(bomb.IsInitialized);

        GameRandom.InitState(11);
        var again = world.Create(type, at);
        Assert.Same(bomb, again);
        Assert.Equal(life + 1, again.Life);
        var diff = BombState.Diff(fresh, BombState.Of(again));
        Assert.True(diff.Count == 0, string.Join("\n", diff));

        // And it flies as the first one did.
        Fire(world, again);
        world.Step(3);
        Assert.True(again.IsInitialized);
    }

    // Every type a level makes ahead, but two whose first frame reaches into others' lists: a placed green bomb's rest
    // links it into the chains, and a premium magazine's aim zones are made again from what its last volley took.
    public static TheoryData<BombType> TypesMadeAhead()
    {
        var data = new TheoryData<BombType>();
        foreach (var row in BombContent.Rows)
            if (row.Type is not (BombType.StaticSmallGreen or BombType.Premium)) data.Add(row.Type);
        return data;
    }

    // A copy the level's reserve parked: its take from the pool, its first life's set-up and its launch allocate nothing.
    [Theory]
    [MemberData(nameof(TypesMadeAhead))]
    public void A_copy_made_ahead_is_taken_set_up_and_shot_in_its_first_life_without_allocating_and_plays_as_any(BombType type)
    {
        using var world = new BombWorld();
        var at = world.PictureCenter + new Vector3(0f, -600f, 0f);
        // The type's first lives in the run (its static lists, the runtime's first calls, the catapult's first shots, the
        // scheduler's spare tasks for two flights at once, as a level's has) are not the copy's own.
        var first = world.Create(type, at);
        Fire(world, first);
        var second = world.Create(type, at);
        Fire(world, second);
        world.StepSeconds(3f);
        foreach (var b in new[] { first, second })
            if (b.IsInitialized) world.Explosions.AddBombToExplosionQueue(b, 0f);
        world.StepSeconds(2f);
        var template = ContentStorage.Instance!.PrefabByType(type)!;
        var pool = PoolManager.Instance.PoolForObject(template);
        Assert.True(ContentManager.Instance.ReserveBomb(type, pool.MadeCount + 1));

        bool launched = BombContent.RowOf(type) is { IsLaunched: true };
        long before = GC.GetAllocatedBytesForCurrentThread();
        var bomb = ObjectCreator.CreateObject<SimpleBomb>(template, world.Level.Transform, true)!;
        bomb.Transform.Position = at;
        bomb.Initialize(world.Level);
        if (launched) Shoot(world, bomb);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bomb.Life);
        Assert.Equal(0, bytes);

        world.StepSeconds(3f);
        if (bomb.IsInitialized) world.Explosions.AddBombToExplosionQueue(bomb, 0f);
        world.StepSeconds(1f);
        Assert.False(bomb.IsInitialized);
        Assert.Same(bomb, world.Create(type, at));
    }

    // More copies out at once than ever before in the run (a split's fan, a fuse's drops): the static events each
    // part joins grew their lists at that new peak, unless the copies made their room as they were parked.
    [Theory]
    [InlineData(BombType.SmallGreen)]
    [InlineData(BombType.SmallViolet)]
    [InlineData(BombType.Red)]
    [InlineData(BombType.Violet)]
    public void Copies_made_ahead_all_out_at_once_past_every_earlier_peak_grow_no_static_event_list(BombType type)
    {
        const int AtOnce = 40;
        using var world = new BombWorld(withRules: false);
        var template = ContentStorage.Instance!.PrefabByType(type)!;
        // A level's catapult is made before its copies are parked: they make its room as they are.
        ContentManager.Instance.MakeRoomOn(world.Catapult);
        while (ContentManager.Instance.ReserveBomb(type, AtOnce)) { }
        while (ContentManager.Instance.ReserveTrail(AtOnce)) { }
        var lists = StaticEventArrays();
        lists.AddRange(EventArraysOf(world.Catapult));
        lists.AddRange(EventArraysOf(world.Catapult.DragController));
        var before = lists.Select(l => l.Items()).ToList();

        var at = world.PictureCenter + new Vector3(-400f, -600f, 0f);
        for (int i = 0; i < AtOnce; i++)
        {
            var bomb = ObjectCreator.CreateObject<SimpleBomb>(template, world.Level.Transform, true)!;
            bomb.Transform.Position = at + new Vector3(i * 20f, 0f, 0f);
            bomb.Initialize(world.Level);
        }
        Assert.Equal(AtOnce, PoolManager.Instance.PoolForObject(template).MadeCount);
        // The sticky walls' two parts join the obstacle event without making its room yet.
        var grown = lists.Where((l, i) => !ReferenceEquals(l.Items(), before[i])).Select(l => l.Name)
            .Where(n => n != "EnterTriggerBombComponent.enterTriggerObstacleHandlers").ToList();
        Assert.True(grown.Count == 0, "grew in play: " + string.Join(", ", grown));
    }

    private static IEnumerable<(string Name, Func<object?> Items)> EventArraysOf(object owner)
    {
        foreach (var field in owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (!field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(EventList<>)) continue;
            var list = field.GetValue(owner);
            var items = field.FieldType.GetField("items", BindingFlags.Instance | BindingFlags.NonPublic)!;
            yield return ($"{owner.GetType().Name}.{field.Name}", () => items.GetValue(list));
        }
    }

    // Every static event list of the game, closed generic owners (a wall kind's) included.
    private static List<(string Name, Func<object?> Items)> StaticEventArrays()
    {
        var found = new List<(string, Func<object?>)>();
        var owners = typeof(SimpleBomb).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => new[] { t, t.BaseType }).Where(t => t is not null && !t.ContainsGenericParameters).Distinct();
        foreach (var owner in owners)
            foreach (var field in owner!.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(EventList<>)) continue;
                var list = field.GetValue(null);
                var items = field.FieldType.GetField("items", BindingFlags.Instance | BindingFlags.NonPublic)!;
                found.Add(($"{owner.Name}.{field.Name}", () => items.GetValue(list)));
            }
        return found;
    }

    [Fact]
    public void A_bomb_given_back_is_no_longer_queued_chained_or_ignoring_collisions()
    {
        using var world = new BombWorld();
        var p = world.PictureCenter;
        var a = world.Create(BombType.SmallGreen, p + new Vector3(-40f, 0f, 0f));
        var b = world.Create(BombType.SmallGreen, p + new Vector3(40f, 0f, 0f));
        a.BombStopped();
        b.BombStopped();
        Assert.True(world.Level.IsBombOnChain(a));
        Physics2D.IgnoreCollision(a.MainCollider!, b.MainCollider!);
        world.Explosions.AddBombToExplosionQueue(a, 5f);

        a.Release();
        Assert.True(world.Level.IsBombOnChain(b)); // the survivor keeps its chain

        var again = world.Create(BombType.SmallGreen, p + new Vector3(-120f, 120f, 0f));
        Assert.Same(a, again);
        Assert.False(world.Level.IsBombOnChain(again));
        Assert.False(Physics2D.GetIgnoreCollision(again.MainCollider!, b.MainCollider!));
        world.StepSeconds(6f);
        Assert.DoesNotContain(again, world.Exploded);
        Assert.True(again.IsInitialized);
    }

    private static void Fire(BombWorld world, SimpleBomb bomb)
    {
        if (BombContent.RowOf(bomb.BombType) is { IsLaunched: true }) Shoot(world, bomb);
    }

    private static void Shoot(BombWorld world, SimpleBomb bomb)
    {
        var velocity = new Vector2(0f, 1600f);
        world.Catapult.IsBombAttach = false;
        world.Catapult.AttachBomb(bomb, false);
        world.Catapult.maxForce = velocity.Length();
        world.Catapult.Shot(90f, 1f);
    }

    /// <summary>Everything a bomb carries, as text lines: its fields (deeply, through its plain records), and per
    /// object of its tree the active flag, layer, placement and its components' state.</summary>
    private static class BombState
    {
        public static List<string> Of(SimpleBomb bomb)
        {
            var lines = new List<string>();
            var root = bomb.GameObject;
            Fields(lines, "bomb", bomb, root, 0);
            Tree(lines, root.Transform, root, "");
            return lines;
        }

        public static List<string> Diff(List<string> a, List<string> b)
        {
            var diff = new List<string>();
            var setB = new HashSet<string>(b);
            var setA = new HashSet<string>(a);
            foreach (var line in a) if (!setB.Contains(line)) diff.Add("fresh:  " + line);
            foreach (var line in b) if (!setA.Contains(line)) diff.Add("reused: " + line);
            return diff;
        }

        private static void Tree(List<string> lines, Transform t, GameObject root, string path)
        {
            var go = t.GameObject;
            // Effects taken from their own pools ride on the bomb while it lives; they are not the bomb's.
            if (go.GetComponent<PoolableObjectInfo>() is not null && go != root) return;
            lines.Add($"{path} active={go.ActiveSelf} layer={go.Layer} pos={V(t.LocalPosition)} rot={Q(t.LocalRotation)} scale={V(t.LocalScale)}");
            foreach (var c in go.GetComponents<Component>())
            {
                if (c is SimpleBomb || c is PoolableObjectInfo) continue;
                var name = path + "/" + c.GetType().Name;
                if (c is Behaviour b) lines.Add($"{name} enabled={b.Enabled}");
                if (c is Rigidbody2D body) lines.Add($"{name} v={V(new Vector3(body.Velocity, 0f))} w={F(body.AngularVelocity)} simulated={body.Simulated} type={body.BodyType}");
                if (c is Collider2D collider) lines.Add($"{name} collider enabled={collider.Enabled} trigger={collider.IsTrigger}");
                if (c is Renderer r) lines.Add($"{name} renderer enabled={r.Enabled} order={r.SortingOrder}");
                if (c is SpriteRenderer s) lines.Add($"{name} color={s.Color}");
                if (c.GetType().Namespace?.StartsWith("Prismfall.Bombs", StringComparison.Ordinal) == true) Fields(lines, name, c, root, 0);
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                Tree(lines, child, root, path + "/" + child.GameObject.Name);
            }
        }

        private static void Fields(List<string> lines, string prefix, object o, GameObject root, int depth)
        {
            for (var type = o.GetType(); type is not null && type.Namespace?.StartsWith("Prismfall.Engine", StringComparison.Ordinal) != true; type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The one thing a new life must not share with the last: its count (checked by the caller).
                    if (o is SimpleBomb && f.Name == "<Life>k__BackingField") continue;
                    var value = f.GetValue(o);
                    var name = prefix + "." + f.Name;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        // An event's listeners count; a delegate kept for reuse does not.
                        if (type.GetEvent(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is not null)
                            lines.Add($"{name} listeners={(value as Delegate)?.GetInvocationList().Length ?? 0}");
                        continue;
                    }
                    Value(lines, name, value, root, depth);
                }
            }
        }

        private static void Value(List<string> lines, string name, object? value, GameObject root, int depth)
        {
            switch (value)
            {
                case null: lines.Add($"{name} = null"); return;
                case float f: lines.Add($"{name} = {F(f)}"); return;
                case Vector2 v2: lines.Add($"{name} = {V(new Vector3(v2, 0f))}"); return;
                case Vector3 v3: lines.Add($"{name} = {V(v3)}"); return;
                case Tween tween: lines.Add($"{name} tween active={tween.IsActive}"); return;
                // A lease's generation is the effect pool's count, not the bomb's.
                case Prismfall.Fx.PooledEffect lease: lines.Add($"{name} lease current={lease.IsCurrent}"); return;
                case string or bool or int or long or Enum or double or Color: lines.Add($"{name} = {value}"); return;
                case GameObject go: lines.Add($"{name} -> {PathOf(go, root)}"); return;
                case Component c: lines.Add($"{name} -> {PathOf(c.GameObject, root)}:{c.GetType().Name}"); return;
                case EngineObject e: lines.Add($"{name} -> asset {e.GetType().Name}"); return;
                case Subscriptions s: lines.Add($"{name} subscriptions={s.Count}"); return;
                case Coroutine: lines.Add($"{name} = coroutine"); return;
            }
            if (value is IDictionary dict) { lines.Add($"{name} count={dict.Count}"); return; }
            // A list-kept event counts its listeners as an event's delegate does; its arrays are room, not state.
            if (value.GetType() is { IsGenericType: true } listType && listType.GetGenericTypeDefinition() == typeof(EventList<>))
            {
                lines.Add($"{name} listeners={listType.GetProperty(nameof(EventList<Action>.Count))!.GetValue(value)}");
                return;
            }
            if (value is IEnumerable list && value is not string)
            {
                int i = 0;
                foreach (var item in list) Value(lines, $"{name}[{i++}:{item?.GetType().Name}]", item, root, depth);
                lines.Add($"{name} count={i}");
                return;
            }
            var type = value.GetType();
            if (depth < 4 && (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false) || type.Namespace?.StartsWith("Prismfall", StringComparison.Ordinal) == true))
            {
                if (type.IsClass && depth > 0 && ReferenceEquals(value, root)) return;
                Fields(lines, name, value, root, depth + 1);
                return;
            }
            lines.Add($"{name} : {type.Name}");
        }

        private static string PathOf(GameObject go, GameObject root)
        {
            var parts = new List<string>();
            for (var t = go.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject == root) return "bomb" + (parts.Count == 0 ? "" : "/" + string.Join("/", Enumerable.Reverse(parts)));
                parts.Add(t.GameObject.Name);
            }
            return "outside " + go.Name;
        }

        private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
        private static string Q(Quaternion q) => $"({F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)})";
    }
}
