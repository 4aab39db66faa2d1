using System.Runtime.CompilerServices;

namespace Kestrune.Content.Sounds;

/// <summary>Oscillator shapes of <see cref="Tone"/>.</summary>
internal enum Wave
{
    Sine,
    /// <summary>Pulse wave; <see cref="Tone.duty"/> sets the width (0.5 is a square).</summary>
    Square,
    Saw,
    Triangle,
    /// <summary>Sample-and-hold noise: a new random value <see cref="Tone.freq"/> times a second, every sample when 0.</summary>
    Noise,
}

/// <summary>
/// One note or sweep: an oscillator, an envelope (attack, decay to sustain, hold until the gate ends,
/// release), an exponential pitch glide and an optional vibrato and tremolo. Rendering adds into a buffer,
/// so layers mix by rendering one after the other.
/// </summary>
internal sealed class Tone
{
    public Wave wave = Wave.Sine;
    public double freq = 440;
    /// <summary>Glide target; 0 keeps <see cref="freq"/>.</summary>
    public double freqEnd;
    /// <summary>Glide duration in seconds; 0 glides over the whole note.</summary>
    public double sweepTime;
    /// <summary>Shape of the glide: below 1 moves fast first, above 1 slow first.</summary>
    public double sweepCurve = 1;
    public double duty = 0.5;
    public double attack = 0.002, decay = 0.1, sustain, release = 0.01;
    /// <summary>How long the note is held; negative holds it for attack + decay (a percussive hit).</summary>
    public double gate = -1;
    /// <summary>Exponent of the decay and release curves; higher dies away faster after the start.</summary>
    public double curve = 2;
    public double gain = 1;
    public double vibratoHz, vibratoSemis, vibratoDelay;
    public double tremoloHz, tremoloDepth;

    public double Gate => gate < 0 ? attack + decay : gate;
    public double Length => Gate + release;

    /// <summary>The envelope before the release: rises over the attack, falls to the sustain over the decay.</summary>
    private double Level(double t)
    {
        if (t < attack) return attack <= 0 ? 1 : t / attack;
        var u = decay <= 0 ? 1 : Math.Min(1, (t - attack) / decay);
        return sustain + (1 - sustain) * Shape(1 - u);
    }

    // The common exponents without Math.Pow: this runs for every sample of every note.
    private double Shape(double x) => curve switch
    {
        2 => x * x,
        3 => x * x * x,
        1 => x,
        _ => Math.Pow(x, curve),
    };

    /// <summary>Adds the note into <paramref name="buffer"/> from <paramref name="start"/> seconds; samples past the end are dropped.</summary>
    // Fully optimised at once: clips are made at start-up, before tiered compilation would get round to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(float[] buffer, double start, Random? rng = null)
    {
        if (wave == Wave.Noise && rng == null) throw new ArgumentException("Noise needs the clip's random generator.", nameof(rng));
        const double sr = Synth.SampleRate;
        const int controlStep = 16; // pitch (glide, vibrato) is updated every 16 samples, well under a millisecond
        var first = (int)Math.Round(start * sr);
        var count = Math.Min((int)Math.Ceiling(Length * sr), buffer.Length - first);
        var sweep = sweepTime > 0 ? sweepTime : Length;
        var glide = freqEnd > 0 ? Math.Log(freqEnd / freq) : 0;
        double phase = 0, held = 0, dt = 0;
        // Level(t) inline with its divisions hoisted, then the release from the level the gate ended at: this loop is the hot spot.
        var g = Gate;
        var gateLevel = Level(g);
        var invAttack = attack > 0 ? 1 / attack : 0;
        var invDecay = decay > 0 ? 1 / decay : 0;
        var invRelease = release > 0 ? 1 / release : 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / sr;
            double env;
            if (t < g)
            {
                if (t < attack) env = t * invAttack;
                else
                {
                    var u = (t - attack) * invDecay;
                    env = decay <= 0 || u >= 1 ? sustain : sustain + (1 - sustain) * Shape(1 - u);
                }
            }
            else
            {
                var r = (t - g) * invRelease;
                env = release <= 0 || r >= 1 ? 0 : gateLevel * Shape(1 - r);
            }
            if (i % controlStep == 0)
            {
                var f = freq;
                if (glide != 0) f *= Math.Exp(glide * Math.Pow(Math.Min(1, t / sweep), sweepCurve));
                if (vibratoSemis != 0 && t > vibratoDelay)
                    f *= Math.Exp(vibratoSemis / 12 * Math.Log(2) * Math.Sin(2 * Math.PI * vibratoHz * (t - vibratoDelay)));
                dt = f / sr;
            }
            double v;
            switch (wave)
            {
                case Wave.Sine:
                    // A partial above the band would fold back as a stray whistle: drop it instead.
                    v = dt < 0.45 ? Math.Sin(2 * Math.PI * phase) : 0;
                    break;
                case Wave.Square:
                    var edge = phase - duty;
                    if (edge < 0) edge += 1;
                    v = (phase < duty ? 1 : -1) + Synth.Blep(phase, dt) - Synth.Blep(edge, dt);
                    break;
                case Wave.Saw:
                    v = 2 * phase - 1 - Synth.Blep(phase, dt);
                    break;
                case Wave.Triangle:
                    v = 4 * Math.Abs(phase - 0.5) - 1;
                    break;
                default:
                    if (i == 0 || dt <= 0 || phase + dt >= 1) held = rng!.NextDouble() * 2 - 1;
                    v = held;
                    break;
            }
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
            var amp = gain * env;
            if (tremoloDepth != 0) amp *= 1 - tremoloDepth * 0.5 * (1 - Math.Cos(2 * Math.PI * tremoloHz * t));
            var index = first + i;
            if (index >= 0) buffer[index] += (float)(v * amp);
        }
    }
}

