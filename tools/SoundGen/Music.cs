namespace Upright.Tools.SoundGen;

using static Synth;

/// <summary>Short original tunes: the loudspeaker prop's clips and the television's looping cartoon music.</summary>
internal static class Music
{
    /// <summary>Adds a melody written as one note name (or "-" for a rest, "~" to hold) per step.</summary>
    private static void Melody(Sequence s, string notes, double stepBeats, Func<double, double, double[]> voice, double gain = 1,
        double startBeat = 0)
    {
        string[] steps = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] is "-" or "~") continue;
            int hold = 1;
            while (i + hold < steps.Length && steps[i + hold] == "~") hold++;
            double seconds = hold * stepBeats * s.Beat * 0.9;
            s.Add(startBeat + i * stepBeats, voice(Dsp.Note(steps[i]), seconds), gain);
        }
    }

    /// <summary>Drums written as a pattern string per step: k kick, s snare, c clap, h hat, o open hat, '.' nothing.</summary>
    private static void Drums(Sequence s, string pattern, double stepBeats, Rng r, double gain = 1)
    {
        for (int i = 0; i < pattern.Length; i++)
        {
            double at = i * stepBeats;
            switch (pattern[i])
            {
                case 'k': s.Add(at, Instruments.Kick(r), gain); break;
                case 's': s.Add(at, Instruments.Snare(r), gain * 0.7); break;
                case 'c': s.Add(at, Instruments.Clap(r), gain * 0.6); break;
                case 'h': s.Add(at, Instruments.Hat(r), gain * 0.5); break;
                case 'o': s.Add(at, Instruments.Hat(r, 1, 0.08), gain * 0.45); break;
                case 'x': s.Add(at, Instruments.Kick(r), gain); s.Add(at, Instruments.Clap(r), gain * 0.6); break;
            }
        }
    }

    /// <summary>"loudspeaker_1": a bouncy party beat with a bass line and stabs, through a small speaker.</summary>
    public static double[] SpeakerBeat(Rng r)
    {
        var s = new Sequence(156, 3);
        Drums(s, "k.h.x.hkk.xo", 0.25, r);
        Melody(s, "C2 ~ C3 - Eb2 - F2 F3 G2 - Bb2 C3", 0.25, (f, d) => Instruments.Bass(f, d, r), 0.8);
        Melody(s, "- G4 - G4 - Bb4 - G4 - C5 - -", 0.25, (f, d) => Instruments.Chip(f, d * 0.6, r, 1, Wave.Saw), 0.2);
        var x = Speaker(s.Render(0.3), 180, 6000, 1.8);
        return Finish(Room(x, 0.1, 0.25, 0.5), -3, maxSeconds: 1.3, fadeOut: 0.15);
    }

    /// <summary>"loudspeaker_2": a brassy "ta-ta-ta-taaa!" fanfare with a snare roll.</summary>
    public static double[] SpeakerFanfare(Rng r)
    {
        var s = new Sequence(168, 3);
        Melody(s, "G4 G4 G4 C5 ~ ~ E5 ~ ~ ~ ~ ~", 0.25, (f, d) => Instruments.Brass(f, d, r, 1, 1.1), 0.8);
        Melody(s, "E4 E4 E4 G4 ~ ~ C5 ~ ~ ~ ~ ~", 0.25, (f, d) => Instruments.Brass(f, d, r, 1, 0.9), 0.45);
        Melody(s, "C3 C3 C3 C3 ~ ~ C3 ~ ~ ~ ~ ~", 0.25, (f, d) => Instruments.Bass(f, d, r), 0.6);
        for (int i = 0; i < 12; i++) s.Add(i * 0.0625, Instruments.Snare(r, 0.25 + 0.03 * i), 0.5);
        s.Add(0.75, Instruments.Kick(r), 0.9);
        s.Add(0.75, Instruments.Clap(r), 0.5);
        s.Add(1.5, Instruments.Kick(r), 0.9);
        s.Add(1.5, Instruments.Hat(r, 1, 0.25), 0.5);
        var x = Speaker(s.Render(0.4), 200, 6000, 1.6);
        return Finish(Room(x, 0.12, 0.3, 0.5), -3, maxSeconds: 1.3, fadeOut: 0.25);
    }

    /// <summary>"loudspeaker_3": a quick chiptune ditty.</summary>
    public static double[] SpeakerTune(Rng r)
    {
        var s = new Sequence(160, 3);
        Melody(s, "E5 G5 A5 C6 A5 G5 E5 G5 C6 ~ ~ ~", 0.25, (f, d) => Instruments.Chip(f, d, r), 0.55);
        Melody(s, "C3 - G3 - A2 - E3 - C3 ~ ~ ~", 0.25, (f, d) => Instruments.Bass(f, d, r), 0.7);
        Drums(s, "k.h.s.h.x...", 0.25, r, 0.7);
        var x = Speaker(s.Render(0.3), 200, 6500, 1.5);
        return Finish(Room(x, 0.1, 0.25, 0.45), -3, maxSeconds: 1.3, fadeOut: 0.2);
    }

    /// <summary>
    /// "music": the quiet loop under the menu and the play, 8 bars of C, Am, F, G, C, Em, F, G at an easy 96 beats
    /// a minute: marimba arpeggios, a round bass, a bell tune and a soft shaker, in a small room.
    /// </summary>
    public static double[] Theme(Rng r)
    {
        var s = new Sequence(96, 32);
        string[] arpeggios =
        [
            "C4 E4 G4 C5 G4 E4 G4 E4", "A3 C4 E4 A4 E4 C4 E4 C4", "F3 A3 C4 F4 C4 A3 C4 A3", "G3 B3 D4 G4 D4 B3 D4 B3",
            "C4 E4 G4 C5 G4 E4 G4 E4", "E3 G3 B3 E4 B3 G3 B3 G3", "F3 A3 C4 F4 C4 A3 C4 A3", "G3 B3 D4 G4 D4 B3 F4 D4",
        ];
        for (int bar = 0; bar < arpeggios.Length; bar++)
            Melody(s, arpeggios[bar], 0.5, (f, d) => Instruments.Marimba(f, d + 0.35, r, 0.8), 0.32, startBeat: bar * 4);
        Melody(s, "C2 ~ G2 ~ A1 ~ E2 ~ F1 ~ C2 ~ G1 ~ D2 ~ C2 ~ G2 ~ E2 ~ B1 ~ F1 ~ C2 ~ G1 ~ D2 ~", 1,
            (f, d) => Instruments.Bass(f, d * 0.8, r, 0.7), 0.45);
        Melody(s,
            "E5 ~ G5 ~ C6 ~ B5 G5 A5 ~ ~ ~ E5 ~ - - F5 ~ A5 ~ C6 ~ A5 F5 G5 ~ ~ ~ D5 ~ - - " +
            "E5 ~ G5 ~ C6 ~ D6 ~ B5 ~ ~ ~ G5 ~ E5 ~ A5 ~ G5 ~ F5 ~ E5 ~ D5 ~ ~ ~ - - - -",
            0.5, (f, d) => Instruments.Bell(f, d + 0.6, r, 0.8), 0.2);
        for (int beat = 0; beat < 32; beat++)
        {
            s.Add(beat + 0.5, Instruments.Hat(r, 0.5, 0.035), 0.12);
            if (beat % 2 == 1) s.Add(beat + 0.75, Instruments.Hat(r, 0.3, 0.02), 0.08);
        }
        double[] loop = s.RenderLoop();
        // A gentle low-pass round the loop twice (the second pass is kept) takes the edge off the mallets.
        double[] twice = [.. loop, .. loop];
        var soft = Biquad.LowPass(5200, 0.7);
        soft.Run(twice);
        return FinishLoop(RoomLoop(twice[loop.Length..], 0.22, 0.7, 0.8, 0.5), -6);
    }

    /// <summary>Television sound: a seamless loop, band-limited like a small TV speaker.</summary>
    private static double[] Tv(Sequence s)
    {
        // The speaker's filters run over the loop twice, and the second pass is kept, so the end runs into the start.
        double[] loop = s.RenderLoop();
        double[] twice = [.. loop, .. loop];
        double[] speaker = Speaker(twice, 250, 5000, 1.4)[loop.Length..];
        return FinishLoop(RoomLoop(speaker, 0.12, 0.45), -6);
    }

    /// <summary>Cartoon 0 ("huluwa"): a brave little pentatonic march.</summary>
    public static double[] TvHuluwa(Rng r)
    {
        var s = new Sequence(150, 4);
        Melody(s, "D5 E5 F#5 A5 B5 A5 F#5 E5", 0.5, (f, d) => Instruments.Chip(f, d, r), 0.5);
        Melody(s, "D3 A3 D3 A3 G2 D3 A2 C#3", 0.5, (f, d) => Instruments.Bass(f, d, r), 0.6);
        Drums(s, "k.s.k.s.", 0.5, r, 0.6);
        Drums(s, "hhhhhhhh", 0.5, r, 0.25);
        return Tv(s);
    }

    /// <summary>Cartoon 1 ("zhu"): a bouncy, silly oom-pah tune on marimba.</summary>
    public static double[] TvZhu(Rng r)
    {
        var s = new Sequence(150, 4);
        Melody(s, "C5 E5 G5 E5 F5 D5 B4 G4", 0.5, (f, d) => Instruments.Marimba(f, d + 0.2, r), 0.8);
        Melody(s, "- - - - - - - D6", 0.5, (f, d) => Instruments.Bell(f, 0.3, r), 0.2);
        Melody(s, "C3 G3 E3 G3 F2 C3 G2 D3", 0.5, (f, d) => Instruments.Bass(f, d, r), 0.6);
        Drums(s, "k.c.k.ch", 0.5, r, 0.5);
        return Tv(s);
    }

    /// <summary>Cartoon 2 ("xiaowanzi"): a gentle, sunny little waltz on bells.</summary>
    public static double[] TvXiaowanzi(Rng r)
    {
        var s = new Sequence(180, 4.5);
        Melody(s, "A5 C6 A5 G5 F5 G5 A5 ~ F5", 0.5, (f, d) => Instruments.Bell(f, d + 0.3, r), 0.55);
        Melody(s, "A4 C5 A4 G4 F4 G4 A4 ~ F4", 0.5, (f, d) => Instruments.Chip(f, d, r, 1, Wave.Triangle), 0.18);
        Melody(s, "F2 - A3 - A3 - C3 - G3 - G3 - F2 - A3 - A3 -", 0.25, (f, d) => Instruments.Bass(f, d, r), 0.5);
        Drums(s, "h..h..h..", 0.5, r, 0.2);
        return Tv(s);
    }
}
