using System.Globalization;

namespace Kestrune.Content.Sounds;

/// <summary>The music loops: small chiptune arrangements written as note lists.</summary>
internal static class MusicRecipes
{
    private const double Bpm = 140;
    private const double Beat = 60 / Bpm;
    private const double Bar = 4 * Beat;

    // One chord per bar, sixteen bars: a cheerful verse, then a lift through the relative minor, ending on
    // the dominant so the last bar leans back into the first.
    private static readonly string[] Chords =
    [
        "C", "G", "Am", "F", "C", "G", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "G",
    ];

    // Note:beats, bar by bar ("R" rests). The last bar climbs down to the G that opens bar 1.
    private const string Melody =
        "G4:.5 C5:.5 E5:1 D5:.5 C5:.5 E5:1 | D5:1.5 B4:.5 G4:1 R:1 | A4:.5 C5:.5 E5:1 D5:.5 C5:.5 E5:1 | F5:1.5 E5:.5 C5:1 R:1 | " +
        "E5:.5 G5:.5 C6:1 B5:.5 A5:.5 G5:1 | D5:.5 G5:.5 B5:1 A5:.5 G5:.5 D5:1 | A5:1 G5:.5 F5:.5 E5:1 C5:1 | D5:2 B4:1 R:1 | " +
        "C5:.5 F5:.5 A5:1 G5:.5 F5:.5 A5:1 | B5:1.5 A5:.5 G5:1 D5:1 | E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1 | C6:1.5 B5:.5 A5:1 E5:1 | " +
        "F5:.5 A5:.5 C6:1 B5:.5 A5:.5 F5:1 | G5:1 B5:1 D6:1 B5:1 | C6:1.5 G5:.5 E5:1 G5:1 | D5:1 E5:.5 F5:.5 D5:1 B4:.5 G4:.5";

    /// <summary>The loop length in seconds: sixteen bars of four beats at 140 beats a minute.</summary>
    public const double MainThemeLength = 16 * Bar;

    /// <summary>
    /// The main theme: triangle bass, a soft pulse arpeggio, a pulse-wave melody with a quiet echo, and
    /// light drums. Everything that rings past the last bar is folded onto the first, so it loops seamlessly.
    /// </summary>
    public static float[] MainTheme()
    {
        var tail = MainThemeLength + 1.0;
        float[] lead = [], harmony = [], drums = [];
        // The three layers share nothing (the drums alone draw noise), so they render side by side and
        // the result is the same whichever finishes first.
        Parallel.Invoke(
            () => lead = Lead(tail),
            () => harmony = Harmony(tail),
            () => drums = Drums(tail, new Random(901)));

        var mix = Synth.Buffer(tail);
        Synth.Mix(mix, lead, 0.22);
        Synth.Mix(mix, lead, 0.07, offset: 0.75 * Beat); // a dotted-eighth echo of the melody
        Synth.Mix(mix, harmony);
        Synth.Mix(mix, drums);
        return Synth.Finish(Synth.Wrap(mix, Synth.Samples(MainThemeLength)), drive: 1.2, loop: true);
    }

    private static float[] Lead(double length)
    {
        var lead = Synth.Buffer(length);
        var t = 0.0;
        foreach (var (note, beats) in ParseMelody(Melody))
        {
            if (note != null)
                new Tone
                {
                    wave = Wave.Square, duty = 0.25, freq = Synth.Note(note), attack = 0.005, decay = 0.08, sustain = 0.6,
                    gate = beats * Beat * 0.9, release = 0.06, vibratoHz = 5.5, vibratoSemis = 0.15, vibratoDelay = 0.18,
                }.Render(lead, t);
            t += beats * Beat;
        }
        if (Math.Abs(t - MainThemeLength) > 1e-9) throw new InvalidOperationException("The melody does not fill the sixteen bars.");
        return Synth.LowPass(lead, 3500);
    }

