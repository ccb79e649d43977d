/*
 * Times 2D physics over 5,000 static trigger triangles, in two groups of cases. The first builds
 * one scene twice from the same generators, once through the engine's components and once directly
 * on Aether, so that dividing their median times gives the cost of the engine layer. Its
 * triangles, bomb starts and query path are therefore shared, and a change to one scene's setup
 * needs the same change in the other. The second group times changes to the whole picture:
 * building and destroying it, turning its root, and switching its colliders. Every case builds its
 * world first and hands a per-frame closure to FrameTimer.Measure, which runs the warm-up frames
 * through that same closure.
 */
using System.Numerics;
using Prismfall.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Prismfall.Bench;

/// <summary>
/// A picture of 5,000 static triangle triggers (layer 10) inside a walled field (layer 11), 20 bouncing bombs flying
/// through it, and one circle query over about 100 triangles per frame; one physics step per frame, 600 frames.
/// "physics" runs it on our layer and prints ours / raw; "physics-raw" is the same world written directly on Aether
/// with its own sensor contacts.
/// </summary>
public static class PhysicsBench
{
    private const int Columns = 50, Rows = 50;           // 2 triangles per cell: 5,000 triangles
    private const float Cell = 18f;                       // game units
    private const float FieldHalfWidth = 540f, FieldHalfHeight = 700f;
    private const int Bombs = 20;
    /// <summary>
    /// At 800 units a second and 0.02 s a step, a bomb moves 16 units per step, a little less than
    /// one cell.
    /// </summary>
    private const float BombRadius = 12f, BombSpeed = 800f;
    private const float QueryRadius = 72f;                // about 100 triangles
    private const int Frames = 600;
    private const float Step = 0.02f;

    /// <summary>
    /// Bottom-left corner that centres the grid on the world origin: 50 cells of 18 units put it at
    /// (-450, -450).
    /// </summary>
    private static Vector2 PictureOrigin => new(-Columns * Cell * 0.5f, -Rows * Cell * 0.5f);

