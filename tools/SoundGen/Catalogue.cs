namespace Upright.Tools.SoundGen;

/// <summary>One clip: the sound group it belongs to, its path under the resources folder, and its recipe.</summary>
internal sealed record Clip(string Group, string Path, Func<Rng, double[]> Make)
{
    /// <summary>
    /// Each clip has its own noise, seeded from its path, so adding a clip changes no other. Every clip leaves at
    /// the one loudness of the mix: the game plays them all at full volume and they sit together.
    /// </summary>
    public double[] Render() => Loudness.Normalise(Make(new Rng(Dsp.Hash(Path))));
}

/// <summary>
/// Every sound of the game, in the order groups.json lists them. Groups the game plays by name come first
/// (their names are code); then the palette that room and screen templates may name (content).
/// </summary>
internal static class Catalogue
{
    public static IReadOnlyList<Clip> All { get; } = Build();

    private static List<Clip> Build()
    {
        var c = new List<Clip>();
        void Add(string group, string file, Func<Rng, double[]> make) => c.Add(new Clip(group, "sounds/" + file, make));

        // Played by name by the game code.
        Add("bottle_jump", "bottle_jump_1.wav", r => Ui.Jump(r, 1.00));
        Add("bottle_jump", "bottle_jump_2.wav", r => Ui.Jump(r, 0.91));
        Add("bottle_jump", "bottle_jump_3.wav", r => Ui.Jump(r, 1.09));
        Add("Button_Click", "button_click.wav", Ui.Click);
        Add("level_done", "level_done.wav", Ui.LevelDone);
        Add("level_lose", "level_lose.wav", Ui.LevelLose);
        Add("light_on", "light_on.wav", Props.LightOn);
        Add("ventilator", "ventilator.wav", Props.Ventilator);
        Add("vacuum_edited", "vacuum_edited.wav", Props.Vacuum);
        Add("skateboard_rolling", "skateboard_rolling.wav", Props.Skateboard);
        Add("wood_shelf_02", "wood_shelf_02.wav", Props.ShelfCreak);

        // The bottle's landings and its crash (the other surfaces' landings use the palette below).
        Add("fabric_thud", "fabric_thud.wav", BottleFeel.FabricThud);
        Add("bottle_land_double", "bottle_land_double_1.wav", r => BottleFeel.LandDouble(r, 1760));
        Add("bottle_land_double", "bottle_land_double_2.wav", r => BottleFeel.LandDouble(r, 1980));
        Add("bottle_smash", "bottle_smash_1.wav", r => BottleFeel.Smash(r, 1.0));
        Add("bottle_smash", "bottle_smash_2.wav", r => BottleFeel.Smash(r, 0.85));
        Add("bottle_splash", "bottle_splash.wav", BottleFeel.Splash);

        // The loudspeaker prop's clips: clip name = group name.
        Add("loudspeaker_1", "loudspeaker_1.wav", Music.SpeakerBeat);
        Add("loudspeaker_2", "loudspeaker_2.wav", Music.SpeakerFanfare);
        Add("loudspeaker_3", "loudspeaker_3.wav", Music.SpeakerTune);

        // The quiet music loop of the menu and the play.
        Add("music", "music.wav", Music.Theme);

        // Rewards (the egg's tap and open sounds, the box tap sound) and gems.
        Add("egg_tap", "egg_tap.wav", Ui.EggTap);
        Add("egg_open", "egg_open.wav", Ui.EggOpen);
        Add("box_open", "box_open.wav", Ui.BoxOpen);
        Add("gem_get", "gem_get.wav", Ui.GemGet);

        // Palette for ColliderSound / TriggerSound / GroundCollisionSound in room templates.
        Add("glass_clink", "glass_clink_1.wav", r => Props.GlassClink(r, 2350));
        Add("glass_clink", "glass_clink_2.wav", r => Props.GlassClink(r, 2790));
        Add("wood_knock", "wood_knock_1.wav", r => Props.WoodKnock(r, 235));
        Add("wood_knock", "wood_knock_2.wav", r => Props.WoodKnock(r, 290));
        Add("metal_clang", "metal_clang.wav", Props.MetalClang);
        Add("book_drop", "book_drop.wav", Props.BookDrop);
        Add("chair_fall", "chair_fall.wav", Props.ChairFall);
        Add("toaster_pop", "toaster_pop.wav", Props.ToasterPop);
        Add("microwave_ding", "microwave_ding.wav", Props.MicrowaveDing);
        Add("candy_rattle", "candy_rattle.wav", Props.CandyRattle);

        // Television cartoons: looping music, where the television looks for it (textures/Clips). In name order
        // the clips are 0 huluwa, 1 zhu, 2 xiaowanzi, the order UVNoise expects (huluwa → clip 0, xiaowanzi → clip 2,
        // zhu → clip 1).
        c.Add(new Clip("tv_huluwa", "textures/Clips/0_huluwa.wav", Music.TvHuluwa));
        c.Add(new Clip("tv_zhu", "textures/Clips/1_zhu.wav", Music.TvZhu));
        c.Add(new Clip("tv_xiaowanzi", "textures/Clips/2_xiaowanzi.wav", Music.TvXiaowanzi));
        return c;
    }
}
