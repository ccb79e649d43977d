using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Prismfall.Engine.Physics;

// The fixed step around Aether's, and the interpolated placement shown between steps.
public sealed partial class PhysicsSystem
{
    protected internal override void FixedStep(float fixedDeltaTime)
    {
        long mark = PhysicsStepTimes.Start();
        SyncTransforms();
        PreStep(fixedDeltaTime);
        mark = PhysicsStepTimes.Add(PhysicsStage.Sync, mark);
        long before = GC.GetAllocatedBytesForCurrentThread();
        aworld.Step(fixedDeltaTime);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        mark = PhysicsStepTimes.Add(PhysicsStage.Solver, mark);
        PostStep();
        FlushGrid();
        TrackTriggers();
        mark = PhysicsStepTimes.Add(PhysicsStage.Triggers, mark);
        Deliver();
        PhysicsStepTimes.Add(PhysicsStage.Delivery, mark);
    }

    private void PreStep(float dt)
    {
        var g = ToMetres(Gravity);
        // Transforms move once per frame: a kinematic body's move since the last step took the frame time in between.
        double now = World.Time.ElapsedTime;
        float motionTime = lastStepTime >= 0 && now > lastStepTime ? (float)(now - lastStepTime) : dt;
        lastStepTime = now;
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.Rigidbody!;
            var body = pb.Body;
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            if (body.BodyType == BodyType.Dynamic)
            {
                if (rb.GravityScale != 0f && body.Awake) body.ApplyForce(g * (body.Mass * rb.GravityScale));
                // Where each circle starts this step: trigger tracking sweeps it from here.
                foreach (var c in pb.Colliders)
                {
                    if (c.PartCount != 1 || c.PartCounts[0] != 1) continue;
                    UpdateWorldGeometry(c);
                    c.PreviousCenter = c.WorldVerts[c.PartStarts[0]];
                    c.HasPreviousCenter = true;
                }
            }

            if (rb.Interpolation == RigidbodyInterpolation2D.Interpolate) { pb.PrevPosition = pb.Position; pb.PrevAngle = pb.Angle; }
            if (rb.HasMoveTarget || rb.HasRotationTarget)
            {
                Drive(pb, pb.Position, pb.Angle, rb.HasMoveTarget ? rb.MoveTarget : pb.Position,
                    rb.HasRotationTarget ? rb.RotationTarget : pb.Angle, dt);
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
            }
            else if (body.BodyType == BodyType.Kinematic && (pb.Position != pb.LastStepPosition || pb.Angle != pb.LastStepAngle)
                && Vector2.Distance(pb.Position, pb.LastStepPosition) <= MaxDrivenStep)
            {
                // Moved by its transform since the last step: carry that motion as speed, so what it hits gets it.
                body.SetTransform(ToMetres(pb.LastStepPosition), pb.LastStepAngle);
                Drive(pb, pb.LastStepPosition, pb.LastStepAngle, pb.Position, pb.Angle, motionTime);
            }
        }
    }

    /// <summary>For this step, the speed that takes the body from one pose to the other; it ends exactly there.</summary>
    private static void Drive(PhysicsBody pb, Vector2 from, float fromAngle, Vector2 to, float toAngle, float time)
    {
        var body = pb.Body;
        pb.Driven = true;
        pb.DriveTarget = to;
        pb.DriveAngle = toAngle;
        pb.SavedVelocity = body.LinearVelocity;
        pb.SavedAngularVelocity = body.AngularVelocity;
        body.LinearVelocity = ToMetres((to - from) / time);
        body.AngularVelocity = (toAngle - fromAngle) / time;
        body.Awake = true;
    }

    private void PostStep()
    {
        // Nothing else moved since the sync before the step: our own write-backs need no rescan afterwards.
        bool clean = Transform.GlobalVersion == lastSeenTransformVersion;
        WriteBack();
        if (!clean) return;
        for (int i = 0; i < activeBodies.Count; i++) SyncBody(activeBodies[i]); // a body carried by another
        lastSeenTransformVersion = Transform.GlobalVersion;
    }

    private void WriteBack()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var body = pb.Body;
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            Vector2 pos;
            float angle;
            if (pb.Driven)
            {
                pb.Driven = false;
                pos = pb.DriveTarget;
                angle = pb.DriveAngle;
                body.SetTransform(ToMetres(pos), angle);
                body.LinearVelocity = pb.SavedVelocity;
                body.AngularVelocity = pb.SavedAngularVelocity;
            }
            else
            {
                if (!body.Awake) { pb.LastStepPosition = pb.Position; pb.LastStepAngle = pb.Angle; continue; }
                pos = ToUnits(body.Position);
                angle = body.Rotation;
            }
            pb.LastStepPosition = pos;
            pb.LastStepAngle = angle;
            if (pos == pb.Position && angle == pb.Angle) continue;
            bool turned = angle != pb.Angle;
            pb.SetPose(pos, angle);
            MarkBodyChanged(pb);
            MarkGrid(pb);
            // Write back to the transform.
            var t = pb.Owner.Transform;
            t.Position = new Vector3(pos, t.Position.Z);
            if (turned) SetWorldAngle(t, angle);
            pb.ShownAngle = angle;
            pb.TransformVersion = t.WorldVersion;
            if (pb.HasChildColliders)
                foreach (var c in pb.Colliders) c.TransformVersion = c.Transform.WorldVersion;
        }
    }


    /// <summary>
    /// Bodies that interpolate are shown between their last two steps, by the share of a step that has passed since the
    /// last one: smooth motion when frames and steps do not line up. The body itself stays where the step put it.
    /// </summary>
    protected internal override void Animate(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (interpolating == 0) return;
        var time = World.Time;
        float step = time.FixedDeltaTime;
        float alpha = step > 0f ? Math.Clamp((float)(time.FixedAccumulator / step), 0f, 1f) : 1f;
        bool clean = Transform.GlobalVersion == lastSeenTransformVersion;
        for (int i = 0; i < activeBodies.Count; i++)
        {
            var pb = activeBodies[i];
            if (pb.Rigidbody is not { Interpolation: RigidbodyInterpolation2D.Interpolate } || !pb.Moves) continue;
            var t = pb.OwnerTransform;
            if (t.WorldVersion != pb.TransformVersion) continue; // moved by the game since: its transform wins
            var pos = Vector2.Lerp(pb.PrevPosition, pb.Position, alpha);
            float angle = pb.PrevAngle + (pb.Angle - pb.PrevAngle) * alpha;
            var cur = t.Position;
            if (cur.X == pos.X && cur.Y == pos.Y && angle == pb.ShownAngle) continue;
            t.Position = new Vector3(pos, cur.Z);
            if (angle != pb.ShownAngle) { SetWorldAngle(t, angle); pb.ShownAngle = angle; }
            pb.TransformVersion = t.WorldVersion;
            if (pb.HasChildColliders)
                foreach (var c in pb.Colliders) c.TransformVersion = c.Transform.WorldVersion;
        }
        if (clean) lastSeenTransformVersion = Transform.GlobalVersion;
    }
}