    /// <summary>
    /// Cuts each cell along its rising diagonal into two triangles, both wound counter-clockwise.
    /// The points are in world units; callers re-centre them for each body.
    /// </summary>
    private static IEnumerable<(Vector2 A, Vector2 B, Vector2 C)> Triangles()
    {
        var o = PictureOrigin;
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                var p = o + new Vector2(x * Cell, y * Cell);
                yield return (p, p + new Vector2(Cell, 0), p + new Vector2(Cell, Cell));
                yield return (p, p + new Vector2(Cell, Cell), p + new Vector2(0, Cell));
            }
    }

    /// <summary>
    /// The fixed seed gives both scenes the same bombs. Starts stay within 480 by 640 of the
    /// middle, so a bomb of radius 12 begins clear of the walls at 540 and 700.
    /// </summary>
    private static (Vector2 Pos, Vector2 Vel)[] BombStarts()
    {
        var rng = new Random(7);
        var starts = new (Vector2, Vector2)[Bombs];
        for (int i = 0; i < Bombs; i++)
        {
            var pos = new Vector2((float)(rng.NextDouble() * 2 - 1) * 480f, (float)(rng.NextDouble() * 2 - 1) * 640f);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            starts[i] = (pos, new Vector2(MathF.Cos(a), MathF.Sin(a)) * BombSpeed);
        }
        return starts;
    }

    /// <summary>
    /// The path depends only on the frame number, so both scenes query the same places. It stays
    /// within 300 units of the middle on each axis; with the radius of 72 the circle reaches 372 at
    /// most, inside the picture's edge at 450.
    /// </summary>
    private static Vector2 QueryPoint(int frame)
    {
        float t = frame * 0.05f;
        return new Vector2(MathF.Cos(t) * 300f, MathF.Sin(t * 0.7f) * 300f);
    }

    private sealed class BombCounter : Behaviour
    {
        /// <summary>
        /// Static, so all bombs add to one total, and RunOurs must zero it before its frames start.
        /// </summary>
        public static int Enters;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
    }

    [BenchCase("physics")]
    private static BenchResult Ours()
    {
        // The baseline runs inside this case, so the ratio compares two runs of the same process.
        // The check on both counts stops a scene in which nothing touched or was found from
        // passing as a fast result.
        var raw = Raw();
        var ours = RunOurs(out int enters, out int found);
        if (enters == 0 || found == 0) throw new InvalidOperationException("the picture saw no bombs");
        return ours with { Ratio = ours.MedianMs / raw.MedianMs };
    }

    [BenchCase("physics-raw")]
    private static BenchResult Raw() => RunRaw(out _, out _);

    private static BenchResult RunOurs(out int enters, out int found)
    {
        using var host = new HeadlessHost(Step);
        // The fixed step equals the host's frame length, which gives one physics step per frame,
        // as the raw loop does with its single world.Step.
        host.World.Time.FixedDeltaTime = Step;
        var bounce = new PhysicsMaterial2D(0f, 1f);
        // Each wall is 100 thick and centred 50 beyond the field's edge, so its inner face lies
        // exactly on the edge. The extra 200 of length closes the corners.
        Wall(-FieldHalfWidth - 50f, 0, 100, FieldHalfHeight * 2 + 200);
        Wall(FieldHalfWidth + 50f, 0, 100, FieldHalfHeight * 2 + 200);
        Wall(0, FieldHalfHeight + 50f, FieldHalfWidth * 2 + 200, 100);
        Wall(0, -FieldHalfHeight - 50f, FieldHalfWidth * 2 + 200, 100);

        var picture = new GameObject("picture");
        int n = 0;
        foreach (var (a, b, c) in Triangles())
        {
            var go = new GameObject($"tri{n++}") { Layer = 10 };
            go.Transform.SetParent(picture.Transform, false);
            // The object sits at the triangle's centroid and the path is relative to it. The first
            // triangle, (-450,-450), (-432,-450), (-432,-432), has its centre at (-438,-444) and
            // local points (-12,-6), (6,-6), (6,12).
            var centre = (a + b + c) / 3f;
            go.Transform.LocalPosition = new Vector3(centre, 0f);
            var poly = go.AddComponent<PolygonCollider2D>();
            poly.SetPath(0, new[] { a - centre, b - centre, c - centre });
            poly.IsTrigger = true;
        }
        foreach (var (pos, vel) in BombStarts())
        {
            var go = new GameObject("bomb");
            go.Transform.Position = new Vector3(pos, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.LinearDrag = 0f;
            rb.AngularDrag = 0f;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = BombRadius;
            circle.SharedMaterial = bounce;
            go.AddComponent<BombCounter>();
            rb.Velocity = vel;
        }
        BombCounter.Enters = 0;
        var system = host.World.GetSystem<PhysicsSystem>();
        long aetherBefore = 0, arrayBytes = 0;
        int frame = 0, total = 0;
        var result = FrameTimer.Measure(() =>
        {
            // Frames 0 to 59 are warm-up, so the byte counts restart at the first measured frame.
            // The hit total and trigger enters are not reset and cover all 660 frames, which is
            // why the hits are divided by Frames + 60 below.
            if (frame == 60) { aetherBefore = system.AetherAllocatedBytes; arrayBytes = 0; }
            host.Step();
            var found = Physics2D.OverlapCircleAll(QueryPoint(frame++), QueryRadius, 1 << 10);
            total += found.Length;
            // Size of an array of references on a 64-bit runtime: 24 bytes of overhead and 8 per
            // element, so 100 hits count as 824 bytes. An empty result is counted as nothing.
            if (found.Length > 0) arrayBytes += 24 + 8L * found.Length;
        }, warmup: 60, frames: Frames);
        enters = BombCounter.Enters;
        found = total;
        // What our layer itself allocates: the total less Aether's own step (its continuous collision) and the
        // result arrays that OverlapCircleAll hands out by design.
        double aether = (system.AetherAllocatedBytes - aetherBefore) / (double)Frames;
        double arrays = arrayBytes / (double)Frames;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench physics-detail layer_alloc_bytes_per_frame={result.AllocBytesPerFrame - aether - arrays:F0} aether_alloc_bytes_per_frame={aether:F0} result_array_bytes_per_frame={arrays:F0} trigger_enters={enters} query_hits_per_frame={total / (double)(Frames + 60):F0}"));
        return result;

        void Wall(float x, float y, float w, float h)
        {
            var go = new GameObject("wall") { Layer = 11 };
            go.Transform.Position = new Vector3(x, y, 0f);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
            go.GetComponent<BoxCollider2D>()!.SharedMaterial = bounce;
        }
    }

    private static BenchResult RunRaw(out int enters, out int found)
    {
        // Aether works in metres here, so every length, position and velocity is multiplied by
        // this factor, mostly through M. Missing it on one value would make the raw scene differ
        // from the engine's.
        const float s = 1f / PhysicsSystem.UnitsPerMetre;
        var world = new AWorld(AVec.Zero);
        int sensorEnters = 0;
        // Counts contacts that involve a sensor. Returning true leaves the contact enabled, which
        // the bombs need to bounce off the walls.
        world.ContactManager.BeginContact = c => { if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) sensorEnters++; return true; };
        Wall(-FieldHalfWidth - 50f, 0, 100, FieldHalfHeight * 2 + 200);
        Wall(FieldHalfWidth + 50f, 0, 100, FieldHalfHeight * 2 + 200);
        Wall(0, FieldHalfHeight + 50f, FieldHalfWidth * 2 + 200, 100);
        Wall(0, -FieldHalfHeight - 50f, FieldHalfWidth * 2 + 200, 100);
        foreach (var (a, b, c) in Triangles())
        {
            var centre = (a + b + c) / 3f;
            var body = world.CreateBody(new AVec(centre.X * s, centre.Y * s), 0f, BodyType.Static);
            var verts = new Vertices(3) { M(a - centre), M(b - centre), M(c - centre) };
            var f = body.CreateFixture(new PolygonShape(verts, 1f));
            f.IsSensor = true;
            // Cat11 is bit 10, the same bit as the 1 << 10 mask that the engine's query uses for
            // layer 10.
            f.CollisionCategories = Category.Cat11;
        }
        foreach (var (pos, vel) in BombStarts())
        {
            var body = world.CreateBody(M(pos), 0f, BodyType.Dynamic);
            var f = body.CreateCircle(BombRadius * s, 1f);
            f.Restitution = 1f;
            f.Friction = 0f;
            body.LinearVelocity = M(vel);
            body.AngularDamping = 0f;
        }
        var probe = new CircleShape(QueryRadius * s, 1f);
        var hits = new List<Fixture>();
        // Captured by the report delegate below, which is created once; each frame must set it
        // before calling QueryAABB.
        AXf probeXf = default;
        QueryReportFixtureDelegate report = f =>
        {
            // The box query also reports walls, bombs and triangles that only come near the
            // circle. The category test drops the first two and the exact shape test the last;
            // returning true keeps the query going either way.
            if ((f.CollisionCategories & Category.Cat11) == 0) return true;
            var xf = f.Body.GetTransform();
            if (Collision.TestOverlap(probe, 0, f.Shape, 0, ref probeXf, ref xf)) hits.Add(f);
            return true;
        };
        int frame = 0, total = 0;
        var result = FrameTimer.Measure(() =>
        {
            world.Step(Step);
            var p = QueryPoint(frame++);
            probeXf = new AXf(M(p), 0f);
            var box = new AABB(M(p - new Vector2(QueryRadius)), M(p + new Vector2(QueryRadius)));
            // The list is reused from frame to frame, so hits of the previous frame must go before
            // the query appends new ones.
            hits.Clear();
            world.QueryAABB(report, ref box);
            total += hits.Count;
        }, warmup: 60, frames: Frames);
        enters = sensorEnters;
        found = total;
        return result;

        static AVec M(Vector2 v) => new(v.X * s, v.Y * s);

        void Wall(float x, float y, float w, float h)
        {
            var body = world.CreateBody(M(new Vector2(x, y)), 0f, BodyType.Static);
            var f = body.CreateRectangle(w * s, h * s, 1f, AVec.Zero);
            f.Restitution = 1f;
            f.Friction = 0f;
        }
    }
}

