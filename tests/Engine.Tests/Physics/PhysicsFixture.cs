/*
 * Builds game objects for the physics tests and records what the engine calls back on them. A test
 * makes an object with Obj, hangs a body and colliders on it, adds a Recorder through Rec, steps
 * its host, then reads P.Log or the Recorder's fields. The log is one static list shared by the
 * tests that use it and nothing here empties it, so a test class clears it before its own run.
 */
using System.Numerics;

namespace Prismfall.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: objects with bodies and colliders, and a behaviour that logs callbacks.</summary>
internal static class P
{
    public static readonly List<string> Log = new();

    public static GameObject Obj(string name, float x, float y, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0f);
        return go;
    }

    public static Rigidbody2D Body(GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic, Vector2 velocity = default)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.Velocity = velocity;
        return rb;
    }

    public static CircleCollider2D Circle(GameObject go, float radius, bool trigger = false)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider2D Box(GameObject go, float w, float h, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The corners are in the object's local space. Unlike Circle and Box this makes a trigger by
    /// default, so a solid triangle has to pass false.
    /// </summary>
    public static PolygonCollider2D Triangle(GameObject go, Vector2 a, Vector2 b, Vector2 c, bool trigger = true)
    {
        var p = go.AddComponent<PolygonCollider2D>();
        p.SetPath(0, new[] { a, b, c });
        p.IsTrigger = trigger;
        return p;
    }

    public static Recorder Rec(GameObject go) => go.AddComponent<Recorder>();
}

/// <summary>Logs "object:Kind(other)" for every physics callback; optional hooks run inside the callback.</summary>
internal sealed class Recorder : Behaviour
{
    public Action<Collider2D>? OnEnter;
    public Vector2 VelocityAtHit;
    public Vector2 NormalAtHit;
    public Vector2 PointAtHit;
    public int PointsAtHit;
    public FramePhase PhaseAtCall;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Phase and log line are taken before the hook, so whatever OnEnter does to either object
        // cannot alter them.
        PhaseAtCall = GameObject.World.Phase;
        P.Log.Add($"{GameObject.Name}:TriggerEnter({other.GameObject.Name})");
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit2D(Collider2D other) => P.Log.Add($"{GameObject.Name}:TriggerExit({other.GameObject.Name})");

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        P.Log.Add($"{GameObject.Name}:CollisionEnter({collision.Collider.GameObject.Name})");
        PointsAtHit = collision.ContactCount;
        // A hit without contact points leaves normal and point as an earlier hit set them, so read
        // PointsAtHit first.
        if (collision.ContactCount > 0) { NormalAtHit = collision.GetContact(0).Normal; PointAtHit = collision.GetContact(0).Point; }
        // With no body found, as on a plain wall, the speed reads as zero.
        VelocityAtHit = GetComponent<Rigidbody2D>()?.Velocity ?? default;
    }

    protected override void OnCollisionExit2D(Collision2D collision) => P.Log.Add($"{GameObject.Name}:CollisionExit({collision.Collider.GameObject.Name})");
}
