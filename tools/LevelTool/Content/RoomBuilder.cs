using System.Text.Json.Nodes;
using static Upright.Tools.LevelTool.Content.Json;

namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// Lays out one room block the way a player moves through it: each piece is put where the previous kick is
/// planned to come down (<see cref="Jump"/>), so the room reads as a path. Rooms keep a common entry and exit
/// so that any two pool rooms join: the first top starts <see cref="EntryStart"/> after the room's start and is
/// at least 1.6 wide, and the room ends <see cref="ExitMargin"/> after the last planned rest, so one kick from
/// there comes down in the middle of the next room's first top.
/// </summary>
internal sealed class RoomBuilder(string id, string name)
{
    public const double EntryStart = 0.9;
    public const double ExitMargin = 0.57;

    /// <summary>
    /// The second kick's delay that the regular levels plan double kicks with, past the top of the first kick. From
    /// a table that still goes behind the HUD: the solver plays those a few frames later (see <see cref="CheckCeiling"/>).
    /// </summary>
    public const double Late = 0.72;

    /// <summary>
    /// The second kick's delay that pool rooms plan double kicks with: late enough that from a top up to about a
    /// metre high the bottle stays under the HUD (the camera follows x only). It goes about 4.5 m, with little to
    /// choose: an earlier second kick that would go less far climbs behind the HUD.
    /// </summary>
    public const double Long = 0.8;

    /// <summary>
    /// Where on a pool room's first top the bottle rests, from the top's start: one kick from the last rest of the
    /// room before comes down there (<see cref="ExitMargin"/> + <see cref="EntryStart"/> + this), and a run that
    /// starts in the room starts there too, so the room plays the same either way.
    /// </summary>
    public const double EntryRest = 0.8;
    public const double BottleHalfWidth = 0.18;

    public const double WallZ = 1.2;
    public const double WallHeight = 9;
    public const double FloorFront = -3.2;
    public const double ApronDepth = 6;
    public const double DecorZ = 0.78;

    /// <summary>
    /// The highest the bottle may go: the height at the bottle's depth that the lower edge of the HUD's level bar
    /// covers. The camera (scenes/game.json) stands 2.9 up and 7.5 in front, pitched 7° down, with a 60° vertical
    /// view in both the portrait and the landscape window, and follows x only, so the ceiling is the same everywhere.
    /// </summary>
    public static readonly double Ceiling = HudCeiling(2.9, 7.5, 7, 60, LevelRunner.HudBand);

    /// <summary>How far the bottle's higher end is above its base: its whole length, as at the top of a flight it is upside down.</summary>
    public const double BottleLength = 1.0;

    public static double HudCeiling(double cameraY, double distance, double pitchDegrees, double fovDegrees, double band)
    {
        var rad = Math.PI / 180;
        var above = Math.Atan((1 - 2 * band) * Math.Tan(fovDegrees * rad / 2));
        return cameraY + distance * Math.Tan(above - pitchDegrees * rad);
    }

    private sealed record Placed(Furniture F, double X, double Y, double Z, string Name);

    private readonly List<Placed> pieces = [];
    private readonly List<(double X, double Y)> saves = [];
    private readonly List<string> warnings = [];
    private readonly List<string> errors = [];
    private (double X, double Y)? spawn;
    private double? finishX;
    private double? fanX;
    private double restX, restY;
    private double length;
    private Placed? current;

    public string Id { get; } = id;
    public string Name { get; } = name;
    public string Path { get; init; } = $"rooms/{id}.json";
    public bool CanSpawn { get; init; } = true;
    public bool CanBeLast { get; init; }

    /// <summary>
    /// Plans with the flight as the game steps it (<see cref="Jump.Stepped"/>) rather than the smooth one: pool rooms
    /// follow one another in chains of up to ten, where a few centimetres short on every kick add up.
    /// </summary>
    public bool Stepped { get; init; }

    /// <summary>How hard the room is, for ordering the random levels (the designer's estimate; 1 = easy).</summary>
    public int Difficulty { get; init; } = 1;

    /// <summary>
    /// Where the first wall piece hangs instead of its place in the row: on the first level the menu's title and
    /// buttons cover the wall above the bottle.
    /// </summary>
    public (double X, double Y)? FirstDecorAt { get; init; }

    public double Length => length;
    public double RestX => restX;
    public double RestY => restY;
    public IReadOnlyList<string> Warnings => warnings;

