/*
 * Checks the finish line's two behaviours: winning when the player's volume enters its trigger,
 * and spinning its ring. Line builds the object by hand, and the tests move the player or step the
 * world, then read the game state, the tank, the confetti and the ring's rotation.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.LevelObjects;

public class FinishLineTests
{
    private static FinishLine Line(Vector3 at, out SceneObject[] confetti, out Transform torus)
    {
        var o = new SceneObject("FinishLine") { tag = "End" };
        o.transform.position = at;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1.5f, 0f);
        // The trigger reaches 10 to either side and 0.75 before and behind, so a player at X 3
        // crosses it and one at Z 60 is clear of it.
        trigger.size = new Vector3(20f, 3f, 1.5f);
        torus = new SceneObject("Torus", o.transform).transform;
        // The tilt turns the ring's forward axis away from the line's, so a spin about the wrong
        // axis would show.
        torus.localRotation = Rotations.Euler(90f, 0f, 0f);
        var node = new SceneObject("Confetti", o.transform);
        confetti = [new SceneObject("Left", node.transform), new SceneObject("Right", node.transform)];
        foreach (var c in confetti)
        {
            c.AddComponent<ParticleSystem>();
            c.SetActive(false);
        }
        var line = o.AddComponent<FinishLine>();
        line.confetti = confetti;
        line.torus = torus;
        return line;
    }

    [Fact]
    public void The_player_crossing_the_line_stops_the_tank_throws_the_confetti_and_wins_once()
    {
        using var f = new LevelObjectsFixture();
        Line(new Vector3(0f, 0f, 50f), out var confetti, out _);
        var wins = 0;
        f.game.onStateChanged += s => { if (s == Game.States.Win) wins++; };
        // Read before the win, since winning raises the stored level. A second win would leave it
        // two higher.
        var level = f.data.GetLevel();
        f.Steps(2);
        Assert.All(confetti, c => Assert.False(c.activeSelf));

        f.player.transform.position = new Vector3(3f, 0f, 50f);
        f.Steps(2);

        Assert.Equal(Game.States.Win, f.game.state);
        Assert.False(f.tank.canMove);
        Assert.All(confetti, c => Assert.True(c.activeSelf));
        Assert.All(confetti, c => Assert.True(c.GetComponent<ParticleSystem>()!.isPlaying));

        // Leaving and crossing again (the tank rolling on, back and forth) wins nothing more.
        f.player.transform.position = new Vector3(3f, 0f, 60f);
        f.Steps(2);
        f.player.transform.position = new Vector3(3f, 0f, 50f);
        f.Steps(2);
        Assert.Equal(1, wins);
        Assert.Equal(level + 1, f.data.GetLevel());
    }

    [Fact]
    public void The_ring_spins_about_its_own_forward_axis_at_its_speed()
    {
        using var f = new LevelObjectsFixture();
        var line = Line(Vector3.Zero, out _, out var torus);
        var start = torus.rotation;
        var forward = torus.forward;

        for (var i = 0; i < 40; i++) f.world.Step(0.05f);

        // Forty steps of 0.05 make 2 seconds, so the ring has turned by twice its speed in
        // degrees.
        Assert.Equal(line.rotSpeed * 2f, Rotations.Angle(start, torus.rotation), 1);
        // An unmoved forward axis shows that the turn was about that axis alone.
        Assert.True(Vector3.Distance(forward, torus.forward) < 1e-4f);
    }
}
