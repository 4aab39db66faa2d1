/*
 * Checks what SceneObject.Instantiate does with the fields of copied components. References to
 * objects inside the copied tree must point into the new tree, references to objects outside it
 * must stay as they are, and plain data must be duplicated so that the copies share no lists.
 * BuildTemplate fills a Turret with one case of each, and CheckCopy compares a copy with its
 * template field by field. Later tests cover waking order, invalid sources and fields that are
 * left out of the copy.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Scene;

public class CopyTests
{
    /// <summary>
    /// A plain class and not a component, so copying has to duplicate it and follow the reference
    /// and the list inside.
    /// </summary>
    private sealed class Record
    {
        public string label = "";
        public Transform? point;
        public List<Vector3> offsets = [];
    }

    /// <summary>
    /// One field for each kind of value the copier must handle: references in and out of the tree,
    /// collections, a nested object, delegates, value types and an asset.
    /// </summary>
    private sealed class Turret : Behaviour
    {
        public Transform? firePoint;
        public SceneObject? dock;
        public SceneObject? bulletTemplate;
        public List<Transform> barrels = [];
        public Transform[] spare = [];
        public Record formation = new();
        public Record? sameFormation;
        public Dictionary<string, Turret> peers = [];
        public event Action? fired;
        public Action? callback;
        public Vector3 offset;
        public int level;
        public Texture2D? texture;

        /// <summary>
        /// An event can be tested for null only inside its own class, so the tests ask through this
        /// property.
        /// </summary>
        public bool HasListeners => fired != null;
        public void Fire() => fired?.Invoke();
    }

    /// <summary>
    /// dock and bullet lie outside the template's tree; head and firePoint lie inside it. The
    /// turret sits on head, below the root, so copying has to reach components on children.
    /// </summary>
    private static (SceneObject Template, SceneObject Dock, SceneObject Bullet) BuildTemplate()
    {
        var dock = SceneObject.CreateDetached("dock");
        var bullet = SceneObject.CreateTemplate("bullet");
        var t = SceneObject.CreateTemplate("tank");
        var head = new SceneObject("head", t.transform);
        var fp = new SceneObject("firePoint", head.transform);
        fp.transform.localPosition = new Vector3(0, 1, 2);
        var turret = head.AddComponent<Turret>();
        turret.firePoint = fp.transform;
        turret.dock = dock;
        turret.bulletTemplate = bullet;
        // One inside and one outside reference in the same list, so redirection must be decided
        // per element.
        turret.barrels = [fp.transform, dock.transform];
        turret.spare = [fp.transform];
        turret.formation = new Record { label = "v", point = fp.transform, offsets = [Vector3.One] };
        // Two fields hold one object; the copy must keep that link and not make two records.
        turret.sameFormation = turret.formation;
        // A reference back to the component itself, which would send a copier that does not
        // remember visited objects round in a loop.
        turret.peers["self"] = turret;
        turret.fired += () => { };
        turret.callback = () => { };
        turret.offset = new Vector3(1, 2, 3);
        turret.level = 4;
        turret.texture = new Texture2D(2, 2);
        return (t, dock, bullet);
    }

    [Fact]
    public void Copy_redirects_inside_references_and_keeps_outside_ones()
    {
        var (template, dock, bullet) = BuildTemplate();
        var w = new World();
        // The first copies of a type go through reflection, later ones through compiled field
        // access: every copy must come out the same.
        for (int n = 0; n < 12; n++) CheckCopy(template, dock, bullet, w);
    }

    private static void CheckCopy(SceneObject template, SceneObject dock, SceneObject bullet, World w)
    {
        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        // The template is inactive, so the search needs true here, but not for the active copy on
        // the next line.
        var orig = template.GetComponentInChildren<Turret>(true)!;
        var t = copy.GetComponentInChildren<Turret>()!;

        Assert.NotSame(orig, t);
        Assert.True(copy.activeSelf);
        Assert.False(template.activeSelf);
        Assert.Same(copy, t.transform.root.sceneObject);
        Assert.Equal("firePoint", t.firePoint!.name);
        Assert.NotSame(orig.firePoint, t.firePoint);
        Assert.True(t.firePoint.IsChildOf(copy.transform));
        Assert.Same(dock, t.dock);
        Assert.Same(bullet, t.bulletTemplate);
        // Textures are assets and stay shared.
        Assert.Same(orig.texture, t.texture);

        Assert.NotSame(orig.barrels, t.barrels);
        Assert.Same(t.firePoint, t.barrels[0]);
        Assert.Same(dock.transform, t.barrels[1]);
        Assert.Same(t.firePoint, t.spare[0]);

        Assert.NotSame(orig.formation, t.formation);
        Assert.Same(t.firePoint, t.formation.point);
        Assert.Equal([Vector3.One], t.formation.offsets);
        Assert.NotSame(orig.formation.offsets, t.formation.offsets);
        Assert.Same(t.formation, t.sameFormation);
        Assert.Same(t, t.peers["self"]);

        // Listeners and callbacks are dropped, as they would otherwise still act on the original's
        // behalf.
        Assert.False(t.HasListeners);
        Assert.Null(t.callback);
        Assert.Equal(new Vector3(1, 2, 3), t.offset);
        Assert.Equal(4, t.level);
        // The copy stands at (10, 0, 0) and firePoint is at (0, 1, 2) below it.
        Assert.Equal(new Vector3(10, 1, 2), t.firePoint.position);
        Assert.Same(w, copy.world);
    }

    [Fact]
    public void Copies_wake_once_placed_and_start_fresh_even_when_copied_from_a_live_object()
    {
        var w = new World();
        Probe.Journal.Clear();
        var live = new SceneObject("live");
        // Awake ran inside AddComponent with the default label, so the journal is cleared again
        // before the copy is made.
        live.AddComponent<Probe>().label = "L";
        w.Step(0.01f);
        Probe.Journal.Clear();
        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(live, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The label is already L in Awake, so fields are copied before the copy wakes.
        Assert.Equal(["L.Awake", "L.OnEnable"], Probe.Journal);
        Probe.Journal.Clear();
        w.Step(0.001f);
        // Start appears once, for the copy, since the original had its own in the earlier step;
        // both then update. The 0.011 s run so far is below one fixed step, so there is no
        // FixedUpdate.
        Assert.Equal(["L.Start", "L.Update", "L.Update", "L.LateUpdate", "L.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Copying_a_destroyed_object_throws()
    {
        _ = new World();
        var o = new SceneObject("o");
        SceneObject.DestroyImmediate(o);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(o));
        Assert.Throws<ArgumentNullException>(() => SceneObject.Instantiate(null!));
    }
}

/// <summary>
/// Covers fields that the copier does not carry over, which do not all end up the same way: a
/// marked field keeps its initial value, while a delegate is emptied.
/// </summary>
public class CopyInitialValueTests
{
    private sealed class Scratch : Behaviour
    {
        [NotCopied] public List<int> cache = [1];
        public Action onHit;

        /// <summary>
        /// Sets the delegate in the constructor, so a null in the copy shows that it was emptied
        /// and not merely never set.
        /// </summary>
        public Scratch() => onHit = () => { };
    }

    [Fact]
    public void Fields_left_out_of_the_copy_hold_their_initial_values_and_delegates_start_empty()
    {
        _ = new World();
        var o = new SceneObject("o");
        var s = o.AddComponent<Scratch>();
        // Makes the original [1, 2], so the copy's [1] can be neither the same list nor a
        // duplicate of it.
        s.cache.Add(2);
        var copy = SceneObject.Instantiate(o).GetComponent<Scratch>()!;
        Assert.Equal([1], copy.cache);
        Assert.Null(copy.onHit);
    }
}
