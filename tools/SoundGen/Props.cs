/*
 * Renders one prop sound per method by layering struck partials, noise bursts and gliding tones
 * into a silent buffer at chosen offsets. Most recipes then pass through Room and Finish. Vacuum
 * and Skateboard build their continuous noise sample by sample with running filters and skip Room,
 * while Ventilator ends in FinishLoop because it has to repeat without a seam. The layers of a
 * recipe draw from the same random source in turn, so adding or moving a draw changes what the
 * later layers get.
 */
namespace Upright.Tools.SoundGen;

using static Synth;

/// <summary>Room props: the fan, the robot cleaner, the skateboard, the shelves, the lamp, and things that hit things.</summary>
internal static class Props
{
    /// <summary>"light_on": a switch click and a soft glow of tone as the light comes on.</summary>
    public static double[] LightOn(Rng r)
    {
        // Long enough for the latest layer, the B6 tone, which starts at 0.03 s and lasts 0.4 s.
        var x = Silence(0.45);
        Mix(x, Modes(0.06, [(2300, 1, 0.006), (4100, 0.5, 0.004), (1250, 0.45, 0.01)], r), 0, 0.8);
        Mix(x, Burst(0.01, r, 5000, 1, 0.0002, 0.0012), 0, 0.5);
        Mix(x, Tone(0.05, t => Dsp.ExpLerp(170, 110, t / 0.03), t => Perc(t, 0.0005, 0.012)), 0, 0.5);
        // The glow is two notes a fifth apart, E6 and B6. They start 20 and 30 ms after the click
        // and swell slowly, so they follow it instead of blurring it.
        Mix(x, Tone(0.4, _ => Dsp.Note("E6"), t => Perc(t, 0.03, 0.12)), 0.02, 0.22);
        Mix(x, Tone(0.4, _ => Dsp.Note("B6"), t => Perc(t, 0.04, 0.09)), 0.03, 0.13);
        // Glides upwards, against the falling thump of the switch, as the light comes up. The gate
        // starts to release at 0.1 s and is closed by 0.25 s, inside the tone's 0.3 s.
        Mix(x, Tone(0.3, t => Dsp.ExpLerp(90, 150, t / 0.2), t => Gate(t, 0.05, 0.1, 0.15)), 0.01, 0.12);
        return Finish(Room(x, 0.08, 0.2, 0.4), -4);
    }

