/*
 * Describes the furniture as boxes, cylinders and other primitives, and turns each piece into a
 * JSON template. The static constructor of the catalogue calls one builder per piece or family of
 * pieces; each builder registers a Furniture through Add and then fills its Parts and Tops.
 * ToTemplate later reads those lists to emit renderers, colliders and landing caps, while
 * CollisionBoxes reads the same lists to give the x and y ranges the bottle can hit, so the two
 * must agree. Fronts face negative z and backs positive z, and the bottle travels along z = 0,
 * which is why tall backs and ornaments sit at positive z without being solid.
 */
using System.Text.Json.Nodes;
using static Upright.Tools.LevelTool.Content.Json;

namespace Upright.Tools.LevelTool.Content;

/// <summary>One primitive of a piece of furniture, in the piece's own space (root on the floor, centred on x and z).</summary>
internal sealed record Part(string Name, string Mesh, double X, double Y, double Z, double W, double H, double D, string Color)
{
    /// <summary>The part is also a collider (a cupboard's body, a lamp's pole).</summary>
    public bool Solid { get; init; }
    /// <summary>
    /// Factor applied to the part's own colour for its glow; at zero or below no emissive value is
    /// written.
    /// </summary>
    public double Emissive { get; init; }
    /// <summary>
    /// Rotations are in degrees, and CollisionBoxes does not take them into account.
    /// </summary>
    public double RotX { get; init; }
    public double RotZ { get; init; }
    public double RotY { get; init; }
}

/// <summary>What a piece is made of where the bottle touches it; the touch sounds like it.</summary>
internal enum SurfaceKind { Wood, Glass, Fabric, Metal }

/// <summary>A top the bottle can land on: its height and x range in the piece's space.</summary>
internal sealed record Surface(double Top, double MinX, double MaxX, double Depth = 0.9, bool OwnCollider = true)
{
    public double Width => MaxX - MinX;
    public double CenterX => (MinX + MaxX) / 2;
}

/// <summary>
/// A piece of furniture: primitives, the tops it offers for landing (each with an invisible collider a little
/// thicker than the board, so a fast fall cannot pass through it, and a light cap that tells the player "land here"),
/// and how far it reaches along x. Written to Resources/furniture/&lt;Id&gt;.json.
/// </summary>
internal sealed class Furniture
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public List<Part> Parts { get; } = [];
    /// <summary>
    /// Order matters: the first top is Main, and with more than one top the order also numbers the
    /// node names.
    /// </summary>
    public List<Surface> Tops { get; } = [];

    /// <summary>Half the piece's x extent (for spacing and for the wall decor).</summary>
    public double HalfWidth { get; init; }

    /// <summary>The highest point (obstacles the bottle must clear).</summary>
    public double Height { get; init; }

    /// <summary>Wall shelves hang at the height they are placed at: their root is the top of the board.</summary>
    public bool Hanging { get; init; }

    /// <summary>Decor stands behind the bottle's line and has no colliders.</summary>
    public bool Decor { get; init; }

    /// <summary>
    /// Throws when the piece has no tops, as with the lamps, the plant and the radiator, so check
    /// Tops before asking for it.
    /// </summary>
    public Surface Main => Tops[0];

    /// <summary>
    /// Wood when a builder leaves it unset, because that is the enum's first value.
    /// </summary>
    public SurfaceKind Kind { get; init; }

    /// <summary>The sound group a landing on it makes.</summary>
    public string LandSound => Kind switch
    {
        SurfaceKind.Glass => "glass_clink",
        SurfaceKind.Fabric => "fabric_thud",
        SurfaceKind.Metal => "metal_clang",
        _ => "wood_knock",
    };

    /// <summary>Props build their own tree (bodies, movers, triggers); plain furniture is parts and tops.</summary>
    public Func<Furniture, JsonObject>? Custom { get; init; }

    /// <summary>What the bottle bumps into, as x and y ranges in the piece's space (z is ignored: all stand on the bottle's line).</summary>
    public IEnumerable<(double MinX, double MaxX, double MinY, double MaxY)> CollisionBoxes()
    {
        // Custom plays no part here: a prop with its own tree is still judged by its Parts and
        // Tops.
        if (Decor) yield break;
        // A solid part counts only if its centre lies within 0.5 of the bottle's line. Its box is
        // the unrotated width and height whatever the mesh, so the crate's body gives x -0.4 to
        // 0.4 and y 0 to 0.8.
        foreach (var p in Parts)
            if (p.Solid && Math.Abs(p.Z) < 0.5) yield return (p.X - p.W / 2, p.X + p.W / 2, p.Y - p.H / 2, p.Y + p.H / 2);
        // The 0.3 repeats the thickness of the landing collider in ToTemplate; change both
        // together. A table with its top at 0.85 gives a band from 0.55 to 0.85, and the space
        // under it stays free. Tops without their own collider are skipped because a solid part
        // already covers them.
        foreach (var t in Tops)
            if (t.OwnCollider) yield return (t.MinX, t.MaxX, t.Top - 0.3, t.Top);
    }

    /// <summary>
    /// The id is the file name too, so two pieces sharing one would overwrite each other's
    /// template.
    /// </summary>
    public string Path => $"furniture/{Id}.json";

    public JsonObject ToTemplate()
    {
        // A custom builder replaces the whole tree; nothing from Parts or Tops is added to what it
        // returns.
        if (Custom != null) return Custom(this);
        var children = new JsonArray();
        foreach (var p in Parts) children.Add(PartNode(p));
        for (var i = 0; i < Tops.Count; i++)
        {
            var t = Tops[i];
            // A single top keeps the plain name; the sofa's three become "Landing (1)" to "Landing
            // (3)", the seat being the first.
            var suffix = Tops.Count > 1 ? $" ({i + 1})" : "";
            const double thick = 0.3;
            // The box is centred half its thickness below the top, so its upper face lies exactly
            // at Top: for 0.85 the centre is at 0.7. Without a collider of its own, the top relies
            // on a solid part that reaches the same height.
            if (t.OwnCollider)
                children.Add(Obj(
                ("name", "Landing" + suffix),
                ("position", V3(t.CenterX, t.Top - thick / 2, 0)),
                ("scale", V3(t.Width, thick, t.Depth)),
                ("components", Arr(Obj(("type", "BoxCollider")), LandingSound()))));
            // The cap is drawn for each top, with or without a collider, and has none itself.
            // Centred on the top and 0.014 thick, it rises 0.007 above the surface, enough to be
            // seen. It is 0.05 smaller than the top in both directions, and the lower limit keeps
            // a very narrow top from getting a zero or negative scale.
            children.Add(Obj(
                ("name", "LandingCap" + suffix),
                ("position", V3(t.CenterX, t.Top, 0)),
                ("scale", V3(Math.Max(0.05, t.Width - 0.05), 0.014, Math.Max(0.05, t.Depth - 0.05))),
                ("components", Arr(Renderer("Box", Palette.Cap, 0.08)))));
        }
        return Obj(("name", Name), ("children", children));
    }

    /// <summary>
    /// Builds a new object on each call, because a JSON node can have only one parent and a shared
    /// one would throw when added a second time.
    /// </summary>
    public JsonObject LandingSound() => Obj(("type", "ColliderSound"), ("soundOnCollide", LandSound));

    internal JsonObject PartNode(Part p)
    {
        var comps = new JsonArray { Renderer(p.Mesh, p.Color, p.Emissive) };
        // A solid part gets a box collider whatever its mesh, so round parts collide as boxes. The
        // sound goes with it, so hitting a side sounds like landing on the top.
        if (p.Solid) { comps.Add(Obj(("type", "BoxCollider"))); comps.Add(LandingSound()); }
        // Null when nothing is turned, and Obj then leaves the rotation member out of the file.
        JsonNode? rot = p.RotX != 0 || p.RotZ != 0 || p.RotY != 0 ? V3(p.RotX, p.RotY, p.RotZ) : null;
        return Obj(("name", p.Name), ("position", V3(p.X, p.Y, p.Z)), ("rotation", rot), ("scale", V3(p.W, p.H, p.D)), ("components", comps));
    }

    public static JsonObject Renderer(string mesh, string color, double emissive = 0)
    {
        var o = Obj(("type", "MeshRenderer"), ("mesh", mesh), ("color", color));
        if (emissive > 0) o["emissive"] = Palette.Scale(color, emissive);
        return o;
    }
}

