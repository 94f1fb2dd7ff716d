namespace Upright.Tools.SoundGen;

/// <summary>Note-level instruments and drums. Each renders one note into a fresh buffer.</summary>
internal static class Instruments
{
    /// <summary>Bright mallet bell (glockenspiel-like), for jingles and sparkles.</summary>
    public static double[] Bell(double f, double seconds, Rng rng, double velocity = 1)
    {
        double k = Math.Pow(523.25 / f, 0.35);
        var x = Synth.Modes(seconds,
        [
            (f, 1.0, 0.55 * k), (f * 2.0, 0.32, 0.22 * k), (f * 3.0, 0.12, 0.12 * k),
            (f * 4.16, 0.09, 0.07 * k), (f * 5.43, 0.04, 0.04 * k), (f * 0.5, 0.05, 0.3 * k),
        ], rng, attack: 0.002);
        return Synth.Scale(x, velocity);
    }

    /// <summary>Soft marimba: a woody fundamental with a fourth-harmonic tine and a quick knock.</summary>
    public static double[] Marimba(double f, double seconds, Rng rng, double velocity = 1)
    {
        var x = Synth.Modes(seconds, [(f, 1.0, 0.32), (f * 3.93, 0.22, 0.06), (f * 9.2, 0.05, 0.015)], rng, attack: 0.0015);
        Synth.Mix(x, Synth.Burst(0.02, rng, f * 4, 2, 0.0005, 0.004), 0, 0.08);
        return Synth.Scale(x, velocity);
    }

    /// <summary>Chiptune lead: band-limited square with a little vibrato after the attack.</summary>
    public static double[] Chip(double f, double seconds, Rng rng, double velocity = 1, Wave wave = Wave.Square)
    {
        double rel = Math.Min(0.05, seconds * 0.3);
        double start = rng.Range(0, 2 * Math.PI);
        var x = Synth.Tone(seconds + rel,
            t => f * (1 + 0.008 * Math.Sin(2 * Math.PI * 5.5 * t) * Dsp.Smooth((t - 0.08) / 0.1)),
            t => Synth.Gate(t, 0.004, seconds, rel) * (0.75 + 0.25 * Math.Exp(-t / 0.05)),
            wave, phase: start, maxHarmonics: 18);
        var lp = Biquad.LowPass(Math.Min(9000, f * 10), 0.7);
        return Synth.Scale(Synth.Filter(x, lp), velocity);
    }

    /// <summary>Brassy horn: a saw whose low-pass opens with the attack ("wah") and settles.</summary>
    public static double[] Brass(double f, double seconds, Rng rng, double velocity = 1, double wah = 1,
        Func<double, double>? bend = null)
    {
        double rel = 0.06;
        var x = Synth.Silence(seconds + rel);
        var lp = new Biquad();
        double p = rng.Range(0, 2 * Math.PI);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double fr = f * (bend?.Invoke(t) ?? 1);
            double open = 1 - Math.Exp(-t / 0.05);
            double cutoff = fr * (1.2 + wah * (4.5 * open * Math.Exp(-t / 0.35) + 1.2));
            lp.SetLowPass(cutoff, 1.1);
            double s = Synth.WaveAt(Wave.Saw, p, fr, 24);
            x[i] = lp.Process(s) * Synth.Gate(t, 0.03, seconds, rel);
            p += 2 * Math.PI * fr / Dsp.Rate;
        }
        return Synth.Scale(x, velocity);
    }

    /// <summary>Round bass: triangle with a soft pluck on top.</summary>
    public static double[] Bass(double f, double seconds, Rng rng, double velocity = 1)
    {
        var x = Synth.Tone(seconds + 0.04, _ => f, t => Synth.Gate(t, 0.004, seconds, 0.04) * (0.7 + 0.3 * Math.Exp(-t / 0.08)),
            Wave.Triangle, rng.Range(0, 6.28), 12);
        Synth.Mix(x, Synth.Pluck(seconds + 0.04, f * 2, rng, 0.3, 0.994), 0, 0.25);
        return Synth.Scale(x, velocity);
    }

    public static double[] Kick(Rng rng, double velocity = 1)
    {
        var x = Synth.Tone(0.32, t => Dsp.ExpLerp(160, 48, t / 0.09), t => Synth.Perc(t, 0.001, 0.11));
        Synth.Mix(x, Synth.Burst(0.01, rng, 3000, 1, 0.0003, 0.002), 0, 0.15);
        return Synth.Scale(x, velocity);
    }

    public static double[] Snare(Rng rng, double velocity = 1)
    {
        var x = Synth.Tone(0.2, t => Dsp.ExpLerp(240, 180, t / 0.05), t => Synth.Perc(t, 0.001, 0.045));
        Synth.Scale(x, 0.5);
        Synth.Mix(x, Synth.Burst(0.2, rng, 3200, 0.6, 0.001, 0.06), 0, 0.9);
        return Synth.Scale(x, velocity);
    }

    public static double[] Hat(Rng rng, double velocity = 1, double tau = 0.02)
    {
        var x = Synth.Noise(0.12, rng, t => Synth.Perc(t, 0.0005, tau), (_, b) => b, Biquad.HighPass(7500, 0.8));
        return Synth.Scale(x, velocity * 0.6);
    }

    public static double[] Clap(Rng rng, double velocity = 1)
    {
        var x = Synth.Silence(0.25);
        for (int i = 0; i < 3; i++)
            Synth.Mix(x, Synth.Burst(0.2, rng, 1500, 1.2, 0.0005, i < 2 ? 0.006 : 0.07), i * 0.011, 0.8);
        return Synth.Scale(x, velocity);
    }
}

/// <summary>A tiny sequencer: notes at beat positions rendered into a buffer.</summary>
internal sealed class Sequence(double bpm, double beats)
{
    private readonly List<(double at, double[] sound, double gain)> events = [];

    public double Bpm { get; } = bpm;
    public double Beat => 60 / Bpm;
    public double Seconds => beats * Beat;

    /// <summary>Places a sound at beat <paramref name="at"/>.</summary>
    public Sequence Add(double at, double[] sound, double gain = 1)
    {
        events.Add((at * Beat, sound, gain));
        return this;
    }

    /// <summary>Renders with <paramref name="tail"/> seconds after the last beat.</summary>
    public double[] Render(double tail = 0)
    {
        var x = Synth.Silence(Seconds + tail);
        foreach (var (at, sound, gain) in events) Synth.Mix(x, sound, at, gain);
        return x;
    }

    /// <summary>Renders as a loop of exactly <see cref="Seconds"/>: what rings past the end wraps to the start.</summary>
    public double[] RenderLoop()
    {
        int n = Dsp.N(Seconds);
        var x = new double[n];
        foreach (var (at, sound, gain) in events)
        {
            int o = Dsp.N(at);
            for (int i = 0; i < sound.Length; i++) x[(o + i) % n] += sound[i] * gain;
        }
        return x;
    }
}
