using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Fizzwell.Engine;

// Sweeps: which bodies the solver searches a time of impact for, so that fast ones cannot pass
// through thin walls while the rest of a glass of liquid does not pay for it.
internal sealed partial class PhysicsWorld2D
{
    /// <summary>Whether static and kinematic bodies take part in the solver's sweeps this step.</summary>
    internal bool SweepingStatics { get; private set; }

    // The solver's sweeps stop fast bodies passing through thin walls, but they cost time and
    // allocate inside Aether for every contact with a wall. They are switched on only for steps in
    // which some body moves far enough to tunnel; a resting or slowly flowing glass never pays.
    void SetSweepingStatics(bool on)
    {
        if (SweepingStatics == on) return;
        SweepingStatics = on;
        // The solver reports every solved contact to a listener; only the sweeps need one.
        World.ContactManager.PostSolve = on ? _postSolve : null;
        foreach (var b in World.BodyList)
            if (b.BodyType != BodyType.Dynamic) b.IgnoreCCD = !on;
    }

    // While any body is fast, walls take part in the sweeps, and the solver would search a time of
    // impact for every contact between a wall and a body, however slowly that body moves: a glass
    // full of liquid holds hundreds of such contacts, the search allocates inside Aether, and the
    // bottom of a pile, pressed into the glass, turns many of them into costly sub-steps. A body
    // that the step moved less than most of its own size cannot have passed through a wall, so once
    // the solve has moved it, all its contacts with walls are left out of the search. The solver
    // reports each solved contact (after its whole group of touching bodies is solved), which is the
    // moment to look. They are enabled again right after the step: a body that falls asleep keeps its
    // contacts as they are until it wakes, and one woken by a neighbour must find its walls there.
    readonly PostSolveDelegate _postSolve;

    void OnPostSolve(Contact c, ContactVelocityConstraint impulse)
    {
        if (_loneStamp != _stamp)
        {
            _loneStamp = _stamp;
            LeaveLoneBodiesOutOfSweeps();
        }
        LeaveOutOfSweeps(c.FixtureA.Body);
        LeaveOutOfSweeps(c.FixtureB.Body);
    }

    readonly List<Contact> _leftOutOfSweeps = new();
    readonly List<Rigidbody2D> _fastBodies = new();
    int _loneStamp;

    // A fast body that touches nothing is solved alone and never reported, but its move is known
    // before it happens (the solver only integrates it), so the walls it cannot reach this step are
    // left out of its sweep as well. This runs at the first report, once every contact is updated.
    void LeaveLoneBodiesOutOfSweeps()
    {
        for (int i = 0; i < _fastBodies.Count; i++)
        {
            var rb = _fastBodies[i];
            var b = rb._body;
            if (b == null || !b.Enabled || b.IsBullet || rb._sweepStamp == _stamp || !float.IsFinite(rb._travelBound)) continue;
            if (TouchesAnything(b)) continue;
            rb._sweepStamp = _stamp;
            for (var ce = b.ContactList; ce != null; ce = ce.Next)
            {
                var c = ce.Contact;
                if (ce.Other.BodyType == BodyType.Static && c.Enabled && OutOfReach(c, b, rb._travelBound)) LeaveOut(c);
            }
        }
    }

    static bool TouchesAnything(Body b)
    {
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
            if (ce.Contact.IsTouching) return true;
        return false;
    }

    void LeaveOutOfSweeps(Body b)
    {
        if (b.BodyType != BodyType.Dynamic || b.IsBullet || b.Tag is not Rigidbody2D rb || rb._sweepStamp == _stamp) return;
        rb._sweepStamp = _stamp;
        var moved = rb.StepDisplacement;
        float reach = rb.SweepReach;
        bool far = moved.LengthSquared() > reach * reach;
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
        {
            var other = ce.Other;
            var c = ce.Contact;
            if (other.BodyType == BodyType.Dynamic || !c.Enabled) continue;
            // A kinematic body fast enough to cross this one still sweeps against it.
            if (other.BodyType == BodyType.Kinematic && (other.Tag is not Rigidbody2D k || k._fastThisStep)) continue;
            // A fast body sliding along a wall it touches cannot cross it either: only its move into
            // that wall counts. Nor can it cross a wall that stays out of its reach this step.
            if (far && (other.BodyType != BodyType.Static
                || (c.IsTouching ? MoveInto(c, b, moved) > reach : !OutOfReach(c, b, moved.Length())))) continue;
            LeaveOut(c);
        }
    }

    // Enabled again when the step ends.
    void LeaveOut(Contact c)
    {
        c.Enabled = false;
        _leftOutOfSweeps.Add(c);
    }

    /// <summary>
    /// Whether a drop (a circle) is further from a wall's edge than the step moves it (at most
    /// <paramref name="travel"/>), measured from where it started or ended, so that it cannot come
    /// near the edge anywhere on the way. Other shapes keep their sweep.
    /// </summary>
    static bool OutOfReach(Contact c, Body b, float travel)
    {
        bool mineIsA = c.FixtureA.Body == b;
        var mine = mineIsA ? c.FixtureA : c.FixtureB;
        var wall = mineIsA ? c.FixtureB : c.FixtureA;
        int child = mineIsA ? c.ChildIndexB : c.ChildIndexA;
        if (mine.Shape is not CircleShape circle) return false;
        AVec2 p1, p2;
        switch (wall.Shape)
        {
            case EdgeShape edge: p1 = edge.Vertex1; p2 = edge.Vertex2; break;
            case ChainShape chain:
                var v = chain.Vertices;
                p1 = v[child];
                p2 = v[child + 1 < v.Count ? child + 1 : 0];
                break;
            default: return false;
        }
        b.GetTransform(out var xfB);
        wall.Body.GetTransform(out var xfW);
        var center = AXf.Multiply(circle.Position, ref xfB);
        p1 = AXf.Multiply(p1, ref xfW);
        p2 = AXf.Multiply(p2, ref xfW);
        float clearance = DistanceToSegment(center, p1, p2) - travel;
        return clearance > circle.Radius + wall.Shape.Radius + nkast.Aether.Physics2D.Settings.LinearSlop;
    }

    static float DistanceToSegment(AVec2 p, AVec2 a, AVec2 b)
    {
        float abx = b.X - a.X, aby = b.Y - a.Y;
        float len2 = abx * abx + aby * aby;
        float t = len2 > 0f ? Math.Clamp(((p.X - a.X) * abx + (p.Y - a.Y) * aby) / len2, 0f, 1f) : 0f;
        float dx = p.X - (a.X + abx * t), dy = p.Y - (a.Y + aby * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>How far the body moved towards the other side of a touching contact.</summary>
    static float MoveInto(Contact c, Body b, AVec2 moved)
    {
        c.GetWorldManifold(out var normal, out _);
        // The normal points from the contact's first body to its second.
        float along = moved.X * normal.X + moved.Y * normal.Y;
        return c.FixtureA.Body == b ? along : -along;
    }
}