    /// <summary>Plans the content must not ship: a planned flight that takes the bottle behind the HUD.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>The highest the bottle's base goes on a kick from <paramref name="from"/> (with a second kick after <paramref name="t1"/>).</summary>
    public static double Peak(double from, double? t1) => from + (t1 is { } k ? Jump.Height(k) : 0) + Jump.Height(Jump.Vy / Jump.G);

    /// <summary>The latest second kick the solver tries (53 frames): later ones come after the bottle is down.</summary>
    public const double LatestSecond = 53 / 60.0;

    /// <summary>
    /// A planned flight must keep the bottle under <see cref="Ceiling"/>. A double kick planned higher still passes
    /// when a later second kick, one that stays under, comes down on the same top (<paramref name="onTop"/>): the
    /// top is then reached in view, which is what the player needs.
    /// </summary>
    private void CheckCeiling(string what, double? t1, double dh = 0, (double MinX, double MaxX)? onTop = null)
    {
        var high = Peak(restY, t1) + BottleLength;
        if (high <= Ceiling) return;
        if (t1 is { } first && onTop is { } top)
        {
            for (var t = first; t <= LatestSecond; t += 0.005)
            {
                if (Peak(restY, t) + BottleLength > Ceiling || !Jump.DoubleUpright(t, dh)) continue;
                // As the game flies it, whichever way this room plans.
                var land = restX + (fanX is { } fx ? Jump.Blown(dh, t, fx - restX) : Jump.Stepped(dh, t));
                if (land >= top.MinX + BottleHalfWidth && land <= top.MaxX - BottleHalfWidth) return;
            }
        }
        errors.Add($"{Id}: {(t1 is { } k ? $"the double kick ({k:0.00} s)" : "the kick")} from {restY:0.00} m onto '{what}' takes the bottle to {high:0.00} m, behind the HUD (above {Ceiling:0.00} m)");
    }

    /// <summary>How far a kick (and a second one after <paramref name="t1"/>) onto a top dh higher goes, as this room plans flights.</summary>
    private double Distance(double dh, double? t1) =>
        fanX is { } fx ? Jump.Blown(dh, t1, fx - restX)
        : Stepped ? Jump.Stepped(dh, t1)
        : t1 is { } k ? Jump.Double(k, dh) : Jump.Single(dh);

    /// <summary>The first piece of a pool room: its top starts at <see cref="EntryStart"/>; the bottle starts on its middle.</summary>
    public RoomBuilder Entry(string piece, int top = 0)
    {
        var f = FurnitureCatalogue.Get(piece);
        var s = f.Tops[top];
        if (s.Width < 1.6) warnings.Add($"{Id}: entry '{piece}' is {s.Width:0.##} wide; entries need 1.6 so any room can lead in");
        var x = EntryStart - s.MinX;
        current = Add(f, x, 0);
        restX = EntryStart + EntryRest;
        restY = s.Top;
        if (CanSpawn) spawn = (restX, restY);
        return this;
    }

    /// <summary>The first piece at a given x; the bottle starts on its top's middle.</summary>
    public RoomBuilder Start(string piece, double x, int top = 0)
    {
        var f = FurnitureCatalogue.Get(piece);
        current = Add(f, x, 0);
        restX = x + f.Tops[top].CenterX;
        restY = f.Tops[top].Top;
        spawn = (restX, restY);
        return this;
    }

    /// <summary>One kick onto a new piece, centred where it comes down (plus <paramref name="shift"/>).</summary>
    public RoomBuilder Hop(string piece, int top = 0, double y = 0, double shift = 0)
    {
        var f = FurnitureCatalogue.Get(piece);
        var s = f.Tops[top];
        var h = y + s.Top;
        var dh = h - restY;
        if (!Jump.SingleUpright(dh)) warnings.Add($"{Id}: one kick onto '{piece}' ({dh:+0.00;-0.00} m) comes down before the flip is over");
        CheckCeiling(piece, null);
        var land = restX + Distance(dh, null);
        return PlaceTarget(f, top, y, land + shift, t1: null);
    }

    /// <summary>A kick and a second kick <paramref name="t1"/> seconds later onto a new piece.</summary>
    public RoomBuilder Kick2(string piece, double t1, int top = 0, double y = 0, double shift = 0)
    {
        var f = FurnitureCatalogue.Get(piece);
        var s = f.Tops[top];
        var h = y + s.Top;
        var dh = h - restY;
        var d = Distance(dh, t1);
        if (double.IsNaN(d)) throw new InvalidOperationException($"{Id}: '{piece}' is out of reach of a double kick at {t1} s");
        if (!Jump.DoubleUpright(t1, dh)) warnings.Add($"{Id}: the double kick onto '{piece}' comes down before the flip is over");
        var x = restX + d + shift - s.CenterX;
        CheckCeiling(piece, t1, dh, (x + s.MinX, x + s.MaxX));
        return PlaceTarget(f, top, y, restX + d + shift, t1);
    }

