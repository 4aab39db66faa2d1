namespace Kestrune.Content.Sounds;

/// <summary>
/// One recipe per sound effect. Each clip owns a fixed seed, so its noise, and so the clip, is the same on
/// every run. Levels inside a recipe are relative: <see cref="Synth.Finish"/> brings every clip to the same peak.
/// </summary>
internal static class EffectRecipes
{
    // ---- interface ----

    /// <summary>A short, soft tick: a falling sine blip over a tiny noise transient.</summary>
    public static float[] SelectButton()
    {
        var rng = new Random(101);
        var b = Synth.Buffer(0.08);
        new Tone { freq = 1500, freqEnd = 800, decay = 0.045, attack = 0.001 }.Render(b, 0);
        var click = Synth.Buffer(0.08);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.006, gain = 0.35 }.Render(click, 0, rng);
        Synth.Mix(b, Synth.HighPass(click, 2500));
        return Synth.Finish(b);
    }

    /// <summary>The louder menu button: a bright two-note "bli-ding".</summary>
    public static float[] SelectButtonWinLose()
    {
        var b = Synth.Buffer(0.24);
        new Tone { wave = Wave.Square, duty = 0.25, freq = Synth.Note("E6"), decay = 0.06, gain = 0.35 }.Render(b, 0);
        new Tone { freq = Synth.Note("E5"), decay = 0.06, gain = 0.6 }.Render(b, 0);
        new Tone { wave = Wave.Square, duty = 0.25, freq = Synth.Note("B6"), decay = 0.14, curve = 3, gain = 0.35 }.Render(b, 0.06);
        new Tone { freq = Synth.Note("B5"), decay = 0.14, curve = 3, gain = 0.6 }.Render(b, 0.06);
        return Synth.Finish(Synth.LowPass(b, 6000));
    }

    /// <summary>Tick of the lucky wheel passing a sector: a dry wood-block click, tiny on purpose.</summary>
    public static float[] WheelTick()
    {
        var rng = new Random(102);
        var b = Synth.Buffer(0.05);
        new Tone { freq = 2200, attack = 0.0005, decay = 0.014, curve = 3 }.Render(b, 0);
        new Tone { freq = 3400, attack = 0.0005, decay = 0.006, curve = 3, gain = 0.5 }.Render(b, 0);
        var n = Synth.Buffer(0.05);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0002, decay = 0.003, gain = 0.4 }.Render(n, 0, rng);
        Synth.Mix(b, Synth.HighPass(n, 3000));
        return Synth.Finish(b, drive: 0);
    }

    /// <summary>A press turned down (too few coins): two short, low, buzzing "uh-uh" notes, the second lower.</summary>
    public static float[] Refuse()
    {
        var b = Synth.Buffer(0.3);
        new Tone { wave = Wave.Square, duty = 0.4, freq = 220, freqEnd = 200, attack = 0.004, decay = 0.09, curve = 1.5, gain = 0.6 }.Render(b, 0);
        new Tone { wave = Wave.Square, duty = 0.4, freq = 165, freqEnd = 150, attack = 0.004, decay = 0.13, curve = 1.5, gain = 0.6 }.Render(b, 0.13);
        return Synth.Finish(Synth.LowPass(b, 1800, poles: 2));
    }

    // ---- jingles ----

    /// <summary>Level won: a quick rising arpeggio into a held major chord, with a sparkle on top.</summary>
    public static float[] Win()
    {
        var rng = new Random(201);
        var b = Synth.Buffer(1.4);
        string[] run = ["C5", "E5", "G5"];
        for (var i = 0; i < run.Length; i++)
        {
            var f = Synth.Note(run[i]);
            new Tone { wave = Wave.Square, duty = 0.25, freq = f, attack = 0.003, decay = 0.05, sustain = 0.6, gate = 0.08, release = 0.05, gain = 0.4 }.Render(b, i * 0.1);
            new Tone { wave = Wave.Triangle, freq = f / 2, attack = 0.003, decay = 0.08, sustain = 0.5, gate = 0.08, release = 0.05, gain = 0.4 }.Render(b, i * 0.1);
        }
        foreach (var (note, gain) in new[] { ("C6", 0.4), ("G5", 0.3), ("E5", 0.3) })
            new Tone
            {
                wave = Wave.Square, duty = note == "C6" ? 0.25 : 0.5, freq = Synth.Note(note), attack = 0.005, decay = 0.2, sustain = 0.55,
                gate = 0.65, release = 0.4, gain = gain, vibratoHz = 6, vibratoSemis = 0.12, vibratoDelay = 0.25,
            }.Render(b, 0.3);
        new Tone { wave = Wave.Triangle, freq = Synth.Note("C3"), attack = 0.005, decay = 0.3, sustain = 0.6, gate = 0.6, release = 0.3, gain = 0.6 }.Render(b, 0.3);
        Sparkle(b, rng, 0.32, 6, 0.07, 0.12);
        return Synth.Finish(Synth.LowPass(b, 7000));
    }

    /// <summary>Level lost: four falling, muted notes ("wah wah wah waah"), the last one wobbling.</summary>
    public static float[] Lose()
    {
        var b = Synth.Buffer(1.5);
        string[] notes = ["G4", "F#4", "F4", "E4"];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var f = Synth.Note(notes[i]);
            var gate = last ? 0.6 : 0.22;
            var wobble = last ? 0.35 : 0;
            new Tone
            {
                wave = Wave.Square, freq = f, freqEnd = f * 0.97, attack = 0.02, decay = 0.1, sustain = 0.7, gate = gate, release = last ? 0.4 : 0.06,
                gain = 0.5, vibratoHz = 5, vibratoSemis = wobble, vibratoDelay = 0.1,
            }.Render(b, i * 0.3);
            new Tone
            {
                wave = Wave.Triangle, freq = f / 2, freqEnd = f * 0.97 / 2, attack = 0.02, decay = 0.1, sustain = 0.7, gate = gate, release = last ? 0.4 : 0.06,
                gain = 0.5, vibratoHz = 5, vibratoSemis = wobble, vibratoDelay = 0.1,
            }.Render(b, i * 0.3);
        }
        return Synth.Finish(Synth.LowPass(b, Synth.Glide(1800, 700, 1.4), poles: 2));
    }

    /// <summary>A prize of the lucky wheel or a mission reward: a fast arpeggio, a bright chord and sparkles.</summary>
    public static float[] Reward()
    {
        var rng = new Random(202);
        var b = Synth.Buffer(1.1);
        string[] run = ["G5", "C6", "E6"];
        for (var i = 0; i < run.Length; i++)
            new Tone { wave = Wave.Square, duty = 0.125, freq = Synth.Note(run[i]), decay = 0.07, gain = 0.35 }.Render(b, i * 0.06);
        foreach (var note in new[] { "G6", "E6", "C6" })
            new Tone { wave = Wave.Triangle, freq = Synth.Note(note), attack = 0.004, decay = 0.5, curve = 2.5, gain = 0.45, vibratoHz = 7, vibratoSemis = 0.1 }.Render(b, 0.18);
        new Tone { wave = Wave.Square, duty = 0.25, freq = Synth.Note("G6"), attack = 0.004, decay = 0.35, curve = 3, gain = 0.2 }.Render(b, 0.18);
        Sparkle(b, rng, 0.2, 8, 0.06, 0.1);
        return Synth.Finish(Synth.LowPass(b, 7500));
    }

    /// <summary>A part upgraded: the classic power-up run, eight quick rising notes of a pentatonic scale.</summary>
    public static float[] Upgrade()
    {
        var b = Synth.Buffer(0.65);
        string[] run = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6"];
        for (var i = 0; i < run.Length; i++)
        {
            var last = i == run.Length - 1;
            new Tone
            {
                wave = Wave.Square, duty = 0.125 + 0.05 * i, freq = Synth.Note(run[i]), attack = 0.002, decay = last ? 0.25 : 0.05, curve = last ? 2.5 : 1.5,
                sustain = last ? 0 : 0.4, gate = last ? -1 : 0.045, release = 0.02, gain = 0.5,
            }.Render(b, i * 0.045);
        }
        return Synth.Finish(Synth.LowPass(b, 6000));
    }

    // ---- the figure on the crafting ground ----

    /// <summary>A soft, low thud; the game picks one of the two variants at random for each step.</summary>
    public static float[] Footstep1() => Footstep(seed: 301, pitch: 140, noiseCutoff: 700, decay: 0.07);

    public static float[] Footstep2() => Footstep(seed: 302, pitch: 118, noiseCutoff: 950, decay: 0.085);

    private static float[] Footstep(int seed, double pitch, double noiseCutoff, double decay)
    {
        var rng = new Random(seed);
        var b = Synth.Buffer(0.13);
        new Tone { freq = pitch, freqEnd = pitch * 0.4, sweepTime = decay, attack = 0.002, decay = decay }.Render(b, 0);
        var n = Synth.Buffer(0.13);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = decay * 0.6, gain = 0.9 }.Render(n, 0, rng);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = decay * 0.3, gain = 0.4 }.Render(n, 0.012, rng);
        Synth.Mix(b, Synth.LowPass(n, noiseCutoff, poles: 2));
        return Synth.Finish(b);
    }

    /// <summary>A part lifted off its pedestal: a round, rising pop.</summary>
    public static float[] TakePart()
    {
        var rng = new Random(303);
        var b = Synth.Buffer(0.16);
        new Tone { freq = 260, freqEnd = 1000, sweepTime = 0.035, sweepCurve = 0.6, attack = 0.001, decay = 0.1, curve = 2.5 }.Render(b, 0);
        new Tone { wave = Wave.Triangle, freq = 520, freqEnd = 2000, sweepTime = 0.035, sweepCurve = 0.6, attack = 0.001, decay = 0.06, gain = 0.25 }.Render(b, 0);
        var n = Synth.Buffer(0.16);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.004, gain = 0.3 }.Render(n, 0, rng);
        Synth.Mix(b, Synth.HighPass(n, 2000));
        return Synth.Finish(b);
    }

    /// <summary>The figure jumps into the tank: a tone and an airy whoosh rising together.</summary>
    public static float[] Jump()
    {
        var rng = new Random(304);
        var tone = Synth.Buffer(0.4);
        new Tone { wave = Wave.Square, freq = 160, freqEnd = 720, sweepTime = 0.3, sweepCurve = 0.8, attack = 0.01, decay = 0.33, curve = 1.6, gain = 0.5 }.Render(tone, 0);
        Synth.LowPass(tone, 2500, poles: 2);
        var air = Synth.Buffer(0.4);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.06, decay = 0.3, curve = 1.5, gain = 0.8 }.Render(air, 0, rng);
        Synth.HighPass(Synth.LowPass(air, Synth.Glide(500, 5000, 0.3), poles: 2), 300);
        Synth.Mix(tone, air);
        return Synth.Finish(tone);
    }

    /// <summary>A part appears on the tank: a puff of noise whose brightness closes quickly.</summary>
    public static float[] Poof()
    {
        var rng = new Random(305);
        var b = Synth.Buffer(0.45);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.008, decay = 0.4, curve = 3 }.Render(b, 0, rng);
        Synth.LowPass(b, Synth.Glide(4500, 250, 0.35), poles: 2);
        new Tone { freq = 180, freqEnd = 80, attack = 0.004, decay = 0.1, gain = 0.25 }.Render(b, 0);
        return Synth.Finish(b);
    }

    /// <summary>The displayer's filling gauge completes: a cork-like pop, then a short hiss of released air.</summary>
    public static float[] UnplugPump()
    {
        var rng = new Random(306);
        var b = Synth.Buffer(0.36);
        new Tone { freq = 950, freqEnd = 240, sweepTime = 0.05, attack = 0.001, decay = 0.08 }.Render(b, 0);
        new Tone { freq = 300, freqEnd = 650, sweepTime = 0.04, attack = 0.002, decay = 0.06, gain = 0.45 }.Render(b, 0.1);
        var hiss = Synth.Buffer(0.36);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.015, decay = 0.26, curve = 2.5, gain = 0.5 }.Render(hiss, 0.02, rng);
        Synth.LowPass(Synth.HighPass(hiss, 1500, poles: 2), 6000);
        Synth.Mix(b, hiss);
        return Synth.Finish(b);
    }

    // ---- money ----

    /// <summary>A cash register: the "ka" of the drawer, then the "ching" of a bright bell pair.</summary>
    public static float[] Cash2()
    {
        var rng = new Random(401);
        var b = Synth.Buffer(0.85);
        var ka = Synth.Buffer(0.85);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.03, gain = 0.8 }.Render(ka, 0, rng);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.02, gain = 0.5 }.Render(ka, 0.045, rng);
        Synth.LowPass(Synth.HighPass(ka, 1200, poles: 2), 5000);
        Synth.Mix(b, ka);
        new Tone { wave = Wave.Square, freq = 180, freqEnd = 120, attack = 0.001, decay = 0.04, gain = 0.2 }.Render(b, 0);
        // Bell partials (inharmonic ratios) make the ring metallic rather than musical.
        foreach (var (f, at) in new[] { (1568.0, 0.08), (2093.0, 0.11) })
        {
            new Tone { freq = f, attack = 0.001, decay = 0.65, curve = 3, gain = 0.5, tremoloHz = 16, tremoloDepth = 0.15 }.Render(b, at);
            new Tone { freq = f * 2.76, attack = 0.001, decay = 0.3, curve = 3, gain = 0.25 }.Render(b, at);
            new Tone { freq = f * 4.07, attack = 0.001, decay = 0.15, curve = 3, gain = 0.15 }.Render(b, at);
        }
        return Synth.Finish(b);
    }

    /// <summary>A coin box bursts: a clink and a cascade of high coin pings.</summary>
    public static float[] Coins()
    {
        var rng = new Random(402);
        var b = Synth.Buffer(0.7);
        var clink = Synth.Buffer(0.7);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.012, gain = 0.5 }.Render(clink, 0, rng);
        Synth.Mix(b, Synth.HighPass(clink, 3000, poles: 2));
        Sparkle(b, rng, 0, 10, 0.045, 0.15);
        return Synth.Finish(b);
    }

    /// <summary>
    /// <paramref name="count"/> coin-like pings from <paramref name="start"/>, about <paramref name="spacing"/>
    /// apart, on high notes of a pentatonic scale (so any order sounds sweet), each a touch quieter.
    /// </summary>
    private static void Sparkle(float[] b, Random rng, double start, int count, double spacing, double decay)
    {
        string[] notes = ["E6", "G6", "A6", "C7", "D7", "E7"];
        for (var i = 0; i < count; i++)
        {
            var f = Synth.Note(notes[rng.Next(notes.Length)]);
            var at = start + i * spacing + rng.NextDouble() * spacing * 0.4;
            var gain = 0.45 * (1 - 0.5 * i / count);
            new Tone { freq = f, attack = 0.001, decay = decay, curve = 3, gain = gain }.Render(b, at);
            new Tone { freq = f * 2, attack = 0.001, decay = decay * 0.5, curve = 3, gain = gain * 0.3 }.Render(b, at);
        }
    }

    // ---- combat ----

    /// <summary>A bubble creature bursts: two wet, upward-gliding bubble pops over a little splat.</summary>
    public static float[] BubbleDeath()
    {
        var rng = new Random(501);
        var b = Synth.Buffer(0.3);
        new Tone { freq = 350, freqEnd = 1300, sweepTime = 0.045, sweepCurve = 0.6, attack = 0.001, decay = 0.07 }.Render(b, 0);
        new Tone { freq = 500, freqEnd = 1600, sweepTime = 0.035, sweepCurve = 0.6, attack = 0.001, decay = 0.05, gain = 0.6 }.Render(b, 0.05);
        new Tone { freq = 700, freqEnd = 1900, sweepTime = 0.03, sweepCurve = 0.6, attack = 0.001, decay = 0.04, gain = 0.3 }.Render(b, 0.12);
        var splat = Synth.Buffer(0.3);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.002, decay = 0.12, curve = 3, gain = 0.6 }.Render(splat, 0, rng);
        Synth.Mix(b, Synth.LowPass(splat, 1200, poles: 2));
        return Synth.Finish(b);
    }

    /// <summary>The biggest blast (bosses, meteor hits): a sub drop, a closing roar of noise and crackles.</summary>
    public static float[] PowerMeteorExplosion()
    {
        var rng = new Random(502);
        var b = Synth.Buffer(1.5);
        new Tone { freq = 90, freqEnd = 28, sweepTime = 0.8, attack = 0.003, decay = 1.1 }.Render(b, 0);
        var roar = Synth.Buffer(1.5);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.002, decay = 1.4, curve = 2.5, gain = 1.2 }.Render(roar, 0, rng);
        Synth.LowPass(roar, Synth.Glide(5000, 150, 1.2), poles: 2);
        Synth.Mix(b, roar);
        var rumble = Synth.Buffer(1.5);
        new Tone { wave = Wave.Noise, freq = 60, attack = 0.01, decay = 1.3, gain = 1.2 }.Render(rumble, 0, rng);
        Synth.Mix(b, Synth.LowPass(rumble, 200, poles: 2));
        Synth.Mix(b, Crackle(rng, 1.5, 0.05, 1.0, 60, 0.5));
        return Synth.Finish(b, drive: 2.5);
    }

    /// <summary>Barrels and tanks blowing up: shorter and crunchier than the meteor.</summary>
    public static float[] Explosion()
    {
        var rng = new Random(503);
        var b = Synth.Buffer(1.0);
        new Tone { freq = 110, freqEnd = 40, sweepTime = 0.4, attack = 0.002, decay = 0.55 }.Render(b, 0);
        var crunch = Synth.Buffer(1.0);
        // Held noise at 3 kHz is coarser than white noise: the gritty, bit-crushed bang of old consoles.
        new Tone { wave = Wave.Noise, freq = 3000, attack = 0.001, decay = 0.8, curve = 2.5, gain = 1.1 }.Render(crunch, 0, rng);
        Synth.LowPass(crunch, Synth.Glide(4000, 300, 0.6), poles: 2);
        Synth.Mix(b, crunch);
        var snap = Synth.Buffer(1.0);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.02, gain = 0.8 }.Render(snap, 0, rng);
        Synth.Mix(b, Synth.HighPass(snap, 1000));
        Synth.Mix(b, Crackle(rng, 1.0, 0.04, 0.6, 25, 0.35));
        return Synth.Finish(b, drive: 2);
    }

    /// <summary>Sparse short clicks of bright noise, thinning out: debris and embers.</summary>
    private static float[] Crackle(Random rng, double length, double from, double to, int count, double gain)
    {
        var c = Synth.Buffer(length);
        for (var i = 0; i < count; i++)
        {
            var u = rng.NextDouble();
            var at = from + (to - from) * u * u; // denser near the start
            new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.003 + rng.NextDouble() * 0.008, gain = gain * (1 - u * 0.7) }.Render(c, at, rng);
        }
        return Synth.HighPass(c, 1500);
    }

    /// <summary>An ordinary cannon round: a sharp crack on a short low thump.</summary>
    public static float[] CannonShot()
    {
        var rng = new Random(504);
        var b = Synth.Buffer(0.35);
        new Tone { freq = 160, freqEnd = 50, sweepTime = 0.1, attack = 0.001, decay = 0.16 }.Render(b, 0);
        var n = Synth.Buffer(0.35);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.22, curve = 3, gain = 0.8 }.Render(n, 0, rng);
        Synth.LowPass(n, Synth.Glide(3000, 300, 0.15), poles: 2);
        Synth.Mix(b, n);
        var crack = Synth.Buffer(0.35);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.025, gain = 0.7 }.Render(crack, 0, rng);
        Synth.Mix(b, Synth.HighPass(crack, 800));
        return Synth.Finish(b, drive: 1.5);
    }

    /// <summary>An explosive round: deeper and longer than <see cref="CannonShot"/>.</summary>
    public static float[] HeavyShot()
    {
        var rng = new Random(505);
        var b = Synth.Buffer(0.6);
        new Tone { freq = 110, freqEnd = 35, sweepTime = 0.2, attack = 0.001, decay = 0.35 }.Render(b, 0);
        var n = Synth.Buffer(0.6);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.45, curve = 2.5, gain = 1 }.Render(n, 0, rng);
        Synth.LowPass(n, Synth.Glide(2000, 150, 0.35), poles: 2);
        Synth.Mix(b, n);
        var crack = Synth.Buffer(0.6);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.03, gain = 0.7 }.Render(crack, 0, rng);
        Synth.Mix(b, Synth.HighPass(crack, 600));
        return Synth.Finish(b, drive: 2);
    }

    /// <summary>The laser round: a falling "pew".</summary>
    public static float[] Laser()
    {
        var b = Synth.Buffer(0.25);
        new Tone { wave = Wave.Square, duty = 0.25, freq = 2200, freqEnd = 350, sweepTime = 0.2, sweepCurve = 0.7, attack = 0.002, decay = 0.2, curve = 1.5, gain = 0.6 }.Render(b, 0);
        new Tone { freq = 1100, freqEnd = 175, sweepTime = 0.2, sweepCurve = 0.7, attack = 0.002, decay = 0.2, curve = 1.5, gain = 0.4 }.Render(b, 0);
        return Synth.Finish(Synth.LowPass(b, 6000));
    }

    /// <summary>A round striking something: a short thwack.</summary>
    public static float[] BulletHit()
    {
        var rng = new Random(506);
        var b = Synth.Buffer(0.14);
        new Tone { freq = 420, freqEnd = 140, attack = 0.001, decay = 0.07 }.Render(b, 0);
        new Tone { wave = Wave.Triangle, freq = 900, attack = 0.001, decay = 0.02, gain = 0.2 }.Render(b, 0);
        var n = Synth.Buffer(0.14);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.035, gain = 0.8 }.Render(n, 0, rng);
        Synth.Mix(b, Synth.LowPass(Synth.HighPass(n, 600), 4000));
        return Synth.Finish(b, drive: 1.5);
    }

    /// <summary>The tank is hit: a low, buzzing drop.</summary>
    public static float[] Hurt()
    {
        var rng = new Random(507);
        var b = Synth.Buffer(0.2);
        new Tone { wave = Wave.Square, freq = 260, freqEnd = 110, sweepTime = 0.15, attack = 0.002, decay = 0.16, curve = 1.5, gain = 0.7 }.Render(b, 0);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.03, gain = 0.4 }.Render(b, 0, rng);
        return Synth.Finish(Synth.LowPass(b, 2000, poles: 2));
    }

    /// <summary>A boss's battle cry: a growling saw with vibrato through a filter that opens and closes.</summary>
    public static float[] BossRoar()
    {
        var rng = new Random(508);
        var b = Synth.Buffer(1.3);
        new Tone { wave = Wave.Saw, freq = 110, freqEnd = 70, attack = 0.08, decay = 0.3, sustain = 0.8, gate = 0.9, release = 0.35, gain = 0.7, vibratoHz = 7, vibratoSemis = 0.6 }.Render(b, 0);
        new Tone { wave = Wave.Square, freq = 55, freqEnd = 36, attack = 0.08, decay = 0.3, sustain = 0.8, gate = 0.9, release = 0.35, gain = 0.5, vibratoHz = 7, vibratoSemis = 0.6 }.Render(b, 0);
        new Tone { wave = Wave.Noise, freq = 90, attack = 0.08, decay = 0.3, sustain = 0.8, gate = 0.9, release = 0.35, gain = 0.35 }.Render(b, 0, rng);
        Synth.LowPass(b, t => t < 0.35 ? 500 + 1300 * t / 0.35 : Math.Max(450, 1800 - 1500 * (t - 0.35)), poles: 2);
        return Synth.Finish(b, drive: 2.5);
    }

    /// <summary>A boss fires: a deep "whoomp".</summary>
    public static float[] BossShot()
    {
        var rng = new Random(509);
        var b = Synth.Buffer(0.4);
        new Tone { freq = 500, freqEnd = 90, sweepTime = 0.25, sweepCurve = 0.6, attack = 0.002, decay = 0.3 }.Render(b, 0);
        var body = Synth.Buffer(0.4);
        new Tone { wave = Wave.Square, freq = 250, freqEnd = 60, sweepTime = 0.25, sweepCurve = 0.6, attack = 0.002, decay = 0.25, gain = 0.3 }.Render(body, 0);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.002, decay = 0.2, gain = 0.5 }.Render(body, 0, rng);
        Synth.Mix(b, Synth.LowPass(body, Synth.Glide(2000, 300, 0.2), poles: 2));
        return Synth.Finish(b, drive: 1.5);
    }

    /// <summary>A minion pops into a boss's formation: a springy "boing".</summary>
    public static float[] MinionSpawn()
    {
        var b = Synth.Buffer(0.26);
        new Tone { freq = 220, freqEnd = 520, sweepTime = 0.06, attack = 0.002, decay = 0.22, curve = 1.8, vibratoHz = 18, vibratoSemis = 1.2, vibratoDelay = 0.05 }.Render(b, 0);
        new Tone { wave = Wave.Triangle, freq = 440, freqEnd = 1040, sweepTime = 0.06, attack = 0.002, decay = 0.15, gain = 0.3, vibratoHz = 18, vibratoSemis = 1.2, vibratoDelay = 0.05 }.Render(b, 0);
        return Synth.Finish(b);
    }

    // ---- level ----

    /// <summary>The crafting-ground door slides open: a motor whine with grinding, ending in a clunk.</summary>
    public static float[] DoorOpen()
    {
        var rng = new Random(601);
        var b = Synth.Buffer(1.25);
        var motor = Synth.Buffer(1.25);
        new Tone { wave = Wave.Saw, freq = 70, freqEnd = 110, sweepTime = 0.9, attack = 0.1, decay = 0.2, sustain = 0.7, gate = 0.9, release = 0.12, gain = 0.8 }.Render(motor, 0);
        new Tone { wave = Wave.Noise, freq = 400, attack = 0.1, decay = 0.2, sustain = 0.7, gate = 0.9, release = 0.12, gain = 0.35, tremoloHz = 14, tremoloDepth = 0.5 }.Render(motor, 0, rng);
        Synth.Mix(b, Synth.LowPass(motor, 800, poles: 2));
        new Tone { freq = 120, freqEnd = 55, attack = 0.001, decay = 0.16 }.Render(b, 0.95);
        var clunk = Synth.Buffer(1.25);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.05, gain = 0.6 }.Render(clunk, 0.95, rng);
        Synth.Mix(b, Synth.LowPass(clunk, 1500));
        return Synth.Finish(b, drive: 1.5);
    }

    /// <summary>The finish line: a party-popper bang and a shower of crinkling paper.</summary>
    public static float[] Confetti()
    {
        var rng = new Random(602);
        var b = Synth.Buffer(0.9);
        new Tone { freq = 600, freqEnd = 200, attack = 0.001, decay = 0.04 }.Render(b, 0);
        var paper = Synth.Buffer(0.9);
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.02, gain = 1 }.Render(paper, 0, rng);
        for (var i = 0; i < 45; i++)
        {
            var u = rng.NextDouble();
            new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.004 + rng.NextDouble() * 0.01, gain = 0.35 * (1 - u * 0.8) }
                .Render(paper, 0.04 + 0.7 * u * u, rng);
        }
        Synth.Mix(b, Synth.LowPass(Synth.HighPass(paper, 2500, poles: 2), 9000));
        new Tone { freq = Synth.Note("G6"), attack = 0.001, decay = 0.25, curve = 3, gain = 0.3 }.Render(b, 0.05);
        new Tone { freq = Synth.Note("C7"), attack = 0.001, decay = 0.3, curve = 3, gain = 0.3 }.Render(b, 0.12);
        return Synth.Finish(b);
    }

    // ---- loops (played with looping on) ----

    private static float[] LoopBuffer(double loop, double fade) => new float[Synth.Samples(loop) + Synth.Samples(fade)];

    /// <summary>A flame thrower's steady roar with flutter and crackles; one second, seamless.</summary>
    public static float[] Flame()
    {
        var rng = new Random(701);
        const double loop = 1.0, fade = 0.15;
        var length = loop + fade;
        var hold = new Tone { wave = Wave.Noise, freq = 0, attack = 0, decay = 0, sustain = 1, gate = length, release = 0 };
        var roar = LoopBuffer(loop, fade);
        hold.Render(roar, 0, rng);
        Synth.LowPass(roar, 900, poles: 2);
        var rumble = LoopBuffer(loop, fade);
        hold.freq = 250;
        hold.gain = 0.8;
        hold.Render(rumble, 0, rng);
        Synth.Mix(roar, Synth.LowPass(rumble, 400, poles: 2));
        // Slow random flutter of the level, the way a real flame breathes.
        var flutter = LoopBuffer(loop, fade);
        new Tone { wave = Wave.Noise, freq = 12, attack = 0, decay = 0, sustain = 1, gate = length, release = 0 }.Render(flutter, 0, rng);
        Synth.LowPass(flutter, 6, poles: 2);
        var flutterPeak = Math.Max(1e-6f, Synth.Peak(flutter));
        for (var i = 0; i < roar.Length; i++) roar[i] *= (float)(0.75 + 0.25 * flutter[i] / flutterPeak);
        var sparks = LoopBuffer(loop, fade);
        for (var i = 0; i < 28; i++)
            new Tone { wave = Wave.Noise, freq = 0, attack = 0.0005, decay = 0.002 + rng.NextDouble() * 0.006, gain = 0.6 + rng.NextDouble() }
                .Render(sparks, rng.NextDouble() * length, rng);
        Synth.Mix(roar, Synth.HighPass(sparks, 2000), 0.5);
        return Synth.Finish(Synth.CrossfadeLoop(roar, Synth.Samples(loop), Synth.Samples(fade)), drive: 1, loop: true);
    }

    /// <summary>
    /// The tank's engine idle: a low saw and a sub-octave pulse chugging ten times a second; one second,
    /// seamless (whole cycles of every tone and of the chug fit in the loop).
    /// </summary>
    public static float[] TankEngine()
    {
        var rng = new Random(702);
        const double loop = 1.0, fade = 0.1;
        var length = loop + fade;
        var b = LoopBuffer(loop, fade);
        new Tone { wave = Wave.Saw, freq = 55, attack = 0, decay = 0, sustain = 1, gate = length, release = 0, gain = 0.6 }.Render(b, 0);
        new Tone { wave = Wave.Square, freq = 27.5, duty = 0.3, attack = 0, decay = 0, sustain = 1, gate = length, release = 0, gain = 0.5 }.Render(b, 0);
        var grit = LoopBuffer(loop, fade);
        new Tone { wave = Wave.Noise, freq = 800, attack = 0, decay = 0, sustain = 1, gate = length, release = 0, gain = 0.3 }.Render(grit, 0, rng);
        Synth.Mix(b, Synth.LowPass(grit, 1200));
        for (var i = 0; i < b.Length; i++)
        {
            var chug = Math.Sin(Math.PI * 10 * i / Synth.SampleRate);
            b[i] *= (float)(0.55 + 0.45 * chug * chug);
        }
        Synth.LowPass(b, 450, poles: 2);
        return Synth.Finish(Synth.CrossfadeLoop(b, Synth.Samples(loop), Synth.Samples(fade)), drive: 1.2, loop: true);
    }
}
