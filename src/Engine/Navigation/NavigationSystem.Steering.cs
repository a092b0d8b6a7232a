using System.Numerics;

namespace TinyDiner.Engine;

// Moving agents: path following, local avoidance, keeping on the walkable area.
public sealed partial class NavigationSystem
{
    private const float AvoidHorizon = 1f;     // seconds looked ahead for collisions
    private const float AvoidMargin = 0.1f;    // extra clearance between bodies
    private const float StuckTime = 1.5f;      // no progress for this long counts as stuck
    private const float GhostDuration = 1.5f;  // a stuck agent walks on, ignoring others, this long

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    private void StepAgent(NavAgent a, float dt)
    {
        var tr = a.Transform;
        var pos = tr.Position;
        var p = XZ(pos);
        var desired = Vector2.Zero;
        bool walking = a.HasPath && !a.IsStopped;
        float remaining = 0f;
        if (walking)
        {
            remaining = AdvanceCorners(a, p, dt);
            if (a.Arrived && remaining > a.StoppingDistance + 0.25f) a.Arrived = false; // pushed away: walk back
            if (!a.Arrived && remaining <= MathF.Max(a.StoppingDistance, 1e-3f)) a.Arrived = true;
            if (!a.Arrived) desired = DesiredVelocity(a, p, remaining, dt);
        }
        if (a.GhostTime > 0f) a.GhostTime -= dt;

        var v = desired;
        if (v != Vector2.Zero && a.GhostTime <= 0f) v = Avoid(a, p, desired);
        if (a.IsStopped) v = Vector2.Zero;
        else if (a.Acceleration > 0f) v = MoveTowards(XZ(a.VelocityValue), v, a.Acceleration * dt);

        var next = Constrain(p, p + v * dt);
        if (!a.IsStopped && a.GhostTime <= 0f) next = Separate(a, p, next);

        if (next != p) tr.Position = new Vector3(next.X, pos.Y, next.Y);
        var moved = (next - p) / dt;
        a.VelocityValue = new Vector3(moved.X, 0f, moved.Y);
        if (a.UpdateRotation && desired != Vector2.Zero) Turn(a, moved.LengthSquared() > 0.0025f ? moved : desired, dt);
        TrackProgress(a, walking && !a.Arrived, next, dt);
        if (UseNeighbourBins) Moved(a);
    }

    /// <summary>Moves on past corners already reached or passed; returns the distance left along the path.</summary>
    private float AdvanceCorners(NavAgent a, Vector2 p, float dt)
    {
        var corners = a.CornerList;
        int last = corners.Count - 1;
        float reach = MathF.Max(0.05f, a.Speed * dt);
        while (a.CornerIndex < last)
        {
            var c = XZ(corners[a.CornerIndex]);
            if (Vector2.Distance(c, p) <= reach) { a.CornerIndex++; continue; }
            // gone round the corner already (pushed aside by another agent) with the next in sight
            var n = XZ(corners[a.CornerIndex + 1]);
            if (Vector2.Dot(p - c, n - c) > 0f && (Area == null || Area.LineOfSight(p, n))) { a.CornerIndex++; continue; }
            break;
        }
        if (a.CornerIndex > last) a.CornerIndex = last;
        var at = corners[a.CornerIndex];
        return Vector2.Distance(p, XZ(at)) + a.TailLengths[a.CornerIndex];
    }

