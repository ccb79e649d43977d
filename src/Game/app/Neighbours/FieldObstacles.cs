/*
 * Defines what a bomb can meet in the field: collider tags with a kind and a target component,
 * plus the walls and portals that hold colliders. The two reacting wall types announce the start
 * and end of a bomb hold through static events, so a listener needs no reference to a particular
 * wall. Subclasses raise those events through protected methods and override the virtual animation
 * and effect methods, whose bodies here are empty.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

// The least of the level field's obstacles, portals and collider tags that the bomb components talk to; the field
// subsystem replaces each with the real type.

namespace Prismfall.Field
{
    public enum CollidableObjectType
    {
        /// <summary>
        /// Zero is the default of an enum field, so a tag whose type was never set reads as None.
        /// </summary>
        None = 0,
        Bomb = 1,
        MultiplyArea = 10,
        Obstacle = 11,
    }

    /// <summary>The tag on a field collider: its kind and the object behind it.</summary>
    public class CollidableObject : Behaviour
    {
        public CollidableObjectType type;
        public Component? targetObject;

        public CollidableObjectType Type => type;
        public Component? Object => targetObject;
    }

    public class Obstacle : Behaviour
    {
        public ObstacleType obstacleType;
        public Collider2D? obstacleCollider;

        public ObstacleType ObstacleType => obstacleType;
        public bool HasColldier => obstacleCollider.IsAlive();
        public virtual Collider2D? Collider2D => obstacleCollider;
    }

    /// <summary>An outline of a wall whose points move while it wobbles.</summary>
    public class Spline
    {
        public List<Vector3> points = new();

        public int PointCount => points.Count;

        /// <summary>
        /// An index outside the list gives the origin instead of throwing: with three points, both
        /// -1 and 3 return zero. Check PointCount first where a real point at the origin must be
        /// told apart.
        /// </summary>
        public Vector3 GetPosition(int index) => index >= 0 && index < points.Count ? points[index] : Vector3.Zero;
    }

    public class AnimatedBoxObstacle : BoxObstacle
    {
        public static event Action<SimpleBomb, Spline, int>? OnBombHoldBegin;
        public static event Action<SimpleBomb>? OnBombHoldEnd;

        public virtual void RunCollisionAnimation(Vector3 triggerWorldPoint, SimpleBomb targetBomb) { }

        public virtual void PlayBombCollisionEffect(Vector3 position) { }

        /// <summary>
        /// C# lets only the declaring class invoke an event, so subclasses have to raise it through
        /// this method.
        /// </summary>
        protected static void RaiseHoldBegin(SimpleBomb bomb, Spline spline, int index) => OnBombHoldBegin?.Invoke(bomb, spline, index);

        protected static void RaiseHoldEnd(SimpleBomb bomb) => OnBombHoldEnd?.Invoke(bomb);
    }

    public class DestructibleStickyWall : BoxObstacle
    {
        /// <summary>
        /// Separate from the events of the same names on AnimatedBoxObstacle; a listener interested
        /// in both wall types subscribes to both.
        /// </summary>
        public static event Action<SimpleBomb, Spline, int>? OnBombHoldBegin;
        public static event Action<SimpleBomb>? OnBombHoldEnd;

        public event Action<DestructibleStickyWall>? OnDamageApplied;

        public virtual void RunAnimation(Vector3 triggerWorldPoint, SimpleBomb targetBomb) { }

        public virtual void PlayBombCollisionEffect(Vector3 position) { }

        /// <summary>
        /// Subclasses cannot invoke the event themselves, so an override must call this base method
        /// for listeners to hear of the damage.
        /// </summary>
        public virtual void ApplyDamage(SimpleBomb bomb) => OnDamageApplied?.Invoke(this);

        /// <summary>Whether an enabled collider of the wall still lies under the bomb.</summary>
        public virtual bool IsBombOnColliders(SimpleBomb? bomb)
        {
            if (bomb.IsNull() || obstacleCollider.IsNull() || !obstacleCollider!.Enabled) return false;
            var bombCollider = bomb!.MainCollider;
            // Half the width of the bomb's bounds serves as its radius, so bounds 2 wide give 1.
            // Without a live collider the radius is 0 and only the bomb's centre is tested.
            float radius = bombCollider.IsAlive() ? bombCollider!.Bounds.Extents.X : 0f;
            var hits = Physics2D.OverlapCircleAll(new Vector2(bomb.Transform.Position.X, bomb.Transform.Position.Y), radius, Physics2D.AllLayers);
            // Only this wall's own collider counts, not another wall's under the bomb. IndexOf
            // gives -1 when it is absent, and 0 is already a hit.
            return Array.IndexOf(hits, obstacleCollider) >= 0;
        }

        protected static void RaiseHoldBegin(SimpleBomb bomb, Spline spline, int index) => OnBombHoldBegin?.Invoke(bomb, spline, index);

        protected static void RaiseHoldEnd(SimpleBomb bomb) => OnBombHoldEnd?.Invoke(bomb);
    }

    public class Portal : Behaviour
    {
        public Collider2D[] wallColliders = [];

        public Collider2D[] WallColliders => wallColliders;
    }
}
