/*
 * Checks how scene objects are found in the tree and how their poses combine through parents. The
 * search test builds a small hierarchy with one inactive branch. The transform tests compare world
 * and local values before and after reparenting, moving ancestors and setting poses, with
 * AssertNear absorbing rounding. Tests that create scene objects make a new World first, while the
 * Euler theory is pure arithmetic and needs none.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Scene;

public class SearchAndTransformTests
{
    /// <summary>
    /// Empty because it is searched for by type alone; its name reads as that of the object it sits
    /// on.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Subtree_search_is_preorder_and_skips_inactive_unless_asked()
    {
        _ = new World();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.transform);
        var a1 = new SceneObject("a1", a.transform);
        var b = new SceneObject("b", root.transform);
        // Added in an order unlike the tree's, so the expected preorder cannot come from the order
        // of adding.
        foreach (var o in new[] { b, a1, a, root }) o.AddComponent<Marker>();
        // a1 stays active itself but sits below a, so the default search must drop both.
        a.SetActive(false);
        Assert.Equal(["root", "b"], root.GetComponentsInChildren<Marker>().Select(m => m.name));
        Assert.Equal(["root", "a", "a1", "b"], root.GetComponentsInChildren<Marker>(true).Select(m => m.name));
        // Has no Marker of its own, so the upward search finds inactive a when asked to include
        // it, and otherwise passes over it to root.
        var bare = new SceneObject("bare", a.transform);
        Assert.Same(a.GetComponent<Marker>(), bare.GetComponentInParent<Marker>(true));
        Assert.Same(root.GetComponent<Marker>(), bare.GetComponentInParent<Marker>());
        Assert.Equal("a1", root.transform.Find("a/a1")!.name);
        // A path that matches only in part gives null, not the deepest object reached.
        Assert.Null(root.transform.Find("a/zz"));
    }

    /// <summary>
    /// Sets the world pose on an object without a parent, so world and local values agree until it
    /// is attached somewhere.
    /// </summary>
    private static SceneObject Placed(string name, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.transform.rotation = rotation;
        o.transform.localScale = scale;
        return o;
    }

    [Fact]
    public void World_placement_composes_through_parents_and_survives_reparenting()
    {
        _ = new World();
        var p = Placed("p", new Vector3(1, 0, 0), Rotations.Euler(0, 90, 0), new Vector3(2, 2, 2));
        var c = new SceneObject("c", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // Heading 90 turns +Z toward +X; scale 2 doubles the offset.
        AssertNear(new Vector3(3, 0, 0), c.transform.position);
        AssertNear(Vector3.UnitX, c.transform.forward);
        // True keeps the world pose: with no parent left, the inherited scale of 2 has to move
        // into localScale.
        c.transform.SetParent(null, true);
        AssertNear(new Vector3(3, 0, 0), c.transform.position);
        AssertNear(new Vector3(2, 2, 2), c.transform.localScale);
        c.transform.SetParent(p.transform, false);
        // Local values kept: (3,0,0) scaled by 2 and turned by the parent's heading lands at (1,0,-6).
        AssertNear(new Vector3(1, 0, -6), c.transform.position);

        // Placing in world space goes through the parent's inverse, which must follow the parent's moves.
        c.transform.position = new Vector3(5, 1, 5);
        AssertNear(new Vector3(5, 1, 5), c.transform.position);
        var grand = new SceneObject("g");
        p.transform.SetParent(grand.transform, true);
        // Moving the grandparent and then stretching p both change the way from world to local
        // space, so an inverse kept from the earlier placement would put c in the wrong spot.
        grand.transform.position = new Vector3(0, 10, 0);
        p.transform.localScale = new Vector3(1, 3, 1);
        c.transform.position = new Vector3(5, 1, 5);
        AssertNear(new Vector3(5, 1, 5), c.transform.position);
        AssertNear(new Vector3(5, 1, 5), p.transform.TransformPoint(p.transform.InverseTransformPoint(new Vector3(5, 1, 5))));
    }

    [Fact]
    public void Setting_a_pose_at_once_lands_where_the_two_setters_do_and_drops_only_a_bad_part()
    {
        _ = new World();
        // Moved, turned and unevenly scaled, so a world pose differs from the local one and a
        // skipped conversion would show.
        var p = Placed("p", new Vector3(1, 2, 3), Rotations.Euler(10, 70, 0), new Vector3(2, 1, 3));
        var one = new SceneObject("one", p.transform).transform;
        var two = new SceneObject("two", p.transform).transform;
        var at = new Vector3(4, -1, 7);
        var turn = Rotations.Euler(0, 35, 20);
        one.SetPositionAndRotation(at, turn);
        two.position = at;
        two.rotation = turn;
        AssertNear(two.position, one.position);
        Assert.Equal(0f, Rotations.Angle(two.rotation, one.rotation), 3);
        // Read after the valid call, so the count at the end covers just the two calls with a bad
        // part.
        int version = one.version;

        using var log = Log.Capture();
        // The NaN position is dropped and the old one stays, while the valid rotation in the same
        // call is still applied.
        one.SetPositionAndRotation(new Vector3(float.NaN, 0, 0), Quaternion.Identity);
        AssertNear(at, one.position);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, one.rotation), 3);
        // World identity under a turned parent is some other local rotation, so the value is saved
        // to prove that the next call leaves it untouched.
        var kept = one.localRotation;
        one.SetLocalPositionAndRotation(Vector3.One, new Quaternion(float.NaN, 0, 0, 1));
        AssertNear(Vector3.One, one.localPosition);
        Assert.Equal(kept, one.localRotation);
        // One entry for each rejected part: the position in the first call, the rotation in the
        // second.
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(version + 2, one.version); // one change notice per call
    }

    /// <summary>
    /// The first three numbers are angles in degrees, the last three the direction +Z must end up
    /// in: -90 about X looks up, 90 about Y looks along +X.
    /// </summary>
    [Theory]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_angles_turn_forward_as_the_world_axes_say(float x, float y, float z, float fx, float fy, float fz)
    {
        AssertNear(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));
    }

    [Fact]
    public void Euler_round_trips_and_look_at_points_forward()
    {
        var e = new Vector3(30, 120, 10);
        AssertNear(e, Rotations.ToEuler(Rotations.Euler(e)));
        _ = new World();
        var o = new SceneObject("o");
        o.transform.LookAt(new Vector3(5, 0, 5));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), o.transform.forward);
        // Looking along (1, 0, 1) is a heading of 45, which turns the object's own +X to (1, 0,
        // -1); the inverse must bring that back to +X.
        AssertNear(Vector3.UnitX, Vector3.Normalize(o.transform.InverseTransformDirection(Vector3.Normalize(new Vector3(1, 0, -1)))));
    }

    /// <summary>
    /// Compares by distance with a strict limit, so a NaN in the result fails too.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