    /// <summary>Another kick along the same top.</summary>
    public RoomBuilder Along()
    {
        if (current == null) throw new InvalidOperationException("nothing to hop along");
        CheckCeiling(current.F.Id, null);
        var land = restX + Distance(0, null);
        var s = TopUnder(current, land);
        if (s == null) warnings.Add($"{Id}: hopping along '{current.F.Id}' leaves its top");
        restX = land;
        return this;
    }

    /// <summary>Another kick along the same top with a second kick (to cover more of a long top).</summary>
    public RoomBuilder Along2(double t1)
    {
        if (current == null) throw new InvalidOperationException("nothing to hop along");
        CheckCeiling(current.F.Id, t1);
        var land = restX + Distance(0, t1);
        if (TopUnder(current, land) == null) warnings.Add($"{Id}: the double kick along '{current.F.Id}' leaves its top");
        restX = land;
        return this;
    }

    /// <summary>A revive point where the bottle rests now.</summary>
    public RoomBuilder Save()
    {
        saves.Add((restX, restY));
        return this;
    }

    /// <summary>Something in the way, <paramref name="dx"/> ahead of the bottle; the next kick has to clear it.</summary>
    public RoomBuilder Obstacle(string piece, double dx, double y = 0)
    {
        Add(FurnitureCatalogue.Get(piece), restX + dx, y);
        return this;
    }

    /// <summary>A piece at an absolute x that is not on the path (a stool under a shelf, a box to look at).</summary>
    public RoomBuilder Extra(string piece, double x, double y = 0, double z = 0)
    {
        Add(FurnitureCatalogue.Get(piece), x, y, z);
        return this;
    }

    /// <summary>Decor behind the bottle's line.</summary>
    public RoomBuilder Decor(string piece, double x)
    {
        Add(FurnitureCatalogue.Get(piece), x, 0, DecorZ);
        return this;
    }

    /// <summary>The finish podium one kick ahead (or a double kick with <paramref name="t1"/>).</summary>
    public RoomBuilder Finish(double? t1 = null)
    {
        var dh = WorldFiles.PodiumTop - restY;
        var d = Distance(dh, t1);
        CheckCeiling("finish", t1);
        finishX = restX + d;
        restX = finishX.Value;
        restY = WorldFiles.PodiumTop;
        return this;
    }

    /// <summary>Ends the room <paramref name="margin"/> after the last rest (pool rooms keep the common exit).</summary>
    public RoomBuilder End(double margin = ExitMargin)
    {
        length = restX + margin;
        foreach (var p in pieces)
        {
            if (p.F.Decor) continue;
            if (p.X + p.F.HalfWidth > length + 0.75)
                warnings.Add($"{Id}: '{p.Name}' reaches past the room's end ({p.X + p.F.HalfWidth:0.00} > {length:0.00})");
            if (p.X - p.F.HalfWidth < -0.01)
                warnings.Add($"{Id}: '{p.Name}' starts before the room ({p.X - p.F.HalfWidth:0.00})");
        }
        return this;
    }

    private RoomBuilder PlaceTarget(Furniture f, int top, double y, double land, double? t1)
    {
        var s = f.Tops[top];
        var x = land - s.CenterX;
        var h = y + s.Top;
        var placed = Add(f, x, y);
        if (fanX == null) CheckPath(placed, h, land, t1);
        fanX = null;
        current = placed;
        restX = land;
        restY = h;
        // A fan at the far edge of this top blows the next kick further.
        if (f.Id == "fan_table") fanX = x + f.HalfWidth - 0.15;
        return this;
    }

    /// <summary>
    /// A toaster one kick ahead: coming down into its slot pops the toasts and kicks the bottle on, from half a
    /// metre above its top, as a tap would.
    /// </summary>
    public RoomBuilder Toaster(double? t1 = null)
    {
        var (fromX, fromY) = (restX, restY);
        if (t1 is { } k) Kick2("toaster", k);
        else Hop("toaster");
        if (Stepped)
        {
            // The kick comes as the bottle's base drops into the slot's trigger, 0.52 above the top, before it would
            // have come down in the slot.
            restY += ToasterTrigger;
            restX = fromX + Jump.Stepped(restY - fromY, t1);
        }
        else restY += 0.5;
        return this;
    }

