/*
 * Builds, as JSON trees, the world template with its room lists, the colour table, the finish
 * gate, the checkpoint with its animation, and the title; the empty and finish rooms come back as
 * RoomBuilder chains. Nothing here touches the disk or keeps state: each call returns a new tree
 * or builder. The pieces refer to one another by path and by name. World points at the pool,
 * finish, title and checkpoint paths, and Checkpoint points at the animation, whose curves find
 * the child objects Flag and Knob by name. Renaming a child or moving a path therefore means
 * changing both ends. Part makes the meshes for the finish and the checkpoint.
 */
using System.Text.Json.Nodes;
using static Upright.Tools.LevelTool.Content.Json;

namespace Upright.Tools.LevelTool.Content;

/// <summary>The world builder's own templates and tables: empty and finish rooms, finish, marker, title, colours.</summary>
internal static class WorldFiles
{
    /// <summary>
    /// Height of the podium's upper face, and also where the finish trigger begins, so Finish moves
    /// both together.
    /// </summary>
    public const double PodiumTop = 0.9;
    /// <summary>
    /// The trim, step, cap, gate posts, banner and trigger are all sized or placed from this width.
    /// </summary>
    public const double PodiumWidth = 1.8;

    /// <summary>
    /// Paths are relative to the Resources folder. The templates below use the same constants for
    /// their references, so a path changed here changes in those too.
    /// </summary>
    public const string WorldPath = "world/world.json";
    public const string PoolPath = "world/random_rooms.json";
    public const string ColorsPath = "world/level_colors.json";
    public const string FinishPath = "world/finish.json";
    public const string CheckpointPath = "world/checkpoint.json";
    public const string CheckpointAnimPath = "world/checkpoint_anim.json";
    public const string TitlePath = "world/title.json";
    /// <summary>
    /// The picture itself comes from the tool's title command, not from this class; Title only
    /// names it as a texture.
    /// </summary>
    public const string TitleSprite = "sprites/GameName.png";

    /// <summary>
    /// A room with furniture along its 8 units but no entry piece, and with CanSpawn switched off.
    /// </summary>
    public static RoomBuilder EmptyRoom() =>
        new RoomBuilder("empty", "EmptyRoom") { CanSpawn = false }
            .Decor("plant", 1.2).Decor("radiator", 3.6).Decor("floor_lamp", 6.4)
            .End(8.0);

    /// <summary>
    /// Finish in this chain is RoomBuilder's own step, not the method below that builds the podium
    /// template.
    /// </summary>
    public static RoomBuilder FinishRoom() =>
        new RoomBuilder("finish", "FinishRoom") { CanBeLast = true }
            .Entry("table").Finish().End(3.0)
            .Decor("plant", 0.5);

    /// <summary>
    /// Regular rooms keep the order they are passed in. The empty and finish rooms are given as
    /// literal paths, so these strings must be kept in step with where those two rooms are stored.
    /// </summary>
    public static JsonObject World(IEnumerable<string> regular) => Obj(
        ("name", "World"),
        ("components", Arr(Obj(
            ("type", "WorldControl"),
            ("roomsTemplates", ArrOf(regular.Select(p => (JsonNode?)p))),
            ("randomRooms", PoolPath),
            ("emptyRoomTemplate", "rooms/empty.json"),
            ("finishRoomTemplate", "rooms/finish.json"),
            ("finishTemplate", FinishPath),
            ("titleTemplate", TitlePath),
            ("CheckpointTemplate", CheckpointPath)))));

    public static JsonObject Pool(IEnumerable<string> rooms) => Obj(
        ("type", "RandomRooms"),
        ("rooms", ArrOf(rooms.Select(p => (JsonNode?)p))));

    /// <summary>
    /// One wall and floor pair for each entry of Palette.Rooms, in the same order.
    /// </summary>
    public static JsonObject Colors() => Obj(
        ("type", "LevelColorData"),
        ("configColors", ArrOf(Palette.Rooms.Select(r => (JsonNode?)Obj(("wallColor", r.Wall), ("floorColor", r.Floor))))));

    /// <summary>
    /// Position is the part's centre and scale its full size, as the meshes are treated as one unit
    /// across. A part standing on the ground therefore needs y at half its height: the checkpoint's
    /// pole is 2.8 tall and sits at 1.4.
    /// </summary>
    private static JsonObject Part(string name, string mesh, double x, double y, double z, double w, double h, double d, string color,
        bool solid = false, double emissive = 0, JsonArray? rotation = null)
    {
        var comps = Arr(Furniture.Renderer(mesh, color, emissive));
        // Only the podium asks for this; the other parts are for show and stop nothing.
        if (solid) comps.Add(Obj(("type", "BoxCollider")));
        return Obj(("name", name), ("position", V3(x, y, z)), ("rotation", rotation), ("scale", V3(w, h, d)), ("components", comps));
    }