    /// <summary>"ventilator": a desk fan's airy hum with the beat of its blades. A seamless 1.5 s loop.</summary>
    public static double[] Ventilator(Rng r)
    {
        const double loop = 1.0; // 100 Hz hum and 24 Hz blade beat both fit a whole number of cycles.
        var pink = new PinkNoise(r);
        var lp = Biquad.LowPass(1400, 0.6);
        var bp = Biquad.BandPass(520, 0.9);
        // Noise has no period of its own, so the take runs 0.3 s past the loop to give Loop spare
        // material for the join.
        var take = Silence(loop + 0.3);
        for (int i = 0; i < take.Length; i++)
        {
            double n = pink.Next();
            take[i] = lp.Process(n) * 0.8 + bp.Process(n) * 0.9;
        }
        var x = Loop(take, loop);
        // Blade beat and hum are added after the noise is looped, since they repeat by themselves
        // as long as each frequency fits whole cycles into the loop. A loop of 1.1 s would hold
        // 26.4 blade beats and jump at the seam.
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double blade = 1 + 0.22 * Math.Sin(2 * Math.PI * 24 * t) + 0.06 * Math.Sin(2 * Math.PI * 48 * t + 1);
            double hum = 0.05 * Math.Sin(2 * Math.PI * 100 * t) + 0.025 * Math.Sin(2 * Math.PI * 200 * t + 0.5)
                + 0.004 * Math.Sin(2 * Math.PI * 1200 * t);
            x[i] = x[i] * blade + hum * 0.35;
        }
        return FinishLoop(x, -9);
    }

    /// <summary>"vacuum_edited": the robot cleaner spins up and whirs across the room.</summary>
    public static double[] Vacuum(Rng r)
    {
        const double len = 1.5;
        var pink = new PinkNoise(r);
        var air = Biquad.BandPass(900, 0.6);
        var hiss = Biquad.HighPass(3500, 0.7);
        var motorBp = Biquad.BandPass(1300, 0.9);
        var x = Silence(len);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            // Spins up from 0.55 to full speed in 0.4 s, then wavers by 1%. The motor thus climbs
            // from about 215 to 390 Hz and the whine from about 1130 to 2050 Hz.
            double speed = 0.55 + 0.45 * Dsp.Smooth(t / 0.4) + 0.01 * Math.Sin(2 * Math.PI * 0.9 * t);
            double f1 = 390 * speed, f2 = 2050 * speed;
            double motor = motorBp.Process(WaveAt(Wave.Saw, p1, f1, 20)) * 0.55 + Math.Sin(p2) * 0.035;
            // The pitch changes from sample to sample, so the phase is summed step by step.
            // Computing it as frequency times t would make the wave jump whenever the speed moves.
            p1 += 2 * Math.PI * f1 / Dsp.Rate;
            p2 += 2 * Math.PI * f2 / Dsp.Rate;
            double n = pink.Next();
            double brush = 1 + 0.25 * Math.Sin(2 * Math.PI * 17 * t);
            double flow = (air.Process(n) * 0.9 + hiss.Process(n) * 0.12) * brush * (0.6 + 0.4 * speed);
            // The release starts at 1.15 s and ends at 1.48 s, just inside the 1.5 s buffer. The
            // offsets hang on len, so both move with it.
            x[i] = (motor + flow) * Gate(t, 0.06, len - 0.35, 0.33);
        }
        return Finish(x, -5, fadeOut: 0.02);
    }

    /// <summary>"skateboard_rolling": wheels rumbling over a floor, with the clack of the joints.</summary>
    public static double[] Skateboard(Rng r)
    {
        const double len = 1.4;
        var brown = new BrownNoise(r);
        var lp = Biquad.LowPass(380, 0.8);
        var grit = Biquad.BandPass(1900, 0.8);
        var x = Silence(len);
        double wob = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double wheel = 1 + 0.3 * Math.Sin(2 * Math.PI * 11 * t) + 0.1 * Math.Sin(2 * Math.PI * 23 * t);
            // A slow random drift: each sample moves only 0.05% of the way towards fresh white
            // noise. Its size scales the grit below, so the roughness varies without a regular
            // beat.
            wob += (r.White() - wob) * 0.0005;
            double rumble = lp.Process(brown.Next() * 3) * wheel * 0.6;
            double g = grit.Process(r.White()) * 0.3 * (1 + 4 * Math.Abs(wob));
            double whirr = 0.045 * WaveAt(Wave.Triangle, 2 * Math.PI * 210 * t * (1 + 0.02 * Math.Sin(2 * Math.PI * 0.7 * t)), 210, 6);
            x[i] = (rumble + g + whirr) * Gate(t, 0.06, len - 0.4, 0.38);
        }
        // The gap is drawn anew each time, from 0.26 to 0.34 s, so the joints don't tick like a
        // clock. At an even 0.3 s they would fall at 0.08, 0.38, 0.68 and 0.98 s.
        for (double at = 0.08; at < len - 0.3; at += 0.3 + r.Range(-0.04, 0.04))
        {
            // Takes the roll's own envelope at the moment of the clack, so late clacks fade with
            // the wheels. Keep its numbers equal to those of the gate above.
            double g = Gate(at, 0.06, len - 0.4, 0.38);
            Mix(x, Modes(0.12, [(140, 1, 0.03), (380, 0.6, 0.015), (900, 0.3, 0.006)], r), at, 0.7 * g);
            Mix(x, Burst(0.02, r, 2600, 1.5, 0.0002, 0.004), at + 0.004, 0.5 * g);
        }
        return Finish(x, -5, fadeOut: 0.02);
    }

    /// <summary>"wood_shelf_02": a wooden shelf creaks as it tilts and settles with a knock.</summary>
    public static double[] ShelfCreak(Rng r)
    {
        const double creakLen = 0.85;
        var x = Silence(1.2);
        // Stick-slip friction: an irregular pulse train exciting a few wood resonances.
        var exc = Silence(creakLen);
        double next = 0;
        while (next < creakLen)
        {
            // u is the progress through the creak, from 0 to 1. The envelope is zero at the start,
            // so the first pulse is silent, and strongest halfway.
            double u = next / creakLen;
            double env = Math.Pow(Math.Sin(Math.PI * u), 0.6);
            exc[Dsp.N(next)] += env * r.Range(0.5, 1);
            // Pulses per second: about 38 at the start, up to 93 near u = 0.38, and back to 38
            // from u = 0.77 on. Even with the random part it stays at 32 or more, so the loop
            // moves forward and ends.
            double rate = 38 + 55 * Math.Sin(Math.PI * Math.Min(1, u * 1.3)) + r.Range(-6, 6);
            next += 1 / rate;
        }
        (double f, double q, double g)[] res = [(410, 18, 1.0), (760, 22, 0.7), (1320, 26, 0.45), (2480, 30, 0.22)];
        var creak = Silence(creakLen);
        foreach (var (f, q, g) in res)
        {
            // Each resonance filters its own copy of the pulses. Sharing one array would chain the
            // filters and leave little of any band.
            var band = (double[])exc.Clone();
            var bq = Biquad.BandPass(f * r.Range(0.98, 1.02), q);
            for (int i = 0; i < band.Length; i++) band[i] = bq.Process(band[i]);
            Mix(creak, band, 0, g);
        }
        Filter(creak, Biquad.LowPass(3200, 0.7));
        // Random pulses make the creak's height vary from seed to seed. Setting its peak to 0.75
        // keeps the balance with the knock, which is mixed at fixed gains.
        Mix(x, Scale(creak, 0.75 / Peak(creak)));
        Mix(x, Noise(creakLen, r, t => 0.02 * Math.Sin(Math.PI * t / creakLen), (_, b) => b, Biquad.BandPass(1800, 1)), 0);
        // The settle: a dull wooden knock.
        Mix(x, Modes(0.3, [(190, 1, 0.05), (520, 0.5, 0.03), (1100, 0.25, 0.015)], r), creakLen - 0.03, 0.7);
        // Both knock layers start at 0.82 s, 30 ms before the creak ends, so the shelf seems to
        // stop because it lands.
        Mix(x, Burst(0.03, r, 1500, 1, 0.0004, 0.006), creakLen - 0.03, 0.4);
        return Finish(Room(x, 0.1, 0.25, 0.4), -4);
    }

    /// <summary>"glass_clink": glass touching glass (a bottle set down, a glass knocked).</summary>
    public static double[] GlassClink(Rng r, double f)
    {
        var x = Silence(0.6);
        // The ratios are not whole numbers, which gives glass its clang instead of a musical tone.
        // The partial at 1.007 f beats against the fundamental: with f at 1000 Hz, seven times a
        // second.
        Mix(x, Modes(0.6, [(f, 1, 0.26), (f * 2.32, 0.5, 0.15), (f * 4.25, 0.3, 0.08), (f * 6.63, 0.15, 0.045), (f * 1.007, 0.4, 0.2)], r));
        Mix(x, Burst(0.01, r, 8000, 1, 0.0001, 0.0012), 0, 0.3);
        // A second, weaker touch 35 ms later at a higher pitch, so two glasses are heard rather
        // than one.
        Mix(x, Modes(0.4, [(f * 1.19, 0.35, 0.12), (f * 2.9, 0.15, 0.06)], r), 0.035, 0.45);
        return Finish(Room(x, 0.06, 0.15, 0.3), -5, maxSeconds: 0.45, fadeOut: 0.12);
    }

    /// <summary>"wood_knock": something knocks on wood.</summary>
    public static double[] WoodKnock(Rng r, double f)
    {
        var x = Silence(0.3);
        // Far shorter partials than the glass has, plus one below the fundamental at 0.55 f, make
        // this a dull knock instead of a ring.
        Mix(x, Modes(0.3, [(f, 1, 0.045), (f * 2.7, 0.5, 0.02), (f * 5.1, 0.2, 0.01), (f * 0.55, 0.3, 0.03)], r));
        Mix(x, Burst(0.03, r, 1200, 1, 0.0004, 0.005), 0, 0.4);
        return Finish(Room(x, 0.06, 0.12, 0.3), -4);
    }

    /// <summary>"metal_clang": a small metal object hitting the floor.</summary>
    public static double[] MetalClang(Rng r)
    {
        var x = Silence(0.9);
        // The pair at 523 and 527 Hz beats four times a second, which gives the metal its shimmer.
        Mix(x, Modes(0.9, [(523, 1, 0.22), (527, 0.6, 0.22), (1243, 0.7, 0.16), (2117, 0.5, 0.11), (3380, 0.3, 0.07), (1711, 0.3, 0.13)], r));
        Mix(x, Burst(0.02, r, 5000, 0.8, 0.0002, 0.002), 0, 0.4);
        // The bounce, 0.11 s later, repeats two partials of the first hit so that it sounds like
        // the same object.
        Mix(x, Modes(0.5, [(1243, 0.3, 0.08), (2117, 0.3, 0.05)], r), 0.11, 0.35);
        return Finish(Room(x, 0.08, 0.2, 0.4), -6, maxSeconds: 0.7, fadeOut: 0.2);
    }

    /// <summary>"book_drop": a book or a box of paper falling flat.</summary>
    public static double[] BookDrop(Rng r)
    {
        var x = Silence(0.35);
        // Built from a falling tone and filtered noise without struck partials, since paper
        // landing flat doesn't ring. The brighter slap follows 3 ms behind the thud.
        Mix(x, Tone(0.2, t => Dsp.ExpLerp(130, 85, t / 0.08), t => Perc(t, 0.001, 0.04)));
        Mix(x, Noise(0.2, r, t => Perc(t, 0.001, 0.04), (_, b) => b, Biquad.LowPass(900, 0.7)), 0, 0.8);
        Mix(x, Noise(0.1, r, t => Perc(t, 0.002, 0.02), (_, b) => b, Biquad.BandPass(2600, 1.2)), 0.003, 0.3);
        return Finish(Room(x, 0.06, 0.12, 0.35), -4);
    }

    /// <summary>"chair_fall": a wooden chair tips over and clatters down.</summary>
    public static double[] ChairFall(Rng r)
    {
        var x = Silence(0.8);
        (double at, double f, double g)[] hits = [(0, 210, 1), (0.11, 260, 0.7), (0.19, 180, 0.8), (0.27, 300, 0.35), (0.33, 240, 0.2)];
        foreach (var (at, f, g) in hits)
        {
            Mix(x, Modes(0.3, [(f, 1, 0.05), (f * 2.6, 0.5, 0.022), (f * 5.3, 0.2, 0.01)], r), at, g);
            Mix(x, Burst(0.03, r, 1300, 1, 0.0004, 0.005), at, 0.35 * g);
        }
        // The heavy thud shares its 0.19 s start with the lowest-pitched hit above, so the two are
        // heard as the seat landing. Move them together.
        Mix(x, Tone(0.25, t => Dsp.ExpLerp(95, 60, t / 0.1), t => Perc(t, 0.002, 0.06)), 0.19, 0.6);
        return Finish(Room(x, 0.1, 0.25, 0.45), -4);
    }

    /// <summary>"toaster_pop": the toaster's spring lets go and the toasts jump up.</summary>
    public static double[] ToasterPop(Rng r)
    {
        var x = Silence(0.55);
        Mix(x, Modes(0.3, [(1850, 1, 0.02), (2900, 0.6, 0.015), (4700, 0.3, 0.008)], r), 0, 0.7);
        // The spring: the pitch drops from 540 to 390 Hz in 0.2 s while a 32 Hz wobble shakes it
        // by 3% either way.
        Mix(x, Tone(0.35, t => Dsp.ExpLerp(540, 390, t / 0.2) * (1 + 0.03 * Math.Sin(2 * Math.PI * 32 * t)), t => Perc(t, 0.001, 0.08)), 0, 0.35);
        Mix(x, Tone(0.08, t => Dsp.ExpLerp(180, 110, t / 0.05), t => Perc(t, 0.0008, 0.02)), 0, 0.55);
        // Here the callback retunes its filter as time passes, sweeping from 600 to 2400 Hz in
        // 0.15 s for the upward rush. It has to return the filter to use; the other noise layers
        // return theirs unchanged.
        Mix(x, Noise(0.2, r, t => Perc(t, 0.01, 0.05), (t, b) => { b.SetBandPass(Dsp.ExpLerp(600, 2400, t / 0.15), 1.5); return b; }), 0.01, 0.3);
        Mix(x, Modes(0.1, [(2200, 0.4, 0.01), (3400, 0.2, 0.006)], r), 0.16, 0.5);
        return Finish(Room(x, 0.08, 0.2, 0.35), -4);
    }

    /// <summary>"microwave_ding": the microwave's bell.</summary>
    public static double[] MicrowaveDing(Rng r)
    {
        var x = Silence(0.9);
        Mix(x, Modes(0.9, [(1480, 1, 0.3), (1484, 0.5, 0.3), (3560, 0.3, 0.14), (5090, 0.12, 0.07), (740, 0.05, 0.2)], r));
        Mix(x, Burst(0.01, r, 6000, 1, 0.0001, 0.001), 0, 0.2);
        return Finish(Room(x, 0.1, 0.2, 0.35), -5, maxSeconds: 0.7, fadeOut: 0.2);
    }

    /// <summary>"candy_rattle": sweets tumbling out of the candy machine.</summary>
    public static double[] CandyRattle(Rng r)
    {
        var x = Silence(0.75);
        Mix(x, Noise(0.12, r, t => Perc(t, 0.002, 0.03), (_, b) => b, Biquad.BandPass(700, 1.2)), 0, 0.5);
        for (int i = 0; i < 26; i++)
        {
            // The power crowds the sweets towards the start: a draw of 0.5 lands at about 0.22 s
            // instead of 0.32 s. The latest starts by 0.62 s, so its 0.05 s rattle still fits the
            // buffer.
            double at = 0.02 + 0.6 * Math.Pow(r.Uniform(), 1.6);
            double f = r.Range(2400, 4300);
            // Later sweets are quieter: the factor falls from about 0.98 for the first possible
            // start to 0.4 at 0.62 s.
            double g = r.Range(0.3, 1) * (1 - 0.6 * at / 0.62);
            Mix(x, Modes(0.05, [(f, 1, 0.007), (f * 1.6, 0.4, 0.004)], r), at, g * 0.5);
        }
        return Finish(Room(x, 0.1, 0.15, 0.3), -5);
    }
}
