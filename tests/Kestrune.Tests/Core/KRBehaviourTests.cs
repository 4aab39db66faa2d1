/*
 * Tests the shared base of the game components: delayed callbacks, the registry of main objects,
 * the singleton base and the screen scale. KRBehaviourProbe is a component with no behaviour of
 * its own, used to reach the base's members here and in other tests. Registry entries and
 * singleton instances are reached statically or from any component, so tests run in their own
 * KitWorld and check that nothing carries over.
 */
using Kestrune.Engine;

namespace Kestrune.Tests.Core;

/// <summary>A bare game component, to reach the registry and the helpers of the base.</summary>
internal sealed class KRBehaviourProbe : KRBehaviour
{
    /// <summary>
    /// Every call adds another probe object to the current world. Any probe will do, since the
    /// entries it reads are shared between components.
    /// </summary>
    public static KRBehaviourProbe Registry() => new SceneObject("probe").AddComponent<KRBehaviourProbe>();
}

internal sealed class OneOnly : KRSingleton<OneOnly>
{
}

public class KRBehaviourTests
{
    [Fact]
    public void Delayed_callbacks_run_once_on_game_or_real_time()
    {
        using var w = new KitWorld();
        var probe = KRBehaviourProbe.Registry();
        var calls = new List<string>();
        probe.InvokeCallback(0f, () => calls.Add("zero"));
        Assert.Empty(calls); // a delay of 0 still waits for a later frame
        probe.InvokeCallback(0.5f, () => calls.Add("game"));
        probe.InvokeCallback(0.5f, () => calls.Add("real"), unscaleTIme: true);

        w.Step(1, 0.1f);
        Assert.Equal(["zero"], calls);
        // One step of 0.1 has passed. Five more at time scale 0 bring real time to 0.6, past the
        // 0.5 delay, while game time stays at 0.1. The "game" callback therefore waits until the
        // scale is 1 again.
        w.world.timeScale = 0f;
        w.Step(5, 0.1f);
        Assert.Equal(["zero", "real"], calls);
        w.world.timeScale = 1f;
        w.Step(10, 0.1f);
        Assert.Equal(["zero", "real", "game"], calls);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    public void A_delayed_callback_is_dropped_when_its_object_goes_first(string how)
    {
        using var w = new KitWorld();
        var probe = KRBehaviourProbe.Registry();
        var called = false;
        probe.InvokeCallback(0.5f, () => called = true);
        w.Step(1, 0.1f);
        if (how == "hide") probe.sceneObject.SetActive(false);
        else SceneObject.Destroy(probe.sceneObject);
        w.Step(5, 0.1f);
        // Showing the object again proves the callback was dropped and not merely suspended: more
        // frames pass and it still must not run.
        if (how == "hide") probe.sceneObject.SetActive(true);
        w.Step(5, 0.1f);
        Assert.False(called);
    }

    [Fact]
    public void The_registry_is_empty_in_a_new_world_and_complete_only_with_all_five_owners()
    {
        // Fills the registry in a world that is disposed before the second one starts, so the
        // nulls below show that no entry survives.
        using (var first = new KitWorld())
        {
            first.StartKit();
            first.BuildGame();
            Assert.NotNull(KRBehaviourProbe.Registry().krManager);
        }
        using var w = new KitWorld();
        var probe = KRBehaviourProbe.Registry();
        Assert.Null(probe.game);
        Assert.Null(probe.krManager);
        w.StartKit();
        w.BuildGame();
        probe = KRBehaviourProbe.Registry();
        Assert.NotNull(probe.krManager);
        probe.krManager = null; // the kit-root entry only comes from the root itself
        Assert.NotNull(probe.krManager);
        // The kit and the game are present, but IsInit stays false until both a Player and a Cam
        // exist.
        Assert.False(KRBehaviour.IsInit());
        new SceneObject("player").AddComponent<Player>();
        Assert.False(KRBehaviour.IsInit());
        new SceneObject("cam").AddComponent<Cam>();
        Assert.True(KRBehaviour.IsInit());
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object()
    {
        using var w = new KitWorld();
        var first = new SceneObject("a").AddComponent<OneOnly>();
        var second = new SceneObject("b").AddComponent<OneOnly>();
        // The step lets the duplicate's destruction take effect. The first instance wins, and the
        // second loses its whole scene object, not just the component.
        w.Step();
        Assert.Same(first, OneOnly.Instance);
        Assert.True(second.sceneObject.destroyed);
        Assert.False(first.sceneObject.destroyed);
        OneOnly.ResetInstance();
        Assert.Null(OneOnly.Instance);
    }

    /// <summary>
    /// The reference is 1248 by 2688, so the second row expects 1080 / 1248 = 0.8653846 and 2340 /
    /// 2688 = 0.8705357, compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 1f, 1f)]
    [InlineData(1080, 2340, 0.8653846f, 0.8705357f)]
    public void Screen_scale_is_the_screen_over_the_reference(int width, int height, float scaleW, float scaleH)
    {
        using var w = new KitWorld();
        w.world.screenWidth = width;
        w.world.screenHeight = height;
        Assert.Equal(scaleW, KRBehaviour.ScreenScaleW(), 5);
        Assert.Equal(scaleH, KRBehaviour.ScreenScaleH(), 5);
    }
}
