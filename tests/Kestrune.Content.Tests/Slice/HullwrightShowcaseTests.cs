/*
 * Runs the showcase stage on its own, without booting the game, and drives it through simulated
 * keys. Each round presses the three keys together, then waits for the assembly to play out; in
 * the end the crafted pieces must be showing and the loose parts hidden.
 */
using Kestrune.Content.Crafting;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Slice;

public class HullwrightShowcaseTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_stage_assembles_all_three_parts_from_the_keyboard()
    {
        var world = new World();
        try
        {
            var m = HullwrightShowcase.Build(null, System.Numerics.Vector3.Zero);
            world.Step(Dt);
            foreach (var round in new[] { 0, 1 })
            {
                // The keys are held for exactly one step and then released, so the second round
                // counts as a new press.
                foreach (var k in new[] { Key.V, Key.B, Key.N }) world.input.SetKey(k, true);
                world.Step(Dt);
                foreach (var k in new[] { Key.V, Key.B, Key.N }) world.input.SetKey(k, false);
                // 70 frames are about 1.17 seconds, the time each round has to finish before the
                // next press or the checks.
                for (var i = 0; i < 70; i++) world.Step(Dt);
            }
            Assert.True(m.baseCrafted!.activeSelf && m.sawCrafted!.activeSelf && m.canonCrafted!.activeSelf);
            Assert.False(m.basePart!.sceneObject.activeSelf || m.sawPart!.sceneObject.activeSelf || m.canonPart!.sceneObject.activeSelf);
        }
        finally
        {
            world.Clear();
        }
    }
}
