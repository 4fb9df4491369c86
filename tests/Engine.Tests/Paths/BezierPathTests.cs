/*
 * Checks that BezierPath measures its parameter by distance travelled, in world space, over all
 * its segments together. Path builds one on a fresh object from given segments; the tests then
 * sample PointAt, DirectionAt and Length and compare them with shapes simple enough to work out by
 * hand. The last two cases fill the segments in other ways, by instantiating a prototype and by
 * binding JSON, and check them through the same queries.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Thessarine.Engine.Resources;
using Thessarine.Engine.Paths;

namespace Thessarine.Engine.Tests.Paths;

public class BezierPathTests
{
    private static BezierPath Path(World w, params BezierSegment[] segments)
    {
        var p = w.CreateObject("Path").Add<BezierPath>();
        p.SetSegments(segments);
        return p;
    }

    [Fact]
    public void EqualStepsInTAreEqualStepsOfLength()
    {
        var w = new World();
        // A short tight arch, then a long cubic with its controls bunched at its start: the curve
        // parameter runs very unevenly here, so only an arc-length table gives equal steps.
        // The two join without a corner, so chords stay close to arcs.
        var p = Path(w,
            BezierSegment.Quadratic(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0)),
            BezierSegment.Cubic(new Vector3(2, 0, 0), new Vector3(2.1f, -0.2f, 0), new Vector3(2.2f, -0.2f, 0), new Vector3(12, 0, 0)));
        const int steps = 50;
        float step = p.Length / steps;
        var prev = p.PointAt(0f);
        float travelled = 0f;
        for (int i = 1; i <= steps; i++)
        {
            var q = p.PointAt(i / (float)steps);
            float d = Vector3.Distance(prev, q);
            // A chord is never longer than its arc, so the lower bound leaves 5% for bending, and
            // the upper one leaves 2% for error in the length table.
            Assert.InRange(d, step * 0.95f, step * 1.02f);
            travelled += d;
            prev = q;
        }
        Assert.InRange(travelled, p.Length * 0.99f, p.Length);
        Assert.True(Maths.Same(new Vector3(12, 0, 0), p.PointAt(1f)));
        // The long cubic has almost straightened out here, whereas at 0 the direction must match
        // the line from the start to its first control point.
        Assert.True(Maths.Angle(Vector3.UnitX, p.DirectionAt(0.9f)) < 2f);
        Assert.True(Maths.Angle(new Vector3(1, 2, 0), p.DirectionAt(0f)) < 0.01f);
    }

    /// <summary>
    /// Columns are t, the rule and the expected x on a 10 unit line. Loop keeps the fractional part
    /// counted upwards: 1.25 gives 0.25 and x = 2.5, while -0.25 gives 0.75 and x = 7.5. Whole
    /// numbers, 1 included, land on the start and not on the end.
    /// </summary>
    public static TheoryData<float, EndRule, float> EndRules => new()
    {
        { -0.5f, EndRule.Stop, 0f },
        { 1.5f, EndRule.Stop, 10f },
        { 0.25f, EndRule.Stop, 2.5f },
        { 1.25f, EndRule.Loop, 2.5f },
        { -0.25f, EndRule.Loop, 7.5f },
        { 1f, EndRule.Loop, 0f },
        { 3f, EndRule.Loop, 0f },
    };

    [Theory, MemberData(nameof(EndRules))]
    public void EndRulesClampOrWrap(float t, EndRule rule, float expectedX)
    {
        var w = new World();
        // The control point is the exact middle, so the curve is a straight line and x is simply
        // 10 times the wrapped or clamped t.
        var p = Path(w, BezierSegment.Quadratic(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(10, 0, 0)));
        Assert.Equal(expectedX, p.PointAt(t, rule).X, 3);
    }

    [Fact]
    public void PointsAndDirectionsFollowTheTransform()
    {
        var w = new World();
        var p = Path(w, BezierSegment.Quadratic(Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10)));
        // Reading the length before the transform changes gives the path a chance to cache it,
        // which makes the second reading a test that old measurements are dropped.
        Assert.Equal(10f, p.Length, 3);
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.Rotation = Maths.Euler(0, 90, 0);   // local +z becomes world +x
        p.Transform.LocalScale = new Vector3(1, 1, 2);
        Assert.Equal(20f, p.Length, 3);                  // rebuilt after the move
        // Halfway is local z = 5, doubled by the scale to 10, turned onto +x and shifted by 1,
        // hence x = 11.
        Assert.True(Maths.Same(new Vector3(11, 2, 3), p.PointAt(0.5f)), p.PointAt(0.5f).ToString());
        Assert.True(Maths.Same(Vector3.UnitX, p.DirectionAt(0.5f)), p.DirectionAt(0.5f).ToString());
    }

    [Fact]
    public void DirectionAtADegenerateEndStillPointsAlongThePath()
    {
        var w = new World();
        // The first control point sits on the start, so the derivative there is zero.
        var p = Path(w, BezierSegment.Cubic(Vector3.Zero, Vector3.Zero, new Vector3(0, 5, 0), new Vector3(0, 10, 0)));
        // Normalising a zero derivative would give NaN, so the direction has to come from further
        // along the curve.
        Assert.True(Maths.Same(Vector3.UnitY, p.DirectionAt(0f)), p.DirectionAt(0f).ToString());
    }

    [Fact]
    public void CopiedPathKeepsItsSegments()
    {
        var w = new World();
        var proto = w.CreatePrototype("Rope");
        proto.Add<BezierPath>().AddCubic(new Vector3(0, -2, 3), new Vector3(0, -2, 7), new Vector3(0, 0, 10));
        // The copy is given no segments of its own, so the end point is right only if
        // instantiating carried them over. It is the local (0, 0, 10) shifted by the spawn
        // position.
        var copy = w.Instantiate(proto, new Vector3(5, 0, 0), Quaternion.Identity).Find<BezierPath>()!;
        Assert.True(Maths.Same(new Vector3(5, 0, 10), copy.PointAt(1f)));
    }

    [Fact]
    public void SegmentsBindFromTemplateJson()
    {
        var w = new World();
        var p = w.CreateObject("Rope").Add<BezierPath>();
        var errors = new List<ContentError>();
        // The first segment leaves out Control2 and IsCubic and must still bind, as a quadratic.
        // Both segments are straight and 10 long, so 0.75 of the joined path is z = 15, in the
        // middle of the second.
        w.Resources.BindFields(p, (JsonObject)JsonNode.Parse("""
        { "_segments": [ { "Start": [0, 0, 0], "Control1": [0, 0, 5], "End": [0, 0, 10] },
                         { "Start": [0, 0, 10], "Control1": [0, 0, 12], "Control2": [0, 0, 18], "End": [0, 0, 20], "IsCubic": true } ] }
        """)!, "templates/Rope.json", errors);
        Assert.Empty(errors);
        Assert.Equal(20f, p.Length, 3);
        Assert.True(Maths.Same(new Vector3(0, 0, 15), p.PointAt(0.75f)), p.PointAt(0.75f).ToString());
    }
}