/// <summary>The furniture the rooms are furnished with, all from primitives.</summary>
internal static class FurnitureCatalogue
{
    /// <summary>
    /// Both collections are created before the static constructor's body runs, so the builders can
    /// add to them straight away.
    /// </summary>
    public static readonly List<Furniture> All = [];
    private static readonly Dictionary<string, Furniture> byId = [];

    /// <summary>
    /// An unknown id throws with the id in the message, so a misspelt name in a room fails at once
    /// instead of leaving a gap.
    /// </summary>
    public static Furniture Get(string id) => byId.TryGetValue(id, out var f) ? f : throw new KeyNotFoundException($"no furniture '{id}'");

    /// <summary>
    /// Runs once, just before the catalogue is first used, so readers of All and Get find it
    /// filled. An exception in any builder surfaces as a type initialisation error at that first
    /// use.
    /// </summary>
    static FurnitureCatalogue()
    {
        Table("table", "Table", 1.6, 0.85, 1.0, Palette.Oak, Palette.OakDark);
        Table("table_long", "LongTable", 2.8, 0.85, 1.0, Palette.Walnut, Palette.WalnutDark, legsInset: 0.2, middleLegs: true);
        Table("side_table", "SideTable", 0.9, 0.65, 0.8, Palette.Cream, Palette.Oak);
        Table("coffee_table", "CoffeeTable", 1.4, 0.45, 0.8, Palette.Glass, Palette.WalnutDark, legH: 0.05, kind: SurfaceKind.Glass);
        Desk();
        Stool("stool", "Stool", 0.72, 0.55, Palette.Mustard);
        Stool("bar_stool", "BarStool", 0.6, 0.95, Palette.Terracotta);
        Chair();
        Block("cupboard", "Cupboard", 1.2, 1.8, 0.9, Palette.Sage, doors: 2, Palette.SageDark);
        Block("wardrobe", "Wardrobe", 1.4, 2.3, 0.95, Palette.Cream, doors: 2, Palette.Oak);
        Block("fridge", "Fridge", 0.8, 1.85, 0.9, Palette.White, doors: 1, Palette.Steel, fridge: true);
        Block("washer", "WashingMachine", 0.75, 0.9, 0.85, Palette.White, doors: 0, Palette.Steel, porthole: true);
        Block("dresser", "Dresser", 1.5, 1.05, 0.8, Palette.Terracotta, doors: 0, Palette.Cream, drawers: 3);
        Bookshelf();
        Sofa();
        Armchair();
        Box("box", "CardboardBox", 0.6, Palette.Cardboard, Palette.Tape);
        Box("box_big", "BigBox", 0.9, Palette.Cardboard, Palette.Tape);
        Crate();
        BoxStack();
        Counter();
        Piano();
        Bed();
        TvStand();
        Ottoman();
        WallShelf("wall_shelf", "WallShelf", 1.2);
        WallShelf("wall_shelf_long", "LongWallShelf", 2.0);
        Books();
        FloorLamp("floor_lamp", "FloorLamp", decor: true);
        FloorLamp("standing_lamp", "StandingLamp", decor: false);
        Plant();
        Radiator();
        // Props register last, through the same Add, and so can be looked up by id like the rest.
        PropPieces.AddAll(Add);
    }