    /// <summary>How far above the toaster's top the bottle's base is when the slot's trigger kicks it.</summary>
    public const double ToasterTrigger = 0.52;

    /// <summary>A skateboard bench one kick ahead: the bottle lands on the board and rides it to the bench's far end.</summary>
    public RoomBuilder Skate(double? t1 = null)
    {
        if (t1 is { } k) Kick2("skateboard", k);
        else Hop("skateboard");
        restX += 2.0;
        return this;
    }

    /// <summary>
    /// Follows the planned flight and reports anything the bottle would hit before it comes down on the target
    /// (the side of the target itself, a lamp, a headboard, a piece it would land on too early).
    /// </summary>
    private void CheckPath(Placed target, double targetTop, double land, double? t1)
    {
        const double halfX = 0.24, height = 0.95;
        var dh = targetTop - restY;
        var total = t1 is { } k ? k + Jump.FallTime(dh - Jump.Height(k)) : Jump.FallTime(dh);
        for (var t = 0.05; t < total - 0.03; t += 0.01)
        {
            var bx = restX + Jump.Vx * t;
            var by = restY + (t1 is { } k2 && t > k2 ? Jump.Height(k2) + Jump.Height(t - k2) : Jump.Height(t));
            foreach (var p in pieces)
            {
                foreach (var (minX, maxX, minY, maxY) in p.F.CollisionBoxes())
                {
                    double x0 = p.X + minX, x1 = p.X + maxX, y0 = p.Y + minY, y1 = p.Y + maxY;
                    // The top the bottle takes off from.
                    if (Math.Abs(y1 - restY) < 0.02 && restX >= x0 - 0.01 && restX <= x1 + 0.01) continue;
                    if (bx + halfX <= x0 || bx - halfX >= x1) continue;
                    if (by >= y1 - 0.02 || by + height <= y0) continue;
                    warnings.Add($"{Id}: on the way to '{target.Name}' the bottle meets '{p.Name}' at x {bx:0.00}, {by - y1:+0.00;-0.00} m from its top");
                    return;
                }
            }
        }
    }

    private static Surface? TopUnder(Placed p, double x)
    {
        foreach (var s in p.F.Tops)
            if (x >= p.X + s.MinX && x <= p.X + s.MaxX) return s;
        return null;
    }

    private Placed Add(Furniture f, double x, double y, double z = 0)
    {
        var count = pieces.Count(p => p.F == f);
        var placed = new Placed(f, x, y, z, count == 0 ? f.Name : $"{f.Name} ({count + 1})");
        pieces.Add(placed);
        return placed;
    }

    public JsonObject ToTemplate()
    {
        if (length <= 0) throw new InvalidOperationException($"{Id}: End() was not called");
        var components = new JsonArray();
        var roomDef = Obj(
            ("type", "RoomDef"),
            ("startPoint", Ref("StartPoint")),
            ("endPoint", Ref("EndPoint")));
        if (spawn != null) roomDef["spawnPoint"] = Ref("SpawnPoint");
        if (finishX != null) roomDef["finishPos"] = Ref("FinishPos");
        if (saves.Count > 0) roomDef["savePoints"] = ArrOf(saves.Select((_, i) => (JsonNode?)Ref($"SavePoint{i + 1}")));
        roomDef["canBeSpawnRoom"] = CanSpawn && spawn != null;
        roomDef["canBeLastRoom"] = CanBeLast;
        components.Add(roomDef);
        components.Add(Obj(("type", "RoomBlock"), ("wallRender", Ref("Shell/Wall")), ("floorRender", Ref("Shell/Floor"))));

        var children = new JsonArray
        {
            Obj(("name", "StartPoint"), ("position", V3(0, 0, 0))),
            Obj(("name", "EndPoint"), ("position", V3(length, 0, 0))),
        };
        // The marker's creator sits on the spawn point: a clone makes that object active before creating its components.
        if (spawn is { } sp)
            children.Add(Obj(("name", "SpawnPoint"), ("position", V3(sp.X, sp.Y, 0)),
                ("components", Arr(Obj(("type", "CheckpointCreator"), ("room", Ref(".")))))));
        for (var i = 0; i < saves.Count; i++)
            children.Add(Obj(("name", $"SavePoint{i + 1}"), ("position", V3(saves[i].X, saves[i].Y, 0))));
        if (finishX is { } fx) children.Add(Obj(("name", "FinishPos"), ("position", V3(fx, 0, 0))));
        children.Add(Shell());
        children.Add(Obj(("name", "Furniture"), ("children", ArrOf(pieces.Select(p => (JsonNode?)Obj(
            ("name", p.Name), ("template", p.F.Path), ("position", V3(p.X, p.Y, p.Z))))))));
        // Moving and reactive props (fans, toasters, sliding shelves) go here.
        children.Add(Obj(("name", "Props")));
        return Obj(("name", Name), ("components", components), ("children", children));
    }

