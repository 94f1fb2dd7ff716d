namespace Upright.Tools.SoundGen;

using static Synth;

/// <summary>The bottle's jump, the screens' sounds, rewards.</summary>
internal static class Ui
{
    /// <summary>"bottle_jump": a soft rising whoop over a little pop, <paramref name="p"/> scales the pitch.</summary>
    public static double[] Jump(Rng r, double p)
    {
        var x = Silence(0.34);
        // The whoop: a sine glide up, with a touch of second harmonic for body.
        Mix(x, Tone(0.3, t => Dsp.ExpLerp(240 * p, 780 * p, t / 0.16) * (1 + 0.04 * Dsp.Smooth((t - 0.16) / 0.1)),
            t => Perc(t, 0.012, 0.075) * (1 - Dsp.Smooth((t - 0.2) / 0.1))), 0.006);
        Mix(x, Tone(0.22, t => 2 * Dsp.ExpLerp(240 * p, 780 * p, t / 0.16), t => Perc(t, 0.015, 0.05)), 0.006, 0.16);
        // The pop of the kick: a very short falling blip and a dull tap.
        Mix(x, Tone(0.05, t => Dsp.ExpLerp(520 * p, 150 * p, t / 0.025), t => Perc(t, 0.0006, 0.011)), 0, 0.75);
        Mix(x, Burst(0.02, r, 1800 * p, 1.4, 0.0003, 0.0025), 0, 0.3);
        // Air: a breath of band-passed noise sweeping up with the glide.
        Mix(x, Noise(0.26, r, t => Perc(t, 0.03, 0.06),
            (t, b) => { b.SetBandPass(Dsp.ExpLerp(700 * p, 3200 * p, t / 0.16), 1.3); return b; }), 0.005, 0.35);
        return Finish(Room(x, 0.07, 0.15, 0.35), -3, maxSeconds: 0.32, fadeOut: 0.06);
    }

    /// <summary>"Button_Click": a bright, round UI click (a bubble pop with a crisp tick).</summary>
    public static double[] Click(Rng r)
    {
        var x = Silence(0.1);
        Mix(x, Tone(0.07, t => Dsp.ExpLerp(950, 1750, t / 0.02), t => Perc(t, 0.0006, 0.016)));
        Mix(x, Modes(0.05, [(3300, 0.35, 0.006), (5200, 0.15, 0.0035)], r), 0, 1);
        Mix(x, Tone(0.05, t => Dsp.ExpLerp(300, 200, t / 0.03), t => Perc(t, 0.0005, 0.01)), 0, 0.35);
        Mix(x, Burst(0.01, r, 6500, 1.5, 0.0002, 0.0012), 0, 0.25);
        return Finish(Room(x, 0.04, 0.08, 0.3), -4, fadeOut: 0.01);
    }