    /// <summary>
    /// Registers the piece before its parts exist and hands it back so the builder can go on
    /// filling the same object. A repeated id would leave two entries in All, while the lookup
    /// would know only the later one.
    /// </summary>
    private static Furniture Add(Furniture f)
    {
        All.Add(f);
        byId[f.Id] = f;
        return f;
    }

    /// <summary>
    /// Nothing but the landing collider is solid here, so the bottle can pass between and through
    /// the legs. Despite its name, legH is the thickness of a leg; its height follows from the
    /// table top.
    /// </summary>
    private static void Table(string id, string name, double w, double top, double d, string topColor, string legColor,
        double legsInset = 0.1, double legH = -1, bool middleLegs = false, SurfaceKind kind = SurfaceKind.Wood)
    {
        var f = Add(new Furniture { Id = id, Name = name, HalfWidth = w / 2, Height = top, Kind = kind });
        const double board = 0.06;
        f.Parts.Add(new Part("Top", "Box", 0, top - board / 2, 0, w, board, d, topColor));
        // Legs end at the underside of the board: 0.85 less 0.06 gives 0.79, and the centre goes
        // at half of that.
        var legTop = top - board;
        var lx = w / 2 - legsInset;
        var lz = d / 2 - 0.08;
        // With middle legs the long table has 2.8 / 2 - 0.2 = 1.2, so pairs stand at x -1.2, 0 and
        // 1.2, six legs in total.
        var xs = middleLegs ? new[] { -lx, 0, lx } : new[] { -lx, lx };
        // Zero or a negative value, such as the default -1, means the usual 0.07.
        var leg = legH > 0 ? legH : 0.07;
        foreach (var x in xs)
            foreach (var z in new[] { -lz, lz })
                f.Parts.Add(new Part("Leg", "Box", x, legTop / 2, z, leg, legTop, leg, legColor));
        // A single rail on the back pair of legs, running between the centres of the outer legs.
        f.Parts.Add(new Part("Apron", "Box", 0, legTop - 0.05, lz, w - 2 * legsInset, 0.08, 0.03, legColor));
        f.Tops.Add(new Surface(top, -w / 2, w / 2, d));
    }

    private static void Desk()
    {
        const double w = 1.8, top = 0.8, d = 0.8;
        // Height is the worktop, not the monitor, since the monitor is not solid and stands behind
        // the bottle's line.
        var f = Add(new Furniture { Id = "desk", Name = "Desk", HalfWidth = w / 2, Height = top });
        f.Parts.Add(new Part("Top", "Box", 0, top - 0.03, 0, w, 0.06, d, Palette.Oak));
        f.Parts.Add(new Part("Drawers", "Box", w / 2 - 0.3, (top - 0.06) / 2, 0, 0.55, top - 0.06, d - 0.06, Palette.Cream));
        // Handles sit at y 0.15, 0.37 and 0.59, inside the 0.74 height of the drawer block.
        for (var i = 0; i < 3; i++)
            f.Parts.Add(new Part("Handle", "Box", w / 2 - 0.3, 0.15 + i * 0.22, -d / 2 + 0.02, 0.16, 0.03, 0.03, Palette.Steel));
        // Legs are needed only on the left, as the drawer block reaches the floor on the right.
        f.Parts.Add(new Part("Leg", "Box", -w / 2 + 0.06, (top - 0.06) / 2, -d / 2 + 0.06, 0.06, top - 0.06, 0.06, Palette.OakDark));
        f.Parts.Add(new Part("Leg", "Box", -w / 2 + 0.06, (top - 0.06) / 2, d / 2 - 0.06, 0.06, top - 0.06, 0.06, Palette.OakDark));
        f.Parts.Add(new Part("Monitor", "Box", -0.2, top + 0.3, 0.3, 0.6, 0.38, 0.04, Palette.Charcoal));
        // The screen's front is at z 0.27 and the monitor's at 0.28, so the picture shows in front
        // of its case.
        f.Parts.Add(new Part("Screen", "Box", -0.2, top + 0.3, 0.275, 0.54, 0.32, 0.01, Palette.ScreenBlue) { Emissive = 0.6 });
        f.Parts.Add(new Part("Stand", "Box", -0.2, top + 0.06, 0.32, 0.06, 0.12, 0.04, Palette.Charcoal));
        f.Tops.Add(new Surface(top, -w / 2, w / 2, d));
    }