    /// <summary>The arpeggio and the bass, mixed.</summary>
    private static float[] Harmony(double length)
    {
        var arp = Synth.Buffer(length);
        var bass = Synth.Buffer(length);
        int[] arpPattern = [0, 1, 2, 3, 2, 1, 2, 1];
        int[] bassPattern = [0, 12, 0, 12, 7, 12, 0, 12];
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var (root, third, fifth) = Triad(Chords[bar]);
            int[] tones = [root + 12, third + 12, fifth + 12, root + 24]; // arpeggio around middle C
            for (var e = 0; e < 8; e++)
            {
                var at = bar * Bar + e * Beat / 2;
                new Tone { wave = Wave.Square, duty = 0.125, freq = Synth.Midi(tones[arpPattern[e]]), attack = 0.002, decay = 0.12, curve = 2.5 }.Render(arp, at);
                new Tone
                {
                    wave = Wave.Triangle, freq = Synth.Midi(root - 12 + bassPattern[e]), attack = 0.003, decay = 0.1, sustain = 0.7,
                    gate = Beat / 2 * 0.8, release = 0.03,
                }.Render(bass, at);
            }
        }
        Synth.LowPass(arp, 2500);
        var mix = Synth.Buffer(length);
        Synth.Mix(mix, arp, 0.08);
        Synth.Mix(mix, bass, 0.4);
        return mix;
    }

    /// <summary>Kick on one and three, snare on two and four with a fill into the top, hats on the eighths.</summary>
    private static float[] Drums(double length, Random rng)
    {
        var kick = Synth.Buffer(length);
        var snare = Synth.Buffer(length);
        var hats = Synth.Buffer(length);
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var b0 = bar * Bar;
            Kick(kick, b0);
            Kick(kick, b0 + 2 * Beat);
            if (bar % 4 == 3) Kick(kick, b0 + 2.5 * Beat);
            Snare(snare, b0 + Beat, rng, 1);
            if (bar == Chords.Length - 1)
                for (var s = 0; s < 4; s++) Snare(snare, b0 + 3 * Beat + s * Beat / 4, rng, 0.5 + 0.15 * s);
            else
                Snare(snare, b0 + 3 * Beat, rng, 1);
            for (var e = 0; e < 8; e++)
                new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.025, gain = e % 2 == 1 ? 1 : 0.6 }.Render(hats, b0 + e * Beat / 2, rng);
        }
        Synth.HighPass(snare, 1000);
        Synth.HighPass(hats, 6000, poles: 2);
        var mix = Synth.Buffer(length);
        Synth.Mix(mix, kick, 0.45);
        Synth.Mix(mix, snare, 0.18);
        Synth.Mix(mix, hats, 0.12);
        return mix;
    }

    private static void Kick(float[] b, double at)
    {
        new Tone { freq = 150, freqEnd = 45, sweepTime = 0.06, sweepCurve = 0.5, attack = 0.001, decay = 0.14 }.Render(b, at);
    }

    private static void Snare(float[] b, double at, Random rng, double gain)
    {
        new Tone { wave = Wave.Noise, freq = 0, attack = 0.001, decay = 0.09, curve = 2.5, gain = gain }.Render(b, at, rng);
        new Tone { wave = Wave.Triangle, freq = 190, freqEnd = 160, attack = 0.001, decay = 0.05, gain = 0.6 * gain }.Render(b, at);
    }

    /// <summary>MIDI numbers of a chord's root (in the octave of C3), third and fifth: "C", "Am", "F#m".</summary>
    private static (int root, int third, int fifth) Triad(string chord)
    {
        var minor = chord.EndsWith('m');
        var root = Synth.MidiNumber((minor ? chord[..^1] : chord) + "3");
        return (root, root + (minor ? 3 : 4), root + 7);
    }

    private static List<(string? note, double beats)> ParseMelody(string text)
    {
        var notes = new List<(string?, double)>();
        foreach (var token in text.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var name = token[..colon];
            notes.Add((name == "R" ? null : name, double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture)));
        }
        return notes;
    }
}
