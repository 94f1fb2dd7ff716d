namespace Upright.Tools.SoundGen;

using static Synth;

/// <summary>The bottle landing on something soft, landing hard after two kicks, and breaking.</summary>
internal static class BottleFeel
{
    /// <summary>"fabric_thud": a bottle set down on a cushion: a muffled thump, no ring.</summary>
    public static double[] FabricThud(Rng r)
    {
        var x = Silence(0.3);
        Mix(x, Tone(0.2, t => Dsp.ExpLerp(120, 70, t / 0.06), t => Perc(t, 0.003, 0.035)));
        Mix(x, Noise(0.2, r, t => Perc(t, 0.004, 0.03), (_, b) => b, Biquad.LowPass(520, 0.6)), 0, 0.9);
        Mix(x, Noise(0.08, r, t => Perc(t, 0.002, 0.012), (_, b) => b, Biquad.BandPass(1500, 0.8)), 0.002, 0.12);
        return Finish(Room(x, 0.04, 0.1, 0.3), -5);
    }

    /// <summary>"bottle_land_double": the deeper thump of a landing from a second kick, with the bottle's own clink.</summary>
    public static double[] LandDouble(Rng r, double ping)
    {
        var x = Silence(0.5);
        Mix(x, Tone(0.3, t => Dsp.ExpLerp(105, 48, t / 0.09), t => Perc(t, 0.002, 0.06)));
        Mix(x, Noise(0.15, r, t => Perc(t, 0.002, 0.025), (_, b) => b, Biquad.LowPass(800, 0.7)), 0, 0.55);
        Mix(x, Modes(0.35, [(ping, 1, 0.09), (ping * 2.41, 0.45, 0.05), (ping * 3.9, 0.2, 0.03)], r), 0.006, 0.22);
        return Finish(Room(x, 0.08, 0.18, 0.35), -4);
    }

    /// <summary>"bottle_smash": a bottle breaking on the floor: the crack, the body's thud, then pieces tinkling away.</summary>
    public static double[] Smash(Rng r, double brightness)
    {
        var x = Silence(1.1);
        Mix(x, Noise(0.12, r, t => Perc(t, 0.0005, 0.018), (_, b) => b, Biquad.HighPass(1800 * brightness, 0.7)), 0, 0.9);
        Mix(x, Tone(0.2, t => Dsp.ExpLerp(140, 60, t / 0.07), t => Perc(t, 0.001, 0.04)), 0, 0.7);
        // Shards: many small glass pieces, thick at first and sparser as they settle.
        for (int i = 0; i < 34; i++)
        {
            double at = 0.005 + 0.75 * Math.Pow(r.Uniform(), 1.8);
            double f = r.Range(2600, 7200) * brightness;
            double g = r.Range(0.25, 1) * (1 - 0.7 * at / 0.76);
            Mix(x, Modes(0.12, [(f, 1, r.Range(0.012, 0.04)), (f * r.Range(1.9, 2.6), 0.4, 0.015)], r), at, g * 0.35);
        }
        Mix(x, Noise(0.4, r, t => 0.18 * Perc(t, 0.01, 0.12), (_, b) => b, Biquad.BandPass(4200 * brightness, 1.2)), 0.01);
        return Finish(Room(x, 0.1, 0.25, 0.4), -3, maxSeconds: 0.95, fadeOut: 0.15);
    }

    /// <summary>"bottle_splash": the drink spilling out across the floor.</summary>
    public static double[] Splash(Rng r)
    {
        var x = Silence(0.7);
        Mix(x, Noise(0.5, r, t => Perc(t, 0.006, 0.11), (t, b) => { b.SetBandPass(Dsp.ExpLerp(2600, 520, t / 0.35), 0.9); return b; }));
        for (int i = 0; i < 12; i++)
        {
            double at = 0.03 + 0.4 * r.Uniform();
            double f0 = r.Range(500, 1400);
            // A drop: a short sine that rises, as bubbles and drips do.
            Mix(x, Tone(0.05, t => f0 * (1 + 2.5 * t / 0.05), t => Perc(t, 0.001, 0.012)), at, r.Range(0.1, 0.3));
        }
        return Finish(Room(x, 0.06, 0.15, 0.3), -5);
    }
}