    private static void Stool(string id, string name, double w, double top, string seat)
    {
        var f = Add(new Furniture { Id = id, Name = name, HalfWidth = w / 2, Height = top });
        f.Parts.Add(new Part("Seat", "Cylinder", 0, top - 0.04, 0, w, 0.08, w, seat));
        // Corner offsets, drawn in by another fifth below so the legs stay under the round seat: a
        // 0.72 stool gives 0.26 and then 0.208.
        var r = w / 2 - 0.1;
        foreach (var (x, z) in new[] { (-r, -r), (r, -r), (-r, r), (r, r) })
            f.Parts.Add(new Part("Leg", "Cylinder", x * 0.8, (top - 0.08) / 2, z * 0.8, 0.05, top - 0.08, 0.05, Palette.WalnutDark));
        f.Parts.Add(new Part("Ring", "Box", 0, (top - 0.08) * 0.35, 0, w * 0.7, 0.03, 0.03, Palette.WalnutDark));
        // The seat is round, so the landing range stops 0.04 short of each side: a 0.72 wide stool
        // takes landings from -0.32 to 0.32.
        f.Tops.Add(new Surface(top, -w / 2 + 0.04, w / 2 - 0.04, w - 0.08));
    }

    private static void Chair()
    {
        const double w = 0.8, top = 0.5;
        // Height is the seat, as the backrest does not have to be cleared.
        var f = Add(new Furniture { Id = "chair", Name = "Chair", HalfWidth = w / 2, Height = top });
        f.Parts.Add(new Part("Seat", "Box", 0, top - 0.04, 0, w, 0.08, w, Palette.Navy));
        foreach (var (x, z) in new[] { (-0.34, -0.34), (0.34, -0.34), (-0.34, 0.34), (0.34, 0.34) })
            f.Parts.Add(new Part("Leg", "Box", x, (top - 0.08) / 2, z, 0.05, top - 0.08, 0.05, Palette.OakDark));
        // The back stands behind the bottle's line, so it never blocks a jump.
        f.Parts.Add(new Part("Back", "Box", 0, top + 0.4, 0.37, w, 0.7, 0.06, Palette.Navy));
        f.Parts.Add(new Part("Post", "Box", -0.34, top + 0.35, 0.37, 0.05, 0.7, 0.05, Palette.OakDark));
        f.Parts.Add(new Part("Post", "Box", 0.34, top + 0.35, 0.37, 0.05, 0.7, 0.05, Palette.OakDark));
        // Depth 0.7 ends the landing box at z 0.35, close to the front of the backrest, instead of
        // at the seat's edge at 0.4.
        f.Tops.Add(new Surface(top, -w / 2, w / 2, 0.7));
    }

    private static void Block(string id, string name, double w, double h, double d, string body, int doors, string trim,
        bool fridge = false, bool porthole = false, int drawers = 0)
    {
        // The fridge and the washing machine, known by its porthole, sound of metal; other blocks
        // sound of wood.
        var f = Add(new Furniture { Id = id, Name = name, HalfWidth = w / 2, Height = h, Kind = fridge || porthole ? SurfaceKind.Metal : SurfaceKind.Wood });
        // The solid body reaches exactly to h, so it carries the landing itself and the top below
        // is added without a collider of its own.
        f.Parts.Add(new Part("Body", "Box", 0, h / 2, 0, w, h, d, body) { Solid = true });
        f.Parts.Add(new Part("Plinth", "Box", 0, 0.04, -d / 2 + 0.02, w - 0.04, 0.08, 0.02, trim));
        // Two doors share one upright gap in the middle, with a knob 0.08 to either side of it.
        // The trim sits just in front of the body's face so that it is not hidden inside it.
        if (doors == 2)
        {
            f.Parts.Add(new Part("Gap", "Box", 0, h / 2, -d / 2 - 0.005, 0.015, h - 0.2, 0.01, trim));
            f.Parts.Add(new Part("Knob", "Sphere", -0.08, h * 0.52, -d / 2 - 0.02, 0.05, 0.05, 0.05, trim));
            f.Parts.Add(new Part("Knob", "Sphere", 0.08, h * 0.52, -d / 2 - 0.02, 0.05, 0.05, 0.05, trim));
        }
        if (doors == 1)
        {
            // The gap of a single-door block runs across. On the fridge it lies at 1.85 * 0.66 =
            // 1.22, between the lower handle, centred at 0.74, and the upper one at 1.48.
            f.Parts.Add(new Part("Gap", "Box", 0, fridge ? h * 0.66 : h / 2, -d / 2 - 0.005, w - 0.04, 0.015, 0.01, trim));
            f.Parts.Add(new Part("Handle", "Box", w / 2 - 0.1, h * 0.8, -d / 2 - 0.03, 0.03, 0.3, 0.03, trim));
            f.Parts.Add(new Part("Handle", "Box", w / 2 - 0.1, h * 0.4, -d / 2 - 0.03, 0.03, 0.4, 0.03, trim));
        }
        if (porthole)
        {
            // Cylinders stand on y: a quarter turn about x sets the door's discs on the front face.
            f.Parts.Add(new Part("Ring", "Cylinder", 0, h * 0.45, -d / 2 - 0.01, 0.48, 0.02, 0.48, trim) { RotX = 90 });
            f.Parts.Add(new Part("Glass", "Cylinder", 0, h * 0.45, -d / 2 - 0.02, 0.36, 0.02, 0.36, Palette.ScreenBlue) { RotX = 90 });
            f.Parts.Add(new Part("Panel", "Box", 0, h - 0.08, -d / 2 - 0.005, w - 0.04, 0.1, 0.01, Palette.Charcoal));
        }
        // Fronts share the height less 0.2, with 0.04 left between neighbours. For the dresser the
        // step is 0.85 / 3 = 0.283, so the fronts are 0.243 high with centres at 0.3, 0.583 and
        // 0.867. With no drawers the loop does not run, and the division by their number is not
        // reached.
        for (var i = 0; i < drawers; i++)
        {
            var y = 0.18 + i * (h - 0.2) / drawers;
            f.Parts.Add(new Part("Drawer", "Box", 0, y + 0.12, -d / 2 - 0.005, w - 0.08, (h - 0.2) / drawers - 0.04, 0.01, trim));
            f.Parts.Add(new Part("Handle", "Box", 0, y + 0.12, -d / 2 - 0.02, 0.2, 0.03, 0.03, Palette.Steel));
        }
        f.Tops.Add(new Surface(h, -w / 2, w / 2, d, OwnCollider: false));
    }