/// <summary>The picture's whole-field cases: every triangle moved (the picture root turned) or every collider switched.</summary>
public static class PhysicsPictureBench
{
    /// <summary>
    /// The caller owns the returned host and must dispose of it.
    /// </summary>
    private static (HeadlessHost host, GameObject root, List<PolygonCollider2D> colliders) Picture()
    {
        var host = new HeadlessHost(0.02f);
        host.World.Time.FixedDeltaTime = 0.02f;
        var colliders = new List<PolygonCollider2D>();
        var root = Triangles(colliders);
        Bomb();
        return (host, root, colliders);
    }

    /// <summary>5,000 small triangle triggers on layer 10 under one root.</summary>
    private static GameObject Triangles(List<PolygonCollider2D>? colliders)
    {
        var root = new GameObject("picture");
        for (int y = 0; y < 50; y++)
            for (int x = 0; x < 100; x++)
            {
                var go = new GameObject("tri") { Layer = 10 };
                go.Transform.SetParent(root.Transform, false);
                // Columns are 9 apart but each triangle is 12 wide at its base, so neighbours in a
                // row overlap. 100 columns by 50 rows make the 5,000.
                go.Transform.LocalPosition = new Vector3(x * 9f - 450f, y * 18f - 450f, 0f);
                var poly = go.AddComponent<PolygonCollider2D>();
                poly.SetPath(0, new[] { new Vector2(-6, -6), new Vector2(6, -6), new Vector2(0, 6) });
                poly.IsTrigger = true;
                colliders?.Add(poly);
            }
        return root;
    }

