/*
 * Checks how many particles a system has alive, how they look and where they are, as the world is
 * stepped. Splash gives a single burst that waits for Play; other tests set up streams or looping
 * systems that start by themselves when shown. Expected counts come from rate, burst size and
 * lifetime, so each test picks lifetimes that either outlast the run or end inside it. Particles
 * are born and aged by World.Step, except those added directly with Emit.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The caller gives the frame length, so one span of time can be run at several frame rates;
    /// rounding keeps float error from losing a frame.
    /// </summary>
    private static void Run(World w, float seconds, float dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) w.Step(dt);
    }

    /// <summary>
    /// With a rate of zero the burst is the one source of particles, so counts are exact. Lifetimes
    /// vary between 0.5 and 1 s. Pass an object to put the system on a template.
    /// </summary>
    private static ParticleSystem Splash(SceneObject? on = null)
    {
        var ps = (on ?? new SceneObject("splash")).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 20)];
        ps.startLifetime = new FloatRange(0.5f, 1f);
        ps.duration = 1f;
        return ps;
    }

    [Fact]
    public void A_burst_fires_once_and_its_particles_die_by_the_longest_lifetime()
    {
        var w = new World();
        var ps = Splash();
        ps.stopAction = ParticleStopAction.Destroy;
        ps.Play();
        w.Step(1 / 60f);
        Assert.Equal(20, ps.particleCount);
        // 27 frames put the particles at about 0.45 s of age, just short of the shortest lifetime.
        Run(w, 0.45f, 1 / 60f);
        Assert.Equal(20, ps.particleCount); // none is shorter than 0.5 s
        // 36 more frames carry them past 1 s, the longest lifetime.
        Run(w, 0.6f, 1 / 60f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying); // one cycle, not looping
        w.Step(1 / 60f);
        Assert.True(ps.destroyed); // stop action ran once it was spent
    }

    [Theory]
    [InlineData(1 / 10f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    public void Rate_emission_gives_the_same_count_per_second_at_any_frame_rate_and_looping_bursts_repeat(float dt)
    {
        var w = new World();
        var stream = new SceneObject("stream").AddComponent<ParticleSystem>();
        stream.rateOverTime = 30f;
        // Longer than the run, so nothing dies and the living count equals the number emitted.
        stream.startLifetime = 10f;
        stream.duration = 5f;
        var pulses = new SceneObject("pulses").AddComponent<ParticleSystem>();
        pulses.rateOverTime = 0f;
        pulses.looping = true;
        pulses.duration = 0.5f;
        pulses.bursts = [new ParticleBurst(0.1f, 3)];
        pulses.startLifetime = 10f;

        Run(w, 1f, dt);
        // 30 per second for one second gives 30; 29 allows for the last one falling just short
        // through rounding.
        Assert.InRange(stream.particleCount, 29, 30);
        // Two cycles of 0.5 s with three particles each.
        Assert.Equal(6, pulses.particleCount); // bursts at 0.1 and 0.6
    }

    [Fact]
    public void Colour_over_lifetime_multiplies_the_start_colour_and_size_over_lifetime_scales()
    {
        var w = new World();
        var ps = Splash();
        ps.bursts = [new ParticleBurst(0f, 1)];
        ps.startLifetime = 1f;
        ps.startColor = new Color(1f, 0.5f, 0f, 0.8f);
        ps.colorOverLifetime = Gradient.Between(Color.white, new Color(0f, 0f, 0f, 0f));
        ps.sizeOverLifetime = true;
        ps.startSize = 2f;
        ps.Play();
        // The first step only gives birth, so the five steps after it, not six, make the age 0.5
        // s.
        w.Step(0.1f); // born, age 0
        Run(w, 0.5f, 0.1f);
        var p = ps.particles[0];
        Assert.Equal(0.5f, p.normalizedAge, 3);
        // Halfway, the gradient is 0.5 in every channel, alpha included, and multiplies the start
        // colour: (1, 0.5, 0, 0.8) becomes (0.5, 0.25, 0, 0.4).
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.4f), p.color);
        // The default size curve has halved the start size of 2 by mid-life.
        Assert.Equal(1f, p.size, 3);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_object_is_shown_and_hiding_clears()
    {
        var w = new World();
        var template = SceneObject.CreateTemplate("fx");
        var tps = template.AddComponent<ParticleSystem>();
        tps.bursts = [new ParticleBurst(0f, 5)];
        tps.rateOverTime = 0f;
        // A template is inactive, so adding the system there does not start it.
        Assert.False(tps.isPlaying);

        var fx = SceneObject.Instantiate(template);
        var ps = fx.GetComponent<ParticleSystem>()!;
        // Playing starts within Instantiate, before any step; the burst itself appears in the next
        // step.
        Assert.True(ps.isPlaying);
        w.Step(1 / 60f);
        Assert.Equal(5, ps.particleCount);
        Assert.Contains(ps, RenderRegistry.For(w).particleSystems.AsSpan().ToArray());

        fx.SetActive(false);
        // Hiding clears at once, so showing the object again gives 5 particles and not 10.
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, RenderRegistry.For(w).particleSystems.AsSpan().ToArray());
        fx.SetActive(true);
        w.Step(1 / 60f);
        Assert.Equal(5, ps.particleCount);

        // The copy carries over playOnAwake = false, so showing it starts nothing.
        var quietTemplate = SceneObject.CreateTemplate("quiet");
        Splash(quietTemplate);
        var quiet = SceneObject.Instantiate(quietTemplate).GetComponent<ParticleSystem>()!;
        w.Step(1 / 60f);
        Assert.False(quiet.isPlaying);
        Assert.Equal(0, quiet.particleCount);
        // Emit adds particles at once, even on a system that is not playing.
        quiet.Emit(3);
        Assert.Equal(3, quiet.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_live_out_unless_cleared()
    {
        var w = new World();
        var ps = new SceneObject("smoke").AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.rateOverTime = 60f;
        ps.startLifetime = 0.5f;
        Run(w, 1f, 1 / 60f);
        int alive = ps.particleCount;
        // Births and deaths balance at rate times lifetime: 60 x 0.5 = 30, with some room for
        // frame timing.
        Assert.InRange(alive, 25, 35);

        ps.Stop();
        Assert.False(ps.isPlaying);
        w.Step(1 / 60f);
        Assert.True(ps.particleCount <= alive);
        // Longer than the 0.5 s lifetime, so the last particle emitted before Stop has died too.
        Run(w, 0.6f, 1 / 60f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Run(w, 0.2f, 1 / 60f);
        Assert.True(ps.particleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves_and_local_ones_follow()
    {
        var w = new World();
        var worldPs = Splash();
        worldPs.simulationSpace = ParticleSimulationSpace.World;
        // Left at the default simulation space, which is expected to be local.
        var localPs = Splash();
        foreach (var ps in new[] { worldPs, localPs })
        {
            ps.bursts = [new ParticleBurst(0f, 1)];
            // No speed and a point shape keep the particles where they are born, so a difference
            // in position can come only from moving the object.
            ps.startSpeed = 0f;
            ps.shape = ParticleShape.Point;
            ps.startLifetime = 5f;
            ps.Play();
        }
        w.Step(0.1f);
        worldPs.transform.position = new Vector3(10, 0, 0);
        localPs.transform.position = new Vector3(10, 0, 0);
        w.Step(0.1f);
        Assert.Equal(Vector3.Zero, worldPs.ToWorldPosition(worldPs.particles[0]));
        Assert.Equal(new Vector3(10, 0, 0), localPs.ToWorldPosition(localPs.particles[0]));

        // Gravity is off until now; 0.1 s of it at about 9.8 gives a downward speed near 0.98.
        worldPs.gravityModifier = 1f;
        w.Step(0.1f);
        Assert.True(worldPs.particles[0].velocity.Y < -0.9f);
    }

    [Fact]
    public void Tinting_a_start_colour_keeps_each_alpha()
    {
        var ps = new ParticleSystem();
        ps.startColor = new MinMaxColor(new Color(1, 1, 1, 0.3f), new Color(1, 1, 1, 0.9f));
        // main writes through to the system: setting a colour on this local must show up in
        // ps.startColor.
        var main = ps.main;
        main.startColor = main.startColor.WithRgb(Color.red);
        Assert.Equal(new Color(1, 0, 0, 0.3f), ps.startColor.colorMin);
        Assert.Equal(new Color(1, 0, 0, 0.9f), ps.startColor.colorMax);
        Assert.Equal(ColorMode.TwoColors, ps.startColor.mode);
    }
}