    // Open shelves would catch the bottle's side; the bottle only lands on the top.
    private static void Bookshelf()
    {
        const double w = 1.0, h = 1.9, d = 0.5;
        var f = Add(new Furniture { Id = "bookshelf", Name = "Bookshelf", HalfWidth = w / 2, Height = h });
        f.Parts.Add(new Part("Back", "Box", 0, h / 2, d / 2 - 0.02, w, h, 0.04, Palette.WalnutDark));
        // The solid sides stop the bottle from flying into the shelves; the back, the shelves and
        // the books have no colliders.
        f.Parts.Add(new Part("Side", "Box", -w / 2 + 0.03, h / 2, 0, 0.06, h, d, Palette.Walnut) { Solid = true });
        f.Parts.Add(new Part("Side", "Box", w / 2 - 0.03, h / 2, 0, 0.06, h, d, Palette.Walnut) { Solid = true });
        f.Parts.Add(new Part("Top", "Box", 0, h - 0.03, 0, w, 0.06, d, Palette.Walnut) { Solid = true });
        string[] bookColors = [Palette.Terracotta, Palette.Navy, Palette.Mustard, Palette.Sage, Palette.Plum, Palette.Cream];
        // Shelf boards lie at 0.05, 0.5, 0.95 and 1.4; the topmost is left without books.
        for (var s = 0; s < 4; s++)
        {
            var y = 0.05 + s * 0.45;
            f.Parts.Add(new Part("Shelf", "Box", 0, y, 0, w - 0.1, 0.04, d - 0.04, Palette.Walnut));
            if (s == 3) break;
            // Books in three runs a shelf: a row of spines reads the same and costs a third of the objects.
            var x = -w / 2 + 0.08;
            for (var run = 0; run < 3; run++)
            {
                // Running number of the book group, 0 to 8. Size and colour come from it by
                // arithmetic, not by chance, so each run produces the same file and a check does
                // not report false differences.
                var k = s * 3 + run;
                // Widths come to 0.2, 0.25 and 0.3 along each shelf. With two gaps of 0.03 they
                // run from -0.42 to 0.39, short of the side's inner face at 0.44.
                var bw = 0.2 + 0.05 * ((k * 7) % 3);
                // Heights come to 0.26, 0.34 and 0.3, which fit the 0.41 of clear space between
                // two boards.
                var bh = 0.26 + 0.04 * ((k * 5) % 3);
                f.Parts.Add(new Part("Books", "Box", x + bw / 2, y + 0.02 + bh / 2, 0.02, bw, bh, d - 0.14, bookColors[k % bookColors.Length]));
                x += bw + 0.03;
            }
        }
        // The board is only 0.06 thick, so the top keeps its own collider as well, from 1.6 to
        // 1.9.
        f.Tops.Add(new Surface(h, -w / 2, w / 2, d));
    }

    private static void Sofa()
    {
        const double w = 2.3, seat = 0.5, arm = 0.75, armW = 0.25, d = 0.95;
        // Height is the arms, the highest thing to hop over; the back rises to 1.1 but is not
        // solid.
        var f = Add(new Furniture { Id = "sofa", Name = "Sofa", Kind = SurfaceKind.Fabric, HalfWidth = w / 2, Height = arm });
        f.Parts.Add(new Part("Base", "Box", 0, 0.22, 0, w, 0.3, d, Palette.Plum));
        f.Parts.Add(new Part("Cushion", "Box", -0.45, seat - 0.1, -0.05, 0.88, 0.2, d - 0.2, Palette.PlumLight));
        f.Parts.Add(new Part("Cushion", "Box", 0.45, seat - 0.1, -0.05, 0.88, 0.2, d - 0.2, Palette.PlumLight));
        f.Parts.Add(new Part("Back", "Box", 0, 0.75, 0.38, w, 0.7, 0.22, Palette.Plum));
        f.Parts.Add(new Part("Arm", "Box", -w / 2 + armW / 2, arm / 2, 0, armW, arm, d, Palette.Plum));
        f.Parts.Add(new Part("Arm", "Box", w / 2 - armW / 2, arm / 2, 0, armW, arm, d, Palette.Plum));
        f.Parts.Add(new Part("Foot", "Box", -w / 2 + 0.1, 0.035, -d / 2 + 0.1, 0.08, 0.07, 0.08, Palette.WalnutDark));
        f.Parts.Add(new Part("Foot", "Box", w / 2 - 0.1, 0.035, -d / 2 + 0.1, 0.08, 0.07, 0.08, Palette.WalnutDark));
        // The seat must stay first, as Main is the first top. It runs between the inner faces of
        // the arms, from -0.9 to 0.9.
        f.Tops.Add(new Surface(seat, -w / 2 + armW, w / 2 - armW, d - 0.2));
        // The arms are obstacles the bottle hops over; their narrow tops take a landing too.
        f.Tops.Add(new Surface(arm, -w / 2, -w / 2 + armW, d));
        f.Tops.Add(new Surface(arm, w / 2 - armW, w / 2, d));
    }

