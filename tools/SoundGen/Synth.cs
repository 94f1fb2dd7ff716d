namespace Upright.Tools.SoundGen;

internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>Building blocks: oscillators with glides, struck modes, noise bursts, mixing and finishing.</summary>
internal static class Synth
{
    public static double[] Silence(double seconds) => new double[Dsp.N(seconds)];

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="at"/> seconds, cut at the end.</summary>
    public static void Mix(double[] dst, double[] src, double at = 0, double gain = 1)
    {
        int o = Dsp.N(at);
        int n = Math.Min(src.Length, dst.Length - o);
        for (int i = 0; i < n; i++) dst[o + i] += src[i] * gain;
    }

    public static double[] Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        return x;
    }

    /// <summary>Multiplies each sample by env(t).</summary>
    public static double[] Shape(double[] x, Func<double, double> env)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= env((double)i / Dsp.Rate);
        return x;
    }

    /// <summary>One sample of a band-limited waveform at phase p (radians) for fundamental f.</summary>
    public static double WaveAt(Wave w, double p, double f, int maxHarmonics = 40)
    {
        if (w == Wave.Sine) return Math.Sin(p);
        int k = Math.Max(1, Math.Min(maxHarmonics, (int)(Dsp.Nyquist * 0.85 / Math.Max(f, 1))));
        double s = 0;
        switch (w)
        {
            case Wave.Saw:
                for (int h = 1; h <= k; h++) s += Math.Sin(h * p) / h;
                return s * 0.55;
            case Wave.Square:
                for (int h = 1; h <= k; h += 2) s += Math.Sin(h * p) / h;
                return s * 0.8;
            default: // triangle
                for (int h = 1, sign = 1; h <= k; h += 2, sign = -sign) s += sign * Math.Sin(h * p) / (h * h);
                return s * 0.81;
        }
    }

    /// <summary>A tone whose frequency and amplitude follow functions of time (seconds).</summary>
    public static double[] Tone(double seconds, Func<double, double> freq, Func<double, double> amp,
        Wave wave = Wave.Sine, double phase = 0, int maxHarmonics = 40)
    {
        var x = Silence(seconds);
        double p = phase;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double f = freq(t);
            x[i] = WaveAt(wave, p, f, maxHarmonics) * amp(t);
            p += 2 * Math.PI * f / Dsp.Rate;
            if (p > 2 * Math.PI * 1024) p -= 2 * Math.PI * 1024;
        }
        return x;
    }

    /// <summary>Attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>Attack, hold at 1 until <paramref name="hold"/>, then a linear release; 0 after.</summary>
    public static double Gate(double t, double attack, double hold, double release) =>
        t < 0 ? 0 : t < attack ? Dsp.Smooth(t / attack) : t < hold ? 1 : t < hold + release ? 1 - Dsp.Smooth((t - hold) / release) : 0;

    /// <summary>A struck object: a sum of decaying sine modes (frequency, amplitude, decay time constant).</summary>
    public static double[] Modes(double seconds, IEnumerable<(double f, double a, double tau)> modes,
        Rng rng, double attack = 0.0008)
    {
        var x = Silence(seconds);
        foreach (var (f, a, tau) in modes)
        {
            if (f >= Dsp.Nyquist * 0.9) continue;
            double p0 = rng.Range(0, 2 * Math.PI);
            double w = 2 * Math.PI * f / Dsp.Rate;
            for (int i = 0; i < x.Length; i++)
            {
                double t = (double)i / Dsp.Rate;
                double e = Perc(t, attack, tau);
                if (e < 1e-5 && t > attack) break;
                x[i] += a * e * Math.Sin(p0 + w * i);
            }
        }
        return x;
    }

    /// <summary>White noise shaped by env(t), optionally through a filter made per sample by <paramref name="filter"/>.</summary>
    public static double[] Noise(double seconds, Rng rng, Func<double, double> env, Func<double, Biquad, Biquad>? filter = null,
        Biquad initial = default)
    {
        var x = Silence(seconds);
        var bq = initial;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            if (filter != null) bq = filter(t, bq);
            double n = rng.White();
            x[i] = (filter != null ? bq.Process(n) : n) * env(t);
        }
        return x;
    }

    /// <summary>Band-passed noise burst: the "tick" of a click, the "tss" of a crack.</summary>
    public static double[] Burst(double seconds, Rng rng, double centre, double q, double attack, double tau)
    {
        var bq = Biquad.BandPass(centre, q);
        var x = Silence(seconds);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            x[i] = bq.Process(rng.White()) * Perc(t, attack, tau);
        }
        return x;
    }

    /// <summary>Karplus-Strong plucked string, seeded.</summary>
    public static double[] Pluck(double seconds, double f, Rng rng, double brightness = 0.5, double decay = 0.996)
    {
        var x = Silence(seconds);
        int period = Math.Max(2, (int)Math.Round(Dsp.Rate / f));
        var line = new double[period];
        var lp = Biquad.LowPass(200 + brightness * 8000);
        for (int i = 0; i < period; i++) line[i] = lp.Process(rng.White());
        int pos = 0;
        double prev = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double cur = line[pos];
            double y = decay * (0.5 * (cur + prev));
            prev = cur;
            line[pos] = y;
            pos = (pos + 1) % period;
            x[i] = cur;
        }
        return x;
    }

    public static double[] Filter(double[] x, Biquad bq)
    {
        bq.Run(x);
        return x;
    }

    /// <summary>A small loudspeaker or television: band-limited, slightly driven.</summary>
    public static double[] Speaker(double[] x, double low = 220, double high = 5200, double drive = 1.6)
    {
        var hp = Biquad.HighPass(low, 0.8);
        var hp2 = Biquad.HighPass(low, 0.6);
        var lp = Biquad.LowPass(high, 0.9);
        var body = Biquad.Peak(1400, 1.2, 3);
        double peak = Peak(x);
        double norm = peak > 0 ? 1 / peak : 1;
        for (int i = 0; i < x.Length; i++)
        {
            double y = body.Process(lp.Process(hp2.Process(hp.Process(x[i] * norm))));
            x[i] = Math.Tanh(y * drive) / Math.Tanh(drive);
        }
        return x;
    }

    /// <summary>Adds a room to the sound: dry + wet × reverb. <paramref name="tail"/> seconds are appended.</summary>
    public static double[] Room(double[] x, double wet, double tail = 0.4, double size = 0.5, double decay = 0.75, double damping = 0.4)
    {
        var rev = new Reverb(size, decay, damping);
        var y = new double[x.Length + Dsp.N(tail)];
        for (int i = 0; i < y.Length; i++)
        {
            double d = i < x.Length ? x[i] : 0;
            y[i] = d + wet * rev.Process(d);
        }
        return y;
    }

    /// <summary>Room for a seamless loop: the reverb runs over the loop twice and the second pass is kept.</summary>
    public static double[] RoomLoop(double[] x, double wet, double size = 0.5, double decay = 0.75, double damping = 0.4)
    {
        var rev = new Reverb(size, decay, damping);
        var y = new double[x.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < x.Length; i++)
            {
                double r = rev.Process(x[i]);
                if (pass == 1) y[i] = x[i] + wet * r;
            }
        return y;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="seconds"/> from a longer take: the last part past the loop length
    /// is cross-faded (equal power) into the beginning, so the end runs on into the start.
    /// </summary>
    public static double[] Loop(double[] take, double seconds)
    {
        int n = Dsp.N(seconds);
        int xf = take.Length - n;
        if (xf <= 0) throw new ArgumentException("the take must be longer than the loop", nameof(take));
        var y = new double[n];
        Array.Copy(take, y, n);
        for (int i = 0; i < xf; i++)
        {
            double u = (i + 0.5) / xf;
            y[i] = take[i] * Math.Sin(u * Math.PI / 2) + take[n + i] * Math.Cos(u * Math.PI / 2);
        }
        return y;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(double[] x)
    {
        double s = 0;
        foreach (double v in x) s += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    /// <summary>
    /// Final touches for a one-shot: DC removal, the tail trimmed where it falls below <paramref name="floorDb"/>
    /// of the peak (and at <paramref name="maxSeconds"/> at the latest), a fade-out over the last
    /// <paramref name="fadeOut"/> seconds and a tiny fade-in against clicks, and the peak set to
    /// <paramref name="peakDb"/> dBFS.
    /// </summary>
    public static double[] Finish(double[] x, double peakDb, double maxSeconds = double.PositiveInfinity,
        double fadeOut = 0.03, double floorDb = -45)
    {
        x = DcBlock(x);
        double peak = Peak(x);
        if (peak <= 0) return x;
        double floor = peak * Dsp.Db(floorDb);
        int end = x.Length;
        while (end > 0 && Math.Abs(x[end - 1]) < floor) end--;
        end = Math.Min(x.Length, end + Dsp.N(0.004));
        if (!double.IsPositiveInfinity(maxSeconds)) end = Math.Min(end, Dsp.N(maxSeconds));
        Array.Resize(ref x, end);
        int fi = Math.Min(x.Length, Dsp.N(0.001));
        for (int i = 0; i < fi; i++) x[i] *= (double)i / fi;
        int fo = Math.Min(x.Length, Dsp.N(fadeOut));
        for (int i = 0; i < fo; i++)
        {
            double u = (double)i / fo; // 0 at the last sample
            x[x.Length - 1 - i] *= u * u * (3 - 2 * u);
        }
        return Scale(x, Dsp.Db(peakDb) / Peak(x));
    }

    /// <summary>Final touches for a loop: DC removal (run twice round the loop so the filter state wraps) and peak.</summary>
    public static double[] FinishLoop(double[] x, double peakDb)
    {
        double r = 1 - 2 * Math.PI * 20 / Dsp.Rate;
        double xm = 0, ym = 0;
        var y = new double[x.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < x.Length; i++)
            {
                double v = x[i] - xm + r * ym;
                xm = x[i];
                ym = v;
                if (pass == 1) y[i] = v;
            }
        return Scale(y, Dsp.Db(peakDb) / Peak(y));
    }

    private static double[] DcBlock(double[] x)
    {
        double r = 1 - 2 * Math.PI * 20 / Dsp.Rate;
        double xm = 0, ym = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = x[i] - xm + r * ym;
            xm = x[i];
            ym = v;
            x[i] = v;
        }
        return x;
    }
}