    private JsonObject Shell()
    {
        var parts = new JsonArray
        {
            Obj(("name", "Floor"), ("layer", "Ground"),
                ("position", V3(length / 2, -0.25, (FloorFront + WallZ) / 2)),
                ("scale", V3(length, 0.5, WallZ - FloorFront)),
                ("components", Arr(Furniture.Renderer("Box", "#ffffff"), Obj(("type", "BoxCollider"))))),
            Obj(("name", "Wall"),
                ("position", V3(length / 2, WallHeight / 2, WallZ + 0.1)),
                ("scale", V3(length, WallHeight, 0.2)),
                ("components", Arr(Furniture.Renderer("Box", "#ffffff")))),
            Box("Skirting", length / 2, 0.08, WallZ - 0.02, length, 0.16, 0.04, Palette.White),
            Box("Rail", length / 2, 1.1, WallZ - 0.015, length, 0.05, 0.03, Palette.White),
            Box("Pillar", 0, WallHeight / 2, WallZ - 0.12, 0.32, WallHeight, 0.24, Palette.Cream),
            // A millimetre proud of the floor's top and front, so the faces do not fight.
            Box("FloorEdge", length / 2, -0.019, FloorFront + 0.019, length, 0.04, 0.04, Palette.WalnutDark),
            // Below the floor's front face, drawn only: a window taller than about 1:1.95 looks under the floor.
            Box("Apron", length / 2, -0.48 - ApronDepth / 2, FloorFront + 0.019, length, ApronDepth, 0.04, Palette.WalnutDark),
        };
        foreach (var d in WallDecor()) parts.Add(d);
        return Obj(("name", "Shell"), ("children", parts));
    }

    private static JsonObject Box(string n, double x, double y, double z, double w, double h, double d, string color, double emissive = 0, double rotX = 0) =>
        Obj(("name", n), ("position", V3(x, y, z)), ("rotation", rotX != 0 ? V3(rotX, 0, 0) : null), ("scale", V3(w, h, d)),
            ("components", Arr(Furniture.Renderer(n == "Clock" ? "Cylinder" : "Box", color, emissive))));

    // The wall decor's pieces, one template each; rooms place copies (pictures in their own colours).
    public const string WindowPath = "rooms/decor/window.json";
    public const string PicturePath = "rooms/decor/picture.json";
    public const string ClockPath = "rooms/decor/clock.json";

    public static JsonObject Window() => Obj(("name", "Window"), ("children", Arr(
        Box("Glass", 0, 0, 0.01, 1.3, 1.5, 0.02, "#cfeaff", 0.55),
        Box("Frame", 0, 0.78, 0, 1.46, 0.08, 0.06, Palette.White),
        Box("Frame", 0, -0.78, 0, 1.46, 0.08, 0.06, Palette.White),
        Box("Frame", -0.7, 0, 0, 0.08, 1.6, 0.06, Palette.White),
        Box("Frame", 0.7, 0, 0, 0.08, 1.6, 0.06, Palette.White),
        Box("Mullion", 0, 0, -0.01, 0.05, 1.5, 0.04, Palette.White),
        Box("Sill", 0, -0.85, -0.06, 1.6, 0.06, 0.16, Palette.White))));

    private static readonly string[] canvas = ["#e07a5f", "#3d5a80", "#81b29a", "#f2cc8f", "#9c6ade"];

    public static JsonObject Picture() => Obj(("name", "Picture"), ("children", Arr(
        Box("Frame", 0, 0, 0, 1.0, 0.8, 0.04, Palette.WalnutDark),
        Box("Canvas", 0, 0, -0.025, 0.86, 0.66, 0.01, Palette.Cream),
        Box("Hill", -0.1, -0.16, -0.032, 0.7, 0.3, 0.01, canvas[0]),
        Obj(("name", "Sun"), ("position", V3(0.25, 0.15, -0.034)), ("rotation", V3(90, 0, 0)), ("scale", V3(0.18, 0.01, 0.18)),
            ("components", Arr(Furniture.Renderer("Cylinder", canvas[2])))))));