    private static void Armchair()
    {
        const double w = 1.1, seat = 0.5, arm = 0.7, armW = 0.18, d = 0.9;
        // As with the sofa, Height is the arms and leaves out the back.
        var f = Add(new Furniture { Id = "armchair", Name = "Armchair", Kind = SurfaceKind.Fabric, HalfWidth = w / 2, Height = arm });
        f.Parts.Add(new Part("Base", "Box", 0, 0.22, 0, w, 0.3, d, Palette.Teal));
        f.Parts.Add(new Part("Cushion", "Box", 0, seat - 0.1, -0.05, w - 2 * armW, 0.2, d - 0.2, Palette.TealLight));
        f.Parts.Add(new Part("Back", "Box", 0, 0.75, 0.36, w, 0.7, 0.2, Palette.Teal));
        f.Parts.Add(new Part("Arm", "Box", -w / 2 + armW / 2, arm / 2, 0, armW, arm, d, Palette.Teal));
        f.Parts.Add(new Part("Arm", "Box", w / 2 - armW / 2, arm / 2, 0, armW, arm, d, Palette.Teal));
        // Seat first, then the arms, in the same order as the sofa: the seat spans -0.37 to 0.37
        // and each arm adds a strip 0.18 wide.
        f.Tops.Add(new Surface(seat, -w / 2 + armW, w / 2 - armW, d - 0.2));
        f.Tops.Add(new Surface(arm, -w / 2, -w / 2 + armW, d));
        f.Tops.Add(new Surface(arm, w / 2 - armW, w / 2, d));
    }

    private static void Box(string id, string name, double s, string color, string tape)
    {
        var f = Add(new Furniture { Id = id, Name = name, HalfWidth = s / 2, Height = s });
        // A cube standing on the floor; its collider ends at height s, so the top needs none of
        // its own.
        f.Parts.Add(new Part("Body", "Box", 0, s / 2, 0, s, s, s, color) { Solid = true });
        // The strip stands 0.009 out from the front face, as it would be invisible if it were
        // flush.
        f.Parts.Add(new Part("Tape", "Box", 0, s / 2, -s / 2 - 0.004, 0.12, s, 0.01, tape));
        f.Tops.Add(new Surface(s, -s / 2, s / 2, s, OwnCollider: false));
    }

    private static void BoxStack()
    {
        // Spacing follows the lower box, 0.9 wide; the height is 0.9 plus the upper box's 0.6.
        var f = Add(new Furniture { Id = "box_stack", Name = "BoxStack", HalfWidth = 0.45, Height = 1.5 });
        f.Parts.Add(new Part("Lower", "Box", 0, 0.45, 0, 0.9, 0.9, 0.9, Palette.Cardboard) { Solid = true });
        f.Parts.Add(new Part("Tape", "Box", 0, 0.45, -0.455, 0.14, 0.9, 0.01, Palette.Tape));
        f.Parts.Add(new Part("Upper", "Box", 0.05, 1.2, 0, 0.6, 0.6, 0.6, Palette.CardboardLight) { Solid = true, RotY = 8 });
        // Only the upper box is offered for landing. It spans -0.25 to 0.35 before its turn of 8
        // degrees, and the range is drawn in by 0.03 on both sides to stay on it.
        f.Tops.Add(new Surface(1.5, -0.22, 0.32, 0.55, OwnCollider: false));
    }

    private static void Crate()
    {
        const double s = 0.8;
        var f = Add(new Furniture { Id = "crate", Name = "Crate", HalfWidth = s / 2, Height = s });
        f.Parts.Add(new Part("Body", "Box", 0, s / 2, 0, s, s, s, Palette.Pine) { Solid = true });
        foreach (var y in new[] { 0.12, 0.4, 0.68 })
            f.Parts.Add(new Part("Slat", "Box", 0, y, -s / 2 - 0.01, s, 0.12, 0.02, Palette.PineDark));
        // The brace is 0.96 long; turned by 45 degrees it covers about 0.75 in x and y, so it
        // stays within the 0.8 face. It lies further forward than the slats in order to cross over
        // them.
        f.Parts.Add(new Part("Brace", "Box", 0, s / 2, -s / 2 - 0.025, 0.1, s * 1.2, 0.02, Palette.PineDark) { RotZ = 45 });
        f.Tops.Add(new Surface(s, -s / 2, s / 2, s, OwnCollider: false));
    }

    private static void Counter()
    {
        const double w = 2.4, h = 0.95, d = 0.7;
        var f = Add(new Furniture { Id = "counter", Name = "KitchenCounter", HalfWidth = w / 2, Height = h });
        // The solid cabinet ends at 0.9, under the worktop, so the landing top below keeps its own
        // collider to carry the bottle at 0.95.
        f.Parts.Add(new Part("Cabinet", "Box", 0, (h - 0.05) / 2, 0, w - 0.04, h - 0.05, d - 0.05, Palette.Sage) { Solid = true });
        f.Parts.Add(new Part("Worktop", "Box", 0, h - 0.025, 0, w, 0.05, d, Palette.Stone));
        for (var i = 0; i < 4; i++)
        {
            // Centres of four equal doors: 0.3 in from the left end, then steps of 0.6, giving
            // -0.9, -0.3, 0.3 and 0.9.
            var x = -w / 2 + w / 8 + i * w / 4;
            f.Parts.Add(new Part("Door", "Box", x, 0.45, -d / 2 + 0.02, w / 4 - 0.05, 0.7, 0.01, Palette.SageDark));
            f.Parts.Add(new Part("Handle", "Box", x, 0.75, -d / 2 + 0.005, 0.14, 0.025, 0.025, Palette.Steel));
        }
        // The tap and kettle stand towards the back without colliders, and Height does not count
        // them.
        f.Parts.Add(new Part("Tap", "Cylinder", 0.5, h + 0.15, 0.25, 0.04, 0.3, 0.04, Palette.Steel));
        f.Parts.Add(new Part("Kettle", "Cylinder", -0.7, h + 0.12, 0.2, 0.18, 0.24, 0.18, Palette.Terracotta));
        f.Tops.Add(new Surface(h, -w / 2, w / 2, d));
    }

