using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// Puts a pooled bomb back to its template's state as it is handed out again: the placement and switches of every
/// object of its tree and of their components, its body at rest. What the components keep themselves they reset in
/// their Initialize and Deinitialize.
/// </summary>
internal static class BombReset
{
    public static void FromTemplate(SimpleBomb bomb, GameObject template)
    {
        bomb.ResetRuntimeState();
        // A volley sets its small bombs' reach by where they come from.
        if (bomb.radiusComponent is { } radius && template.GetComponent<SimpleBomb>()?.radiusComponent is { } authored)
            radius.affectedRadius = authored.affectedRadius;
        Copy(template, bomb.GameObject, isRoot: true);
    }

    private static void Copy(GameObject from, GameObject to, bool isRoot)
    {
        if (!isRoot)
        {
            var ft = from.Transform;
            var tt = to.Transform;
            tt.SetLocalPositionAndRotation(ft.LocalPosition, ft.LocalRotation);
            tt.LocalScale = ft.LocalScale;
            if (to.ActiveSelf != from.ActiveSelf) to.SetActive(from.ActiveSelf);
        }
        to.Layer = from.Layer;

        var fc = from.Components;
        var tc = to.Components;
        for (int i = 0; i < fc.Count && i < tc.Count; i++)
        {
            var a = fc[i];
            var b = tc[i];
            if (a.GetType() != b.GetType()) break;
            if (a is Behaviour ab && b is Behaviour bb && bb.Enabled != ab.Enabled) bb.Enabled = ab.Enabled;
            switch (a)
            {
                case Rigidbody2D ra when b is Rigidbody2D rb:
                    rb.Velocity = Vector2.Zero;
                    rb.AngularVelocity = 0f;
                    if (rb.BodyType != ra.BodyType) rb.BodyType = ra.BodyType;
                    if (rb.Simulated != ra.Simulated) rb.Simulated = ra.Simulated;
                    break;
                case Collider2D ca when b is Collider2D cb:
                    if (cb.Enabled != ca.Enabled) cb.Enabled = ca.Enabled;
                    if (cb.IsTrigger != ca.IsTrigger) cb.IsTrigger = ca.IsTrigger;
                    break;
                case SpriteRenderer sa when b is SpriteRenderer sb:
                    sb.Color = sa.Color;
                    break;
            }
            if (a is Renderer rea && b is Renderer reb)
            {
                if (reb.Enabled != rea.Enabled) reb.Enabled = rea.Enabled;
                reb.SortingOrder = rea.SortingOrder;
            }
        }

        // Effects leased from their own pools ride on the bomb after the template's children: only those are walked.
        var fTransform = from.Transform;
        var tTransform = to.Transform;
        for (int i = 0; i < fTransform.ChildCount && i < tTransform.ChildCount; i++)
            Copy(fTransform.GetChild(i).GameObject, tTransform.GetChild(i).GameObject, isRoot: false);
    }
}