    /// <summary>A gold podium under a chequered gate; the column above the podium is the finish line.</summary>
    public static JsonObject Finish()
    {
        // Positive z lies further back. The podium is 1.1 deep and ends at 0.55, so a gate at 0.8
        // stands clear behind it.
        const double w = PodiumWidth, top = PodiumTop, gateZ = 0.8, gateH = 4.2;
        // Small offsets keep faces from coinciding, which would make them flicker. The trim's
        // centre at -0.56 puts it just outside the podium's front face at -0.55, and the cap,
        // 0.014 thick and centred on the top, shows 0.007 above it.
        var children = new JsonArray
        {
            Part("Podium", "Box", 0, top / 2, 0, w, top, 1.1, Palette.Gold, solid: true),
            Part("Trim", "Box", 0, top - 0.04, -0.56, w + 0.02, 0.08, 0.02, Palette.GoldDark),
            Part("Step", "Box", 0, 0.1, -0.62, w + 0.3, 0.2, 0.3, Palette.GoldDark),
            Part("Cap", "Box", 0, top, 0, w - 0.05, 0.014, 1.05, Palette.Cap, emissive: 0.15),
            Part("Post", "Box", -w / 2 - 0.1, gateH / 2, gateZ, 0.16, gateH, 0.16, Palette.White),
            Part("Post", "Box", w / 2 + 0.1, gateH / 2, gateZ, 0.16, gateH, 0.16, Palette.White),
        };
        // The chequered banner across the gate.
        const int cols = 8, rows = 2;
        // The posts' outer edges are at 1.08 either side, so the banner spans 2.16 and each check
        // is 0.27 wide. The same value is the check's height and the row spacing, so a wider
        // podium also makes a taller banner.
        var cw = (w + 0.36) / cols;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                children.Add(Part("Check", "Box", -(w + 0.36) / 2 + cw * (c + 0.5), gateH - 0.15 - r * cw, gateZ - 0.02, cw, cw, 0.04,
                    (r + c) % 2 == 0 ? Palette.Charcoal : Palette.White));
        children.Add(Part("Star", "Sphere", 0, gateH + 0.35, gateZ, 0.45, 0.45, 0.2, Palette.Gold, emissive: 0.6));
        // With playOnAwake off and a rate of 0 it emits nothing by itself. FinishTrigger below
        // refers to it by this name and carries the amount, 100.
        children.Add(Obj(("name", "Confetti"), ("position", V3(0, 2.2, -0.2)), ("components", Arr(Obj(
            ("type", "ParticleSystem"),
            ("playOnAwake", false), ("loop", false), ("duration", 1.0), ("rateOverTime", 0), ("maxParticles", 400),
            ("startLifetime", Arr(Num(1.6), Num(2.6))), ("startSpeed", Arr(Num(5), Num(9))), ("startSize", Arr(Num(0.07), Num(0.14))),
            ("startRotation", Arr(Num(0), Num(360))),
            ("startColor", "#ff5d73"), ("startColor2", "#ffd23f"),
            ("gravity", V3(0, -7, 0)), ("drag", 0.9),
            ("shape", "Cone"), ("shapeAngle", 35), ("shapeRadius", 0.4),
            ("simulationSpace", "World"), ("renderMode", "Cube"), ("randomSeed", 4242))))));
        // The trigger is 5.2 high and centred at 0.9 + 2.6 = 3.5, so it reaches from the podium's
        // top at 0.9 up to 6.1. Its width equals the podium's, so being beside the podium does not
        // count.
        return Obj(
            ("name", "Finish"),
            ("components", Arr(
                Obj(("type", "FinishTrigger"), ("confettis", Ref("Confetti")), ("confettisAmount", 100)),
                Obj(("type", "BoxCollider"), ("IsTrigger", true), ("Center", V3(0, top + 2.6, 0)), ("Size", V3(w, 5.2, 1.4))))),
            ("children", children));
    }

    /// <summary>A flag on a pole behind the bottle's line; "Use" runs the flag up and turns it green.</summary>
    public static JsonObject Checkpoint() => Obj(
        ("name", "Checkpoint"),
        ("components", Arr(
            Obj(("type", "Checkpoint"), ("thisAnimator", Ref("."))),
            Obj(("type", "Animator"), ("controller", CheckpointAnimPath)),
            Obj(("type", "BoxCollider"), ("IsTrigger", true), ("Center", V3(0, 4, 0)), ("Size", V3(0.3, 8, 1.2))))),
        ("children", Arr(
            Part("Base", "Cylinder", 0, 0.03, 0.8, 0.3, 0.06, 0.3, Palette.Charcoal),
            Part("Pole", "Cylinder", 0, 1.4, 0.8, 0.05, 2.8, 0.05, Palette.Steel),
            Part("Knob", "Sphere", 0, 2.83, 0.8, 0.1, 0.1, 0.1, Palette.Gold, emissive: 0.4),
            Part("Flag", "Box", 0.28, 1.0, 0.8, 0.5, 0.32, 0.03, "#c9ced6"))));