    private static void Piano()
    {
        const double w = 1.5, h = 1.25, d = 0.6;
        var f = Add(new Furniture { Id = "piano", Name = "Piano", HalfWidth = w / 2, Height = h });
        // The case runs from 0.2 to 1.25, so its collider ends exactly at the landing height; the
        // lid on it is only for show.
        f.Parts.Add(new Part("Case", "Box", 0, h / 2 + 0.1, 0.05, w, h - 0.2, d - 0.1, Palette.Charcoal) { Solid = true });
        f.Parts.Add(new Part("Lid", "Box", 0, h - 0.03, 0, w + 0.04, 0.06, d, Palette.Charcoal));
        f.Parts.Add(new Part("Keys", "Box", 0, 0.74, -d / 2 + 0.05, w - 0.2, 0.04, 0.2, Palette.White));
        f.Parts.Add(new Part("Feet", "Box", 0, 0.05, -0.1, w - 0.1, 0.1, d - 0.2, Palette.Charcoal));
        f.Tops.Add(new Surface(h, -w / 2, w / 2, d, OwnCollider: false));
    }

    private static void Bed()
    {
        const double w = 2.2, top = 0.55, d = 1.0, head = 1.1;
        // Height is the headboard at 1.1, twice the landing height of 0.55, because a flight over
        // the bed has to clear it.
        var f = Add(new Furniture { Id = "bed", Name = "Bed", Kind = SurfaceKind.Fabric, HalfWidth = w / 2, Height = head });
        f.Parts.Add(new Part("Frame", "Box", 0, 0.2, 0, w, 0.25, d, Palette.Oak));
        f.Parts.Add(new Part("Mattress", "Box", 0.05, 0.43, 0, w - 0.14, 0.22, d - 0.06, Palette.White));
        // The pillow lies against the headboard, the blanket runs from it to the open end.
        f.Parts.Add(new Part("Blanket", "Box", -0.25, 0.5, 0, w - 0.75, 0.1, d - 0.02, Palette.Mustard));
        // The pillow rises above the landing height but is not solid, so the bottle passes through
        // it.
        f.Parts.Add(new Part("Pillow", "Box", w / 2 - 0.35, 0.6, 0.1, 0.4, 0.12, 0.6, Palette.Cream));
        // The headboard at the far end is a wall to hop over or a narrow perch.
        f.Parts.Add(new Part("Headboard", "Box", w / 2 - 0.06, head / 2, 0, 0.12, head, d, Palette.OakDark) { Solid = true });
        // Ends at 0.98, the inner face of the headboard. The headboard is not listed as a top, so
        // it gets no landing cap.
        f.Tops.Add(new Surface(top, -w / 2, w / 2 - 0.12, d - 0.1));
    }

    private static void TvStand()
    {
        const double w = 1.6, h = 0.5, d = 0.5;
        // Height stops at the stand; the television is not solid.
        var f = Add(new Furniture { Id = "tv_stand", Name = "TvStand", HalfWidth = w / 2, Height = h });
        f.Parts.Add(new Part("Body", "Box", 0, h / 2, 0, w, h, d, Palette.WalnutDark) { Solid = true });
        f.Parts.Add(new Part("Opening", "Box", 0, h / 2, -d / 2 - 0.005, w - 0.2, h - 0.16, 0.01, Palette.Charcoal));
        // The set stands at the back of the top, behind the bottle's line.
        f.Parts.Add(new Part("Tv", "Box", 0, h + 0.42, 0.2, 1.2, 0.72, 0.05, Palette.Charcoal));
        f.Parts.Add(new Part("Picture", "Box", 0, h + 0.42, 0.172, 1.12, 0.64, 0.01, Palette.ScreenBlue) { Emissive = 0.5 });
        // Depth 0.32 ends the range at z 0.16, just in front of the set, whose front is at 0.175,
        // so the cap does not run into it.
        f.Tops.Add(new Surface(h, -w / 2, w / 2, 0.32, OwnCollider: false));
    }

    private static void Ottoman()
    {
        var f = Add(new Furniture { Id = "ottoman", Name = "Ottoman", Kind = SurfaceKind.Fabric, HalfWidth = 0.38, Height = 0.45 });
        f.Parts.Add(new Part("Body", "Cylinder", 0, 0.22, 0, 0.76, 0.44, 0.76, Palette.Terracotta) { Solid = true });
        f.Parts.Add(new Part("Band", "Cylinder", 0, 0.3, 0, 0.78, 0.05, 0.78, Palette.Cream));
        // The seat is round with a radius of 0.38, so the landing range stops at 0.32 to keep
        // clear of the rim.
        f.Tops.Add(new Surface(0.45, -0.32, 0.32, 0.64, OwnCollider: false));
    }

