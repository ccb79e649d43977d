using System.Collections.Concurrent;
using System.Reflection;

namespace Prismfall.Engine.Core;

/// <summary>
/// Trigger and collision callbacks. The physics step buffers them and delivers them after the step, to the behaviours of
/// the collider's object (and of its rigid body's object when that is another one). Like the other callbacks they reach
/// behaviours of active objects; a disabled behaviour still hears them, so it can switch itself on in response.
/// </summary>
public abstract partial class Behaviour
{
    [Flags]
    internal enum PhysicsCallbacks { None = 0, TriggerEnter = 1, TriggerExit = 2, CollisionEnter = 4, CollisionExit = 8 }

    private static readonly ConcurrentDictionary<Type, PhysicsCallbacks> physicsCallbackCache = new();

    /// <summary>Which physics callbacks this behaviour's class overrides (the others are never called).</summary>
    internal PhysicsCallbacks OverriddenPhysicsCallbacks => physicsCallbackCache.GetOrAdd(GetType(), static type =>
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var o = PhysicsCallbacks.None;
        if (type.GetMethod(nameof(OnTriggerEnter2D), F, [typeof(Collider2D)])?.DeclaringType != typeof(Behaviour)) o |= PhysicsCallbacks.TriggerEnter;
        if (type.GetMethod(nameof(OnTriggerExit2D), F, [typeof(Collider2D)])?.DeclaringType != typeof(Behaviour)) o |= PhysicsCallbacks.TriggerExit;
        if (type.GetMethod(nameof(OnCollisionEnter2D), F, [typeof(Collision2D)])?.DeclaringType != typeof(Behaviour)) o |= PhysicsCallbacks.CollisionEnter;
        if (type.GetMethod(nameof(OnCollisionExit2D), F, [typeof(Collision2D)])?.DeclaringType != typeof(Behaviour)) o |= PhysicsCallbacks.CollisionExit;
        return o;
    });

    /// <summary>A collider of this object started touching <paramref name="other"/>, where one of the two is a trigger.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>The trigger contact ended: they parted, or one was disabled, destroyed or deactivated.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Two solid colliders started touching; the record holds the contact points and normal.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>The solid contact ended; the record has no contact points.</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    internal void InvokeTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void InvokeTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);
    internal void InvokeCollisionEnter2D(Collision2D collision) => OnCollisionEnter2D(collision);
    internal void InvokeCollisionExit2D(Collision2D collision) => OnCollisionExit2D(collision);
}
