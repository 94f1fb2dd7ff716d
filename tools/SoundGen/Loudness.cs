using System.Buffers.Binary;

namespace Upright.Tools.SoundGen;

/// <summary>How loud a clip is, as the mix sees it.</summary>
/// <param name="Loudness">The loudest 400 ms of the clip, frequency-weighted as the ear hears it (LUFS-like, dB).</param>
/// <param name="PeakDb">The highest sample, dBFS.</param>
/// <param name="RmsDb">Plain RMS over the whole clip, dBFS: long tails and short clicks make it misleading.</param>
internal readonly record struct Level(double Loudness, double PeakDb, double RmsDb);

/// <summary>
/// Loudness in the manner of ITU-R BS.1770's momentary loudness: K-weighting (a +4 dB shelf above 1.7 kHz and
/// a 38 Hz high-pass), mean square over 400 ms windows every 10 ms, the loudest window. A clip shorter than a
/// window is measured as if followed by silence, as a short click sounds quieter than a held note of its peak.
/// </summary>
internal static class Loudness
{
    /// <summary>Every clip of the game is brought to this loudness.</summary>
    public const double TargetLufs = -20;

    /// <summary>No sample above this, in dBFS.</summary>
    public const double CeilingDb = -1.5;

    /// <summary>How far from the target a clip may land and still count as on it.</summary>
    public const double ToleranceDb = 0.5;

    private const double WindowSeconds = 0.4;
    private const double HopSeconds = 0.01;

    public static Level Measure(double[] x)
    {
        var k = KWeight(x);
        int w = Dsp.N(WindowSeconds), hop = Dsp.N(HopSeconds);
        // Running sums over the squared signal give every window at once.
        var sum = new double[k.Length + 1];
        for (int i = 0; i < k.Length; i++) sum[i + 1] = sum[i] + k[i] * k[i];
        double loudest = 0;
        for (int start = 0; start == 0 || start + w <= k.Length; start += hop)
        {
            int end = Math.Min(k.Length, start + w);
            loudest = Math.Max(loudest, (sum[end] - sum[start]) / w);
        }
        return new Level(-0.691 + 10 * Math.Log10(Math.Max(loudest, 1e-20)), ToDb(Synth.Peak(x)), ToDb(Synth.Rms(x)));
    }

    /// <summary>
    /// Brings a clip to the target loudness. A clip whose peaks would rise above the ceiling (a sharp click)
    /// has them bent down by a soft knee that never passes the ceiling, and its loudness made up again.
    /// </summary>
    public static double[] Normalise(double[] x)
    {
        if (Synth.Peak(x) <= 0) return x;
        var y = Synth.Scale(x, Dsp.Db(TargetLufs - Measure(x).Loudness));
        for (int round = 0; round < 8 && ToDb(Synth.Peak(y)) > CeilingDb; round++)
        {
            y = Knee(y, Dsp.Db(CeilingDb - 6), Dsp.Db(CeilingDb - 0.05));
            y = Synth.Scale(y, Dsp.Db(TargetLufs - Measure(y).Loudness));
        }
        // Whatever is left over the ceiling gives way to it: peaks win over the last fraction of a dB.
        double peak = Synth.Peak(y);
        if (ToDb(peak) > CeilingDb) y = Synth.Scale(y, Dsp.Db(CeilingDb) / peak);
        return y;
    }

    /// <summary>Reads back a clip as <see cref="Wav"/> writes it.</summary>
    public static double[] ReadWav(byte[] wav)
    {
        if (wav.Length < 44 || !wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) || BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)) != 16)
            throw new FormatException("not a 16-bit PCM WAV file as SoundGen writes them");
        int n = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)), wav.Length - 44) / 2;
        var x = new double[n];
        for (int i = 0; i < n; i++) x[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)) / 32767.0;
        return x;
    }

    public static double ToDb(double v) => 20 * Math.Log10(Math.Max(v, 1e-10));

    private static double[] KWeight(double[] x)
    {
        var shelf = Biquad.HighShelf(1681.97, 4);
        var low = Biquad.HighPass(38.13, 0.5);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = low.Process(shelf.Process(x[i]));
        return y;
    }

    /// <summary>Samples above <paramref name="knee"/> bend towards <paramref name="ceiling"/> and never reach it.</summary>
    private static double[] Knee(double[] x, double knee, double ceiling)
    {
        var y = new double[x.Length];
        double room = ceiling - knee;
        for (int i = 0; i < x.Length; i++)
        {
            double a = Math.Abs(x[i]);
            y[i] = a <= knee ? x[i] : Math.Sign(x[i]) * (knee + room * Math.Tanh((a - knee) / room));
        }
        return y;
    }
}