    /// <summary>"level_done": a cheerful rising arpeggio landing on a bright chord, with sparkles.</summary>
    public static double[] LevelDone(Rng r)
    {
        var x = Silence(1.5);
        string[] arp = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < arp.Length; i++)
        {
            double f = Dsp.Note(arp[i]);
            Mix(x, Instruments.Bell(f, 0.6, r, 0.75 + 0.08 * i), i * 0.085);
            Mix(x, Instruments.Marimba(f / 2, 0.4, r), i * 0.085, 0.35);
        }
        const double hit = 0.4;
        Mix(x, Instruments.Bass(Dsp.Note("C3"), 0.14, r), 0, 0.35);
        Mix(x, Instruments.Bass(Dsp.Note("G2"), 0.1, r), 0.17, 0.3);
        Mix(x, Instruments.Bass(Dsp.Note("C3"), 0.55, r), hit, 0.45);
        foreach (string n in (string[])["C5", "E5", "G5"])
            Mix(x, Instruments.Chip(Dsp.Note(n), 0.5, r, 0.12, Wave.Triangle), hit);
        Mix(x, Instruments.Bell(Dsp.Note("E6"), 0.9, r, 0.9), hit);
        Mix(x, Instruments.Bell(Dsp.Note("C6"), 0.9, r, 0.6), hit + 0.005);
        Mix(x, Instruments.Bell(Dsp.Note("G6"), 0.7, r, 0.45), hit + 0.09);
        Mix(x, Instruments.Bell(Dsp.Note("C7"), 0.6, r, 0.35), hit + 0.18);
        string[] sparkle = ["E7", "G7", "C8", "G7", "E7", "C7", "G6"];
        for (int i = 0; i < sparkle.Length; i++)
            Mix(x, Instruments.Bell(Dsp.Note(sparkle[i]), 0.3, r, r.Range(0.08, 0.16)), hit + 0.22 + i * 0.055 + r.Range(0, 0.02));
        Mix(x, Noise(0.6, r, t => 0.05 * Perc(t, 0.05, 0.15), (_, b) => b, Biquad.HighPass(9000)), hit);
        return Finish(Room(x, 0.22, 0.6, 0.6, 0.8, 0.45), -2, maxSeconds: 1.3, fadeOut: 0.3);
    }

    /// <summary>"level_lose": a sad, slightly comic descending horn ("wah wah wah waaah").</summary>
    public static double[] LevelLose(Rng r)
    {
        var x = Silence(1.6);
        string[] notes = ["G4", "F#4", "F4"];
        const double step = 0.25;
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Dsp.Note(notes[i]);
            Mix(x, Instruments.Brass(f, 0.2, r, 1, 0.55), i * step);
            Mix(x, Instruments.Chip(f / 2, 0.2, r, 0.25, Wave.Triangle), i * step);
        }
        double last = Dsp.Note("E4");
        Func<double, double> droop = t =>
            (1 - 0.035 * Dsp.Smooth((t - 0.25) / 0.45)) * (1 + 0.013 * Math.Sin(2 * Math.PI * 5.2 * t) * Dsp.Smooth((t - 0.1) / 0.2));
        Mix(x, Instruments.Brass(last, 0.62, r, 1.05, 0.65, droop), 3 * step);
        Mix(x, Instruments.Chip(last / 2, 0.62, r, 0.25, Wave.Triangle), 3 * step);
        Mix(x, Instruments.Bass(last / 4, 0.6, r, 0.35), 3 * step);
        return Finish(Room(x, 0.18, 0.5, 0.5), -3, maxSeconds: 1.45, fadeOut: 0.2);
    }

    /// <summary>"egg_tap": a hollow tap on an eggshell with a faint crackle (its volume follows the bar).</summary>
    public static double[] EggTap(Rng r)
    {
        var x = Silence(0.14);
        double f = r.Range(1050, 1150);
        Mix(x, Modes(0.12, [(f, 1, 0.018), (f * 2.41, 0.45, 0.008), (f * 4.1, 0.2, 0.004)], r));
        Mix(x, Burst(0.02, r, 4200, 1.2, 0.0002, 0.0025), 0, 0.35);
        for (int i = 0; i < 4; i++)
            Mix(x, Burst(0.01, r, r.Range(5000, 8000), 2, 0.0001, 0.0008), 0.01 + r.Range(0, 0.04), 0.2);
        return Finish(Room(x, 0.05, 0.1, 0.3), -4, fadeOut: 0.015);
    }

    /// <summary>"egg_open": the shell cracks open, then a rising reward chime.</summary>
    public static double[] EggOpen(Rng r)
    {
        var x = Silence(1.3);
        // Crackle: a dense burst of tiny clicks, thinning out.
        for (int i = 0; i < 40; i++)
        {
            double at = 0.13 * Math.Pow(r.Uniform(), 1.8);
            Mix(x, Burst(0.015, r, r.Range(2500, 7000), 2.5, 0.0001, r.Range(0.0008, 0.002)), at, r.Range(0.25, 0.7));
        }
        Mix(x, Modes(0.12, [(780, 1, 0.02), (1890, 0.4, 0.01)], r), 0, 0.6);
        Mix(x, Tone(0.08, t => Dsp.ExpLerp(260, 620, t / 0.05), t => Perc(t, 0.002, 0.025)), 0.1, 0.6);
        // Chime: G major rising, then a shimmer.
        string[] up = ["G5", "B5", "D6", "G6", "B6"];
        for (int i = 0; i < up.Length; i++)
            Mix(x, Instruments.Bell(Dsp.Note(up[i]), 0.8, r, 0.55 + 0.08 * i), 0.16 + i * 0.06);
        for (int i = 0; i < 6; i++)
            Mix(x, Instruments.Bell(Dsp.Note(i % 2 == 0 ? "D7" : "G7"), 0.25, r, r.Range(0.08, 0.15)), 0.5 + i * 0.07);
        return Finish(Room(x, 0.2, 0.5, 0.55), -3, maxSeconds: 1.0, fadeOut: 0.25);
    }

    /// <summary>"box_open": a wooden lid pops and coins jingle out.</summary>
    public static double[] BoxOpen(Rng r)
    {
        var x = Silence(0.8);
        Mix(x, Modes(0.15, [(210, 1, 0.04), (560, 0.5, 0.02), (1180, 0.25, 0.01)], r), 0, 0.8);
        Mix(x, Burst(0.03, r, 1400, 1, 0.0005, 0.006), 0, 0.4);
        Mix(x, Tone(0.1, t => Dsp.ExpLerp(300, 700, t / 0.06), t => Perc(t, 0.003, 0.03)), 0.01, 0.35);
        for (int i = 0; i < 7; i++)
        {
            double f = r.Range(2900, 4600);
            Mix(x, Modes(0.25, [(f, 1, 0.06), (f * 1.52, 0.6, 0.04), (f * 2.7, 0.3, 0.02)], r), 0.06 + i * 0.045 + r.Range(0, 0.02),
                r.Range(0.2, 0.35));
        }
        Mix(x, Instruments.Bell(Dsp.Note("E6"), 0.5, r, 0.4), 0.12);
        Mix(x, Instruments.Bell(Dsp.Note("A6"), 0.5, r, 0.45), 0.2);
        return Finish(Room(x, 0.15, 0.35, 0.45), -3, maxSeconds: 0.7, fadeOut: 0.18);
    }

    /// <summary>"gem_get": the classic two-note pickup with a little shimmer.</summary>
    public static double[] GemGet(Rng r)
    {
        var x = Silence(0.7);
        Mix(x, Instruments.Bell(Dsp.Note("B5"), 0.3, r, 0.7));
        Mix(x, Instruments.Chip(Dsp.Note("B5"), 0.07, r, 0.12));
        Mix(x, Instruments.Bell(Dsp.Note("E6"), 0.6, r, 0.9), 0.075);
        Mix(x, Instruments.Chip(Dsp.Note("E6"), 0.22, r, 0.12), 0.075);
        for (int i = 0; i < 5; i++)
            Mix(x, Instruments.Bell(Dsp.Note(i % 2 == 0 ? "B7" : "E7"), 0.2, r, 0.1), 0.12 + i * 0.05);
        return Finish(Room(x, 0.15, 0.3, 0.4), -3, maxSeconds: 0.6, fadeOut: 0.15);
    }
}