    private static Vector2 DesiredVelocity(NavAgent a, Vector2 p, float remaining, float dt)
    {
        var to = XZ(a.CornerList[a.CornerIndex]) - p;
        float dist = to.Length();
        if (dist < 1e-6f) return Vector2.Zero;
        float speed = a.Speed;
        float toStop = MathF.Max(0f, remaining - a.StoppingDistance);
        if (a.Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * toStop)); // brake in time
        speed = MathF.Min(speed, toStop / dt); // never overshoot the stopping point
        return to / dist * speed;
    }

    /// <summary>How much <paramref name="a"/> gives way to the agent in slot <paramref name="b"/>: 1 all, ½ shared, 0 none.</summary>
    private static float YieldWeight(NavAgent a, in Seen b)
    {
        if (b.Ghost) return 1f;
        if (b.Standing) return 1f; // standing agents are walked around
        if (b.Priority < a.AvoidancePriority) return 1f;
        if (b.Priority > a.AvoidancePriority) return 0f;
        return 0.5f;
    }

    /// <summary>
    /// Steers sideways away from agents it would meet within the horizon. When the meeting is
    /// (nearly) head-on each agent keeps to its own right, so two agents facing each other
    /// always choose opposite sides.
    /// </summary>
    private Vector2 Avoid(NavAgent a, Vector2 p, Vector2 desired)
    {
        float speed = desired.Length();
        if (speed < 1e-4f) return desired;
        var f = desired / speed;
        var right = new Vector2(f.Y, -f.X);
        var steer = Vector2.Zero;
        float brake = 1f;
        var others = Others(p, a.Radius + maxAgentRadius + AvoidMargin + (speed + maxBinnedSpeed) * AvoidHorizon + 0.01f);
        for (int k = 0; k < others.Count; k++)
        {
            int b = others[k];
            if (b == a.Slot) continue;
            ref readonly var o = ref seen[b];
            float w = YieldWeight(a, o);
            if (w <= 0f) continue;
            var d = new Vector2(o.X, o.Z) - p;
            var bv = new Vector2(o.VX, o.VZ);
            float r = a.Radius + o.Radius + AvoidMargin;
            float look = r + (speed + bv.Length()) * AvoidHorizon;
            if (d.LengthSquared() > look * look) continue;
            var u = bv - desired;
            float uu = u.LengthSquared();
            float t = uu > 1e-6f ? Math.Clamp(-Vector2.Dot(d, u) / uu, 0f, AvoidHorizon) : 0f;
            var c = d + u * t;
            float cl = c.Length();
            if (cl >= r) continue;
            var away = cl > 1e-4f ? -c / cl : -f;
            var lat = away - f * Vector2.Dot(away, f);
            float ll = lat.Length();
            lat = ll > 0.3f ? lat / ll : right;
            float urgency = (r - cl) / r * (1f - 0.5f * t / AvoidHorizon);
            steer += lat * (urgency * w);
            if (Vector2.Dot(d, f) > 0f) brake = MathF.Min(brake, 1f - 0.5f * urgency * w);
        }
        if (steer == Vector2.Zero) return desired;
        var v = f * (speed * brake) + steer * (a.Speed * 1.5f);
        float vl = v.Length();
        return vl > a.Speed && vl > 0f ? v / vl * a.Speed : v;
    }

    /// <summary>Pushes the agent out of bodies it overlaps, as far as its share of giving way.</summary>
    private Vector2 Separate(NavAgent a, Vector2 from, Vector2 next)
    {
        var pushed = next;
        bool everyone = !UseNeighbourBins;
        var others = Others(next, a.Radius + maxAgentRadius + SeparateSlack);
        for (int k = 0; k < others.Count; k++)
        {
            int b = others[k];
            ref readonly var o = ref seen[b];
            if (b == a.Slot || o.Ghost) continue; // a stuck agent walking on passes through
            float w = YieldWeight(a, o);
            if (w <= 0f) continue;
            var d = new Vector2(o.X, o.Z) - pushed;
            float r = a.Radius + o.Radius;
            float len2 = d.LengthSquared();
            if (len2 >= r * r) continue;
            float len = MathF.Sqrt(len2);
            var dir = len > 1e-4f ? -d / len : new Vector2(a.Serial < agents[b].Serial ? 1f : -1f, 0f);
            // a body pushes at most a walking step's worth per step, so nobody is flung
            float push = MathF.Min((r - len) * w, MathF.Max(a.Speed, 1f) * 0.05f);
            pushed += dir * push;
            if (!everyone && Vector2.DistanceSquared(pushed, next) > SeparateSlack * SeparateSlack)
            {
                // pushed beyond what the bins looked at: start over looking at everyone
                everyone = true;
                others = Everyone();
                pushed = next;
                k = -1;
            }
        }
        return pushed == next ? next : Constrain(from, pushed);
    }

    /// <summary>Keeps a step on the walkable area, sliding along its edge; steps off it are free only from off it.</summary>
    private Vector2 Constrain(Vector2 from, Vector2 to)
    {
        var grid = Area;
        if (grid == null || to == from || !grid.IsWalkable(from) || grid.IsWalkable(to)) return to;
        var slideX = new Vector2(to.X, from.Y);
        if (grid.IsWalkable(slideX)) return slideX;
        var slideZ = new Vector2(from.X, to.Y);
        if (grid.IsWalkable(slideZ)) return slideZ;
        return from;
    }

    private static void Turn(NavAgent a, Vector2 dir, float dt)
    {
        var tr = a.Transform;
        var fwd = tr.Forward;
        float current = MathF.Atan2(fwd.X, fwd.Z);
        float target = MathF.Atan2(dir.X, dir.Y);
        float diff = target - current;
        while (diff > MathF.PI) diff -= 2f * MathF.PI;
        while (diff < -MathF.PI) diff += 2f * MathF.PI;
        float max = a.AngularSpeed * MathUtil.Deg2Rad * dt;
        float yaw = MathF.Abs(diff) <= max ? target : current + MathF.Sign(diff) * max;
        tr.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
    }

    /// <summary>
    /// Counts time without progress toward the destination. A stuck agent first walks on for a
    /// while ignoring the others (so two agents can never block each other for good); stuck
    /// again right after, it plans anew from where it stands.
    /// </summary>
    private static void TrackProgress(NavAgent a, bool active, Vector2 at, float dt)
    {
        if (!active) { a.NoProgressTime = 0f; a.StuckStrikes = 0; return; }
        float rem = a.RemainingFrom(new Vector3(at.X, 0f, at.Y));
        if (rem < a.BestRemaining - 0.1f)
        {
            a.BestRemaining = rem;
            a.NoProgressTime = 0f;
            a.StuckStrikes = 0;
            return;
        }
        a.NoProgressTime += dt;
        if (a.NoProgressTime < StuckTime) return;
        a.NoProgressTime = 0f;
        a.BestRemaining = rem;
        a.GhostTime = GhostDuration;
        if (++a.StuckStrikes >= 2) { a.StuckStrikes = 0; a.Pending = true; }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
