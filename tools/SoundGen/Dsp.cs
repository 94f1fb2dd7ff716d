namespace Upright.Tools.SoundGen;

/// <summary>Sample rate and small helpers shared by every recipe. All synthesis is in double precision.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const double Nyquist = Rate / 2.0;

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int N(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Db(double db) => Math.Pow(10, db / 20);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Frequency of a note name such as "C5", "F#4", "Bb3".</summary>
    public static double Note(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int i = 0;
        int semitone = steps[char.ToUpperInvariant(name[i++]) - 'A'];
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
            semitone += name[i++] == '#' ? 1 : -1;
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return Midi((octave + 1) * 12 + semitone);
    }

    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    public static double Clamp01(double t) => t < 0 ? 0 : t > 1 ? 1 : t;

    public static double Smooth(double t)
    {
        t = Clamp01(t);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Exponential glide from <paramref name="a"/> to <paramref name="b"/> over t in [0, 1].</summary>
    public static double ExpLerp(double a, double b, double t) => a * Math.Pow(b / a, Clamp01(t));

    /// <summary>Stable 64-bit FNV-1a hash, used to seed each recipe from its name.</summary>
    public static ulong Hash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}

/// <summary>Seeded generator (SplitMix64): the same seed gives the same noise on every run and machine.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Uniform() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double a, double b) => a + (b - a) * Uniform();

    /// <summary>White noise in [-1, 1).</summary>
    public double White() => Uniform() * 2 - 1;
}

/// <summary>Pink-ish noise (Paul Kellet's economy filter) over a seeded white source.</summary>
internal sealed class PinkNoise(Rng rng)
{
    private double b0, b1, b2;

    public double Next()
    {
        double w = rng.White();
        b0 = 0.99765 * b0 + w * 0.0990460;
        b1 = 0.96300 * b1 + w * 0.2965164;
        b2 = 0.57000 * b2 + w * 1.0526913;
        return (b0 + b1 + b2 + w * 0.1848) * 0.2;
    }
}

/// <summary>Brown noise: integrated white noise with a leak, for rumbles.</summary>
internal sealed class BrownNoise(Rng rng)
{
    private double y;

    public double Next()
    {
        y = 0.996 * y + 0.06 * rng.White();
        return y;
    }
}

/// <summary>RBJ-cookbook biquad. Coefficients can be changed every sample; the state is kept.</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(double f, double q = 0.7071) { var b = new Biquad(); b.SetLowPass(f, q); return b; }
    public static Biquad HighPass(double f, double q = 0.7071) { var b = new Biquad(); b.SetHighPass(f, q); return b; }
    public static Biquad BandPass(double f, double q) { var b = new Biquad(); b.SetBandPass(f, q); return b; }
    public static Biquad Peak(double f, double q, double gainDb) { var b = new Biquad(); b.SetPeak(f, q, gainDb); return b; }

    public void SetLowPass(double f, double q = 0.7071)
    {
        Prepare(f, q, out double cw, out double alpha);
        Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetHighPass(double f, double q = 0.7071)
    {
        Prepare(f, q, out double cw, out double alpha);
        Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public void SetBandPass(double f, double q)
    {
        Prepare(f, q, out double cw, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetPeak(double f, double q, double gainDb)
    {
        Prepare(f, q, out double cw, out double alpha);
        double a = Math.Pow(10, gainDb / 40);
        Set(1 + alpha * a, -2 * cw, 1 - alpha * a, 1 + alpha / a, -2 * cw, 1 - alpha / a);
    }

    /// <summary>High shelf (shelf slope 1) of <paramref name="gainDb"/> above <paramref name="f"/>.</summary>
    public static Biquad HighShelf(double f, double gainDb)
    {
        var b = new Biquad();
        double a = Math.Pow(10, gainDb / 40);
        Prepare(f, 0.7071, out double cw, out double alpha);
        double sa = 2 * Math.Sqrt(a) * alpha;
        b.Set(a * ((a + 1) + (a - 1) * cw + sa), -2 * a * ((a - 1) + (a + 1) * cw), a * ((a + 1) + (a - 1) * cw - sa),
            (a + 1) - (a - 1) * cw + sa, 2 * ((a - 1) - (a + 1) * cw), (a + 1) - (a - 1) * cw - sa);
        return b;
    }

    public double Process(double x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Run(double[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }

    private static void Prepare(double f, double q, out double cw, out double alpha)
    {
        f = Math.Clamp(f, 10, Dsp.Nyquist * 0.95);
        double w = 2 * Math.PI * f / Dsp.Rate;
        cw = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    private void Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }
}

/// <summary>Small mono Schroeder/Freeverb-style room: four damped combs into two all-passes.</summary>
internal sealed class Reverb
{
    private readonly double[][] combs;
    private readonly int[] combPos;
    private readonly double[] combLow;
    private readonly double[][] alls;
    private readonly int[] allPos;
    private readonly double feedback, damping;

    public Reverb(double size = 0.6, double decay = 0.78, double damping = 0.35)
    {
        int[] combLen = [1116, 1188, 1277, 1356, 1422, 1491];
        int[] allLen = [556, 441, 341];
        double scale = 0.45 + size * 0.75;
        combs = combLen.Select(l => new double[(int)(l * scale)]).ToArray();
        combPos = new int[combs.Length];
        combLow = new double[combs.Length];
        alls = allLen.Select(l => new double[l]).ToArray();
        allPos = new int[alls.Length];
        feedback = decay;
        this.damping = damping;
    }

    public double Process(double x)
    {
        double sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            double[] d = combs[c];
            double y = d[combPos[c]];
            combLow[c] = y * (1 - damping) + combLow[c] * damping;
            d[combPos[c]] = x + combLow[c] * feedback;
            combPos[c] = (combPos[c] + 1) % d.Length;
            sum += y;
        }
        double o = sum / combs.Length;
        for (int a = 0; a < alls.Length; a++)
        {
            double[] d = alls[a];
            double b = d[allPos[a]];
            d[allPos[a]] = o + b * 0.5;
            o = b - o * 0.5;
            allPos[a] = (allPos[a] + 1) % d.Length;
        }
        return o;
    }
}