    /// <summary>
    /// Each key is a time followed by the values. The Use trigger leaves Idle for the 0.6 s Use
    /// clip, which overshoots to 2.62 before settling at 2.55, then passes to Used, which holds
    /// that height and the green. No transition leads out of Used. Use must end on Used's values,
    /// or the flag would jump.
    /// </summary>
    public static JsonObject CheckpointAnimation()
    {
        // Time 0, then the flag's resting position, the same as the Flag part in Checkpoint. A
        // JsonNode can have only one parent, so this array goes into the tree once and the Use
        // clip spells out its own equal first key; change them together.
        var lowered = Arr(Num(0), Num(0.28), Num(1.0), Num(0.8));
        return Obj(
            ("type", "AnimatorController"),
            ("defaultState", "Idle"),
            ("states", Arr(
                Obj(("name", "Idle"), ("clip", Obj(("length", 0.1), ("curves", Arr(
                    Obj(("path", "Flag"), ("property", "position"), ("keys", Arr(lowered))),
                    Obj(("path", "Flag"), ("property", "color"), ("keys", Arr(Arr(Num(0), Num(0.79), Num(0.81), Num(0.84), Num(1)))))))))),
                Obj(("name", "Use"), ("next", "Used"), ("clip", Obj(("length", 0.6), ("curves", Arr(
                    Obj(("path", "Flag"), ("property", "position"), ("keys", Arr(
                        Arr(Num(0), Num(0.28), Num(1.0), Num(0.8)),
                        Arr(Num(0.45), Num(0.28), Num(2.62), Num(0.8)),
                        Arr(Num(0.6), Num(0.28), Num(2.55), Num(0.8))))),
                    Obj(("path", "Flag"), ("property", "scale"), ("keys", Arr(
                        Arr(Num(0), Num(0.5), Num(0.32), Num(0.03)),
                        Arr(Num(0.3), Num(0.62), Num(0.4), Num(0.03)),
                        Arr(Num(0.6), Num(0.5), Num(0.32), Num(0.03))))),
                    Obj(("path", "Flag"), ("property", "color"), ("keys", Arr(
                        Arr(Num(0), Num(0.79), Num(0.81), Num(0.84), Num(1)),
                        Arr(Num(0.3), Num(0.36), Num(0.85), Num(0.42), Num(1))))),
                    Obj(("path", "Knob"), ("property", "scale"), ("keys", Arr(
                        Arr(Num(0), Num(0.1)), Arr(Num(0.25), Num(0.2)), Arr(Num(0.6), Num(0.1)))))))))),
                Obj(("name", "Used"), ("clip", Obj(("length", 0.1), ("curves", Arr(
                    Obj(("path", "Flag"), ("property", "position"), ("keys", Arr(Arr(Num(0), Num(0.28), Num(2.55), Num(0.8))))),
                    Obj(("path", "Flag"), ("property", "color"), ("keys", Arr(Arr(Num(0), Num(0.36), Num(0.85), Num(0.42), Num(1)))))))))))),
            ("transitions", Arr(Obj(("from", "Idle"), ("trigger", "Use"), ("to", "Use")))));
    }

    /// <summary>The title picture on a quad above the start; its tween pops it away when play begins.</summary>
    public static JsonObject Title() => Obj(
        ("name", "GameTitle"),
        ("position", V3(0, 3.7, -0.4)),
        ("components", Arr(Obj(("type", "GameTitle"), ("thisAnimation", Ref("Sprite")), ("titleRenderer", Ref("Sprite"))))),
        ("children", Arr(Obj(
            ("name", "Sprite"),
            ("scale", V3(3.6, 3.6 * 360 / 1024.0, 1)),
            ("components", Arr(
                // Just below full alpha, so the picture's transparent edge is blended.
                Obj(("type", "MeshRenderer"), ("mesh", "Quad"), ("color", "#fffffffc"), ("texture", TitleSprite), ("emissive", "#505050")),
                Obj(("type", "TweenAnimation"), ("animationType", "Scale"), ("endValueV3", V3(0, 0, 1)), ("duration", 0.35),
                    ("easeType", "InBack"), ("autoPlay", false), ("autoKill", false))))))));
}