/// <summary>
/// The buffer-level tools of the sound recipes: mono float buffers at <see cref="SampleRate"/>, one-pole
/// filters, mixing, loop seams and the final soft clip and normalisation.
/// </summary>
internal static class Synth
{
    /// <summary>22050 Hz keeps the half-minute music loop near 2.6 MB as floats; nothing here needs more treble.</summary>
    public const int SampleRate = 22050;

    /// <summary>The shortest clip there is, so that even a tick is long enough for every player to start it.</summary>
    public const double MinimumLength = 0.05;

    /// <summary>A silent buffer at least <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate - 1e-9)];

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Frequency of a note name such as "C5", "F#4" or "Bb3" (A4 = 440 Hz).</summary>
    public static double Note(string name) => Midi(MidiNumber(name));

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    public static int MidiNumber(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note name '{name}'."),
        };
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        return (int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture) + 1) * 12 + semitone;
    }

    /// <summary>Band-limited step correction, so pulse and saw edges do not alias into a hiss.</summary>
    public static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double Coefficient(double cutoff) => 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, SampleRate * 0.49) / SampleRate);

    /// <summary>Low-pass, <paramref name="poles"/> one-pole stages in a row (6 dB per octave each).</summary>
    public static float[] LowPass(float[] buffer, double cutoff, int poles = 1)
    {
        var a = Coefficient(cutoff);
        for (var p = 0; p < poles; p++)
        {
            double y = 0;
            for (var i = 0; i < buffer.Length; i++)
            {
                y += a * (buffer[i] - y);
                buffer[i] = (float)y;
            }
        }
        return buffer;
    }

    /// <summary>Low-pass whose cutoff follows time in seconds (a closing puff, an opening whoosh).</summary>
    public static float[] LowPass(float[] buffer, Func<double, double> cutoffAt, int poles = 1)
    {
        for (var p = 0; p < poles; p++)
        {
            double y = 0;
            for (var i = 0; i < buffer.Length; i++)
            {
                y += Coefficient(cutoffAt((double)i / SampleRate)) * (buffer[i] - y);
                buffer[i] = (float)y;
            }
        }
        return buffer;
    }

    public static float[] HighPass(float[] buffer, double cutoff, int poles = 1)
    {
        var a = Coefficient(cutoff);
        for (var p = 0; p < poles; p++)
        {
            double low = 0;
            for (var i = 0; i < buffer.Length; i++)
            {
                low += a * (buffer[i] - low);
                buffer[i] = (float)(buffer[i] - low);
            }
        }
        return buffer;
    }

    /// <summary>Exponential move from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then holds.</summary>
    public static Func<double, double> Glide(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Min(1, t / seconds));

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/> seconds.</summary>
    public static void Mix(float[] target, float[] source, double gain = 1, double offset = 0)
    {
        var start = Samples(offset);
        var end = Math.Min(source.Length, target.Length - start);
        for (var i = Math.Max(0, -start); i < end; i++) target[start + i] += (float)(source[i] * gain);
    }

    /// <summary>
    /// Folds everything past <paramref name="loopSamples"/> back onto the start, so notes ringing over the
    /// loop point carry on at the top of the next pass and the seam cannot be heard.
    /// </summary>
    public static float[] Wrap(float[] rendered, int loopSamples)
    {
        var loop = new float[loopSamples];
        for (var i = 0; i < rendered.Length; i++) loop[i % loopSamples] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Loops a steady sound (noise, a hum) rendered a little longer than the loop: the start fades in as the
    /// overrun fades out (equal power, the two being unrelated noise), so the end runs on into the start.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, int loopSamples, int fadeSamples)
    {
        if (rendered.Length < loopSamples + fadeSamples) throw new ArgumentException("Render the loop plus its crossfade.", nameof(rendered));
        var loop = new float[loopSamples];
        Array.Copy(rendered, loop, loopSamples);
        for (var i = 0; i < fadeSamples; i++)
        {
            var w = (double)i / fadeSamples;
            loop[i] = (float)(rendered[i] * Math.Sqrt(w) + rendered[loopSamples + i] * Math.Sqrt(1 - w));
        }
        return loop;
    }

    /// <summary>
    /// The last step of every recipe: removes DC, soft-clips with <paramref name="drive"/> (0 for none; higher
    /// squashes peaks for a denser, louder sound), normalises to <paramref name="peak"/> and, for one-shots,
    /// trims the silent tail and fades the last few milliseconds so the clip never ends on a click.
    /// </summary>
    public static float[] Finish(float[] buffer, double drive = 1, double peak = 0.8, bool loop = false)
    {
        if (!loop) HighPass(buffer, 20);
        var max = Peak(buffer);
        if (max <= 0) throw new InvalidOperationException("A recipe rendered silence.");
        if (drive > 0)
        {
            var norm = Math.Tanh(drive);
            for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)(Math.Tanh(drive * buffer[i] / max) / norm);
            max = Peak(buffer);
        }
        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)(buffer[i] * scale);
        if (loop) return buffer;

        var end = buffer.Length;
        var minimum = (int)Math.Ceiling(MinimumLength * SampleRate);
        while (end > minimum && Math.Abs(buffer[end - 1]) < 0.0005f) end--;
        if (end < buffer.Length) Array.Resize(ref buffer, end);
        var fade = Math.Min(Samples(0.004), end);
        for (var i = 0; i < fade; i++) buffer[end - 1 - i] *= (float)i / fade;
        return buffer;
    }

    public static float Peak(float[] buffer)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        return max;
    }
}