    private const string ClockRed = "#c44536";

    /// <summary>A red kitchen wall clock: rim, face, twelve hour marks (the quarters heavier), hands at ten past ten.</summary>
    public static JsonObject Clock()
    {
        var parts = new List<JsonNode?>
        {
            Disc("Rim", 0, 0.64, 0.07, ClockRed),
            Disc("Clock", -0.01, 0.54, 0.07, "#fbf6ea"),
        };
        for (var hour = 0; hour < 12; hour++)
        {
            var quarter = hour % 3 == 0;
            parts.Add(Radial($"Tick{hour}", hour * 30, quarter ? 0.185 : 0.209, quarter ? 0.245 : 0.241, quarter ? 0.022 : 0.012, -0.05,
                quarter ? Palette.Charcoal : "#7a7d86"));
        }
        parts.Add(Radial("Hand", 305, -0.03, 0.13, 0.03, -0.056, Palette.Charcoal));
        parts.Add(Radial("Hand", 60, -0.03, 0.2, 0.02, -0.062, Palette.Charcoal));
        parts.Add(Radial("SecondHand", 200, -0.06, 0.21, 0.008, -0.068, ClockRed));
        parts.Add(Disc("Pin", -0.07, 0.035, 0.01, ClockRed));
        return Obj(("name", "Clock"), ("children", ArrOf(parts)));
    }

    // A disc facing the room, centred on the clock.
    private static JsonObject Disc(string n, double z, double diameter, double depth, string color) =>
        Obj(("name", n), ("position", z != 0 ? V3(0, 0, z) : null), ("rotation", V3(90, 0, 0)), ("scale", V3(diameter, depth, diameter)),
            ("components", Arr(Furniture.Renderer("Cylinder", color))));

    // A bar along the clock's face from radius `from` to `to`, pointing at `degrees` clockwise from twelve.
    private static JsonObject Radial(string n, double degrees, double from, double to, double width, double z, string color)
    {
        var a = degrees * Math.PI / 180;
        var mid = (from + to) / 2;
        return Obj(("name", n), ("position", V3(Math.Sin(a) * mid, Math.Cos(a) * mid, z)), ("rotation", V3(0, 0, degrees == 0 ? 0 : -degrees)),
            ("scale", V3(width, to - from, 0.01)), ("components", Arr(Furniture.Renderer("Box", color))));
    }

    private static JsonObject Painted(string name, string color) =>
        Obj(("name", name), ("components", Arr(Obj(("type", "MeshRenderer"), ("color", color)))));

    // Windows, pictures and clocks along the wall, where no tall piece stands in front.
    private IEnumerable<JsonObject> WallDecor()
    {
        var seed = (int)((uint)Id.Aggregate(17, (h, c) => h * 31 + c) % 10007);
        var k = 0;
        for (var x = 2.0; x < length - 1.2; x += 3.4, k++)
        {
            var tall = pieces.Any(p => !p.F.Decor && Math.Abs(p.X - x) < p.F.HalfWidth + 0.9 && (p.F.Hanging ? p.Y > 2.0 : p.F.Height > 2.1));
            if (tall) continue;
            var kind = (int)((uint)(seed + k * 7919) % 5);
            var z = WallZ - 0.03;
            var (dx, lift) = k == 0 && FirstDecorAt is { } at ? (at.X - x, at.Y - 3.6) : (0.0, 0.0);
            switch (kind)
            {
                case 0 or 1:
                    yield return Obj(("name", $"Window{k}"), ("template", WindowPath), ("position", V3(x + dx, 3.4 + lift, z)));
                    break;
                case 2 or 3:
                    var c1 = canvas[(k + seed) % canvas.Length];
                    var c2 = canvas[(k + seed + 2) % canvas.Length];
                    // A variant, not a copy: only the painting's colours change.
                    yield return Obj(("name", $"Picture{k}"), ("parent", PicturePath), ("position", V3(x + dx, 3.1 + lift, z)),
                        ("children", Arr(Painted("Hill", c1), Painted("Sun", c2))));
                    break;
                default:
                    yield return Obj(("name", $"Clock{k}"), ("template", ClockPath), ("position", V3(x + dx, 3.6 + lift, z)));
                    break;
            }
        }
    }
}
