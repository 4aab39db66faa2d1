/*
 * Checks the key-driven showcase in which V, B and N each move one tank part: the first press
 * sends it to the bag, the next one into the tank, where the loose part is hidden and its crafted
 * twin appears. The nested Showcase builds a world with the loose parts, the bag, the hidden twins
 * and a puff template. Tests then alternate Press, which feeds keys, with Wait, which lets the
 * hops run.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Tests.Crafting;

public class HullwrightManagerTests
{
    private const float Dt = 1f / 60f;

    private sealed class Showcase : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world already exists when the
        /// constructor creates scene objects without naming a world.
        /// </summary>
        public readonly World world = new();
        public readonly HullwrightManager m;

        public Showcase()
        {
            m = new SceneObject("Hullwright").AddComponent<HullwrightManager>();
            m.bag = new SceneObject("Bag").transform;
            m.bag.position = new Vector3(0f, 2f, 0f);
            m.basePart = Loose("Base", -3f);
            m.sawPart = Loose("Saw", 0f);
            m.canonPart = Loose("Canon", 3f);
            m.baseCrafted = Crafted("BaseCrafted", 0.2f);
            m.sawCrafted = Crafted("SawCrafted", 0.8f);
            m.canonCrafted = Crafted("CanonCrafted", 1.4f);
            var poof = SceneObject.CreateTemplate("Poof");
            poof.AddComponent<ParticleSystem>();
            m.poof = poof;
            world.Step(Dt);
        }

        private static Transform Loose(string name, float x)
        {
            var t = new SceneObject(name).transform;
            t.position = new Vector3(x, 0f, -4f);
            return t;
        }

        private static SceneObject Crafted(string name, float y)
        {
            var o = new SceneObject(name);
            o.transform.position = new Vector3(0f, y, 6f);
            // Twins start hidden, so an active one proves that its part reached the tank.
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// Keys are held for one step and released for another, so a second Press of the same key
        /// is a new key-down. Several keys passed together go down in the same step.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var k in keys) world.input.SetKey(k, true);
            world.Step(Dt);
            foreach (var k in keys) world.input.SetKey(k, false);
            world.Step(Dt);
        }

        public void Wait(float seconds)
        {
            // The cast drops any fraction, and two spare steps make up for it: 0.5 s becomes 30 +
            // 2 = 32 steps.
            for (var i = 0; i < (int)(seconds * 60f) + 2; i++) world.Step(Dt);
        }

        public int Poofs() => world.FindObjectsOfType<ParticleSystem>().Length;

        public void Dispose()
        {
            world.Clear();
            World.Current = null;
        }
    }

    [Fact]
    public void Each_key_hops_its_part_onto_the_bag_then_into_the_tank_with_a_puff()
    {
        using var s = new Showcase();
        s.Press(Key.V, Key.B, Key.N);
        // The loaded flags flip on the press itself, while the parts are still in the air; the
        // parent changes only on landing.
        Assert.True(s.m.baseBagLoaded && s.m.sawBagLoaded && s.m.canonBagLoaded);
        Assert.True(s.m.basePart!.IsTweening() && s.m.sawPart!.IsTweening() && s.m.canonPart!.IsTweening());
        s.Wait(1.1f);
        var (basePart, sawPart, canonPart) = (s.m.basePart!, s.m.sawPart!, s.m.canonPart!);
        Assert.All(new[] { basePart, sawPart, canonPart }, p => Assert.Same(s.m.bag, p.parent));
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, basePart.localRotation), 2);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(-90f, 0f, 0f), sawPart.localRotation), 2);
        Assert.Equal(0.5f, sawPart.position.Z - s.m.bag!.position.Z, 3);
        Assert.Equal(new Vector3(0f, 1.05f, 1f), canonPart.localPosition);

        s.Press(Key.B);
        Assert.False(s.m.sawBagLoaded);
        s.Wait(1.1f);
        Assert.False(sawPart.sceneObject.activeSelf);
        Assert.Null(sawPart.parent);
        Assert.True(s.m.sawCrafted!.activeSelf);
        Assert.False(s.m.baseCrafted!.activeSelf);
        Assert.Equal(1, s.Poofs());
        s.Wait(2.1f);
        Assert.Equal(0, s.Poofs());
    }

    [Fact]
    public void A_second_press_before_the_first_hop_lands_goes_straight_into_the_tank()
    {
        using var s = new Showcase();
        s.Press(Key.V);
        s.Wait(0.5f);
        s.Press(Key.V);
        Assert.False(s.m.baseBagLoaded);
        // Past the moment the first hop would have landed: the part never reached the bag.
        s.Wait(0.5f);
        Assert.Null(s.m.basePart!.parent);
        Assert.True(s.m.basePart.IsTweening());
        s.Wait(1f);
        Assert.False(s.m.basePart!.sceneObject.activeSelf);
        Assert.Null(s.m.basePart.parent);
        Assert.True(s.m.baseCrafted!.activeSelf);
    }
}