    private static void WallShelf(string id, string name, double w)
    {
        // Height is 0 because y is measured from the top of the board, where the root is; the
        // board and its collider lie below it at negative y.
        var f = Add(new Furniture { Id = id, Name = name, HalfWidth = w / 2, Height = 0, Hanging = true });
        const double d = 0.8;
        f.Parts.Add(new Part("Board", "Box", 0, -0.03, 0.1, w, 0.06, d, Palette.Pine));
        // Brackets reach back to the wall behind the bottle's line.
        foreach (var x in new[] { -w / 2 + 0.15, w / 2 - 0.15 })
        {
            // The brackets run from z 0.5, the board's back edge, to 1.2.
            f.Parts.Add(new Part("Bracket", "Box", x, -0.14, 0.85, 0.04, 0.2, 0.7, Palette.Charcoal));
            f.Parts.Add(new Part("Arm", "Box", x, -0.06, 0.85, 0.04, 0.04, 0.7, Palette.Charcoal));
        }
        // Jar and books stand towards the back at z 0.38 and are not solid, so they do not stop a
        // landing.
        f.Parts.Add(new Part("Jar", "Cylinder", w / 2 - 0.2, 0.1, 0.38, 0.14, 0.2, 0.14, Palette.Teal));
        f.Parts.Add(new Part("Book", "Box", -w / 2 + 0.18, 0.12, 0.38, 0.05, 0.24, 0.18, Palette.Terracotta));
        f.Parts.Add(new Part("Book", "Box", -w / 2 + 0.24, 0.11, 0.38, 0.05, 0.22, 0.18, Palette.Navy));
        f.Tops.Add(new Surface(0, -w / 2, w / 2, d));
    }

    private static void Books()
    {
        // Spacing follows the widest book, the lowest one, at 0.6.
        var f = Add(new Furniture { Id = "books", Name = "Books", HalfWidth = 0.3, Height = 0.24 });
        f.Parts.Add(new Part("Book", "Box", 0, 0.04, 0, 0.6, 0.08, 0.44, Palette.Navy) { Solid = true });
        f.Parts.Add(new Part("Book", "Box", 0.02, 0.12, 0, 0.54, 0.08, 0.4, Palette.Terracotta) { Solid = true, RotY = 4 });
        f.Parts.Add(new Part("Book", "Box", -0.01, 0.2, 0, 0.5, 0.08, 0.38, Palette.Mustard) { Solid = true, RotY = -3 });
        // The range fits the top book, the narrowest at 0.5, and not the ones under it. That book
        // is solid up to 0.24, so no extra collider is needed.
        f.Tops.Add(new Surface(0.24, -0.24, 0.24, 0.36, OwnCollider: false));
    }

    /// <summary>
    /// The same shape serves two roles: as decor nothing on it is solid, otherwise the pole and the
    /// shade become obstacles. Neither version has a top, so it is not a place to land.
    /// </summary>
    private static void FloorLamp(string id, string name, bool decor)
    {
        const double h = 1.7;
        var f = Add(new Furniture { Id = id, Name = name, HalfWidth = 0.25, Height = h, Decor = decor });
        f.Parts.Add(new Part("Base", "Cylinder", 0, 0.02, 0, 0.36, 0.04, 0.36, Palette.Charcoal));
        // As an obstacle the pole is only 0.05 wide, while the shade above it blocks x from -0.25
        // to 0.25.
        f.Parts.Add(new Part("Pole", "Cylinder", 0, h / 2, 0, 0.05, h, 0.05, Palette.Steel) { Solid = !decor });
        f.Parts.Add(new Part("Shade", "Cone", 0, h - 0.05, 0, 0.5, 0.4, 0.5, Palette.LampShade) { Solid = !decor, Emissive = 0.35 });
        f.Parts.Add(new Part("Bulb", "Sphere", 0, h - 0.2, 0, 0.14, 0.14, 0.14, Palette.Bulb) { Emissive = 1.2 });
    }

    private static void Plant()
    {
        // With no solid part and no top, the template consists of renderers only.
        var f = Add(new Furniture { Id = "plant", Name = "Plant", HalfWidth = 0.3, Height = 1.1, Decor = true });
        f.Parts.Add(new Part("Pot", "Cylinder", 0, 0.2, 0, 0.4, 0.4, 0.4, Palette.Terracotta));
        // A millimetre above the pot's rim, so the two tops do not fight.
        f.Parts.Add(new Part("Soil", "Cylinder", 0, 0.391, 0, 0.36, 0.02, 0.36, Palette.WalnutDark));
        f.Parts.Add(new Part("Leaves", "Sphere", 0, 0.75, 0, 0.6, 0.6, 0.6, Palette.Leaf));
        f.Parts.Add(new Part("Leaves", "Sphere", 0.15, 0.95, 0.05, 0.4, 0.4, 0.4, Palette.LeafLight));
        f.Parts.Add(new Part("Leaves", "Sphere", -0.14, 0.9, -0.05, 0.35, 0.35, 0.35, Palette.Leaf));
    }

    private static void Radiator()
    {
        var f = Add(new Furniture { Id = "radiator", Name = "Radiator", HalfWidth = 0.5, Height = 0.7, Decor = true });
        // Fin centres run from -0.4 to 0.4 in steps of 0.2; at 0.14 wide they leave gaps of 0.06.
        // The pipe below spans the full 1.0 that HalfWidth stands for.
        for (var i = 0; i < 5; i++)
            f.Parts.Add(new Part("Fin", "Box", -0.4 + i * 0.2, 0.45, 0, 0.14, 0.6, 0.1, Palette.White));
        f.Parts.Add(new Part("Pipe", "Box", 0, 0.17, 0, 1.0, 0.04, 0.04, Palette.Steel));
    }
}