    private static void Bomb()
    {
        var bomb = new GameObject("bomb");
        bomb.AddComponent<Rigidbody2D>().Velocity = new Vector2(300, 0);
        bomb.AddComponent<CircleCollider2D>().Radius = 12f;
    }

    /// <summary>A whole picture made (5,000 triangle colliders, first step) and destroyed (next step): a level's start and end.</summary>
    [BenchCase("physics-picture-build")]
    private static BenchResult Build()
    {
        using var host = new HeadlessHost(0.02f);
        host.World.Time.FixedDeltaTime = 0.02f;
        Bomb();
        // One sample covers creation, destruction and two steps. With only six samples, the
        // reported p99 is the slowest one.
        return FrameTimer.Measure(() =>
        {
            var root = Triangles(null);
            host.Step();
            EngineObject.Destroy(root);
            host.Step();
        }, warmup: 2, frames: 6);
    }

    /// <summary>The picture root turns a little every frame: 5,000 static bodies follow their transforms.</summary>
    [BenchCase("physics-picture-turn")]
    private static BenchResult Turn()
    {
        var (host, root, _) = Picture();
        using var _h = host;
        int frame = 0;
        return FrameTimer.Measure(() =>
        {
            // Swings the root within 3 degrees either way, by at most about 0.3 degrees a frame,
            // so the angle keeps changing instead of settling.
            root.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(frame++ * 0.1f) * 3f);
            host.Step();
        }, warmup: 20, frames: 120);
    }

    /// <summary>Every triangle collider off, then on again, on alternate frames (the picture's collider switch).</summary>
    [BenchCase("physics-picture-switch")]
    private static BenchResult Switch()
    {
        var (host, _, colliders) = Picture();
        using var _h = host;
        bool on = true;
        return FrameTimer.Measure(() =>
        {
            // Flipped before use, so the first frame switches off. The 120 samples hold 60 of each
            // kind and the median is the 61st in order: if one kind is always slower, the median
            // is the fastest of that kind, not a mean of both.
            on = !on;
            foreach (var c in colliders) c.Enabled = on;
            host.Step();
        }, warmup: 20, frames: 120);
    }
}
