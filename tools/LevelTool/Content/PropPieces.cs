/*
 * Hands each prop to the caller as a Furniture record whose numbers serve for planning and whose
 * Custom function builds the JSON tree. The planning figures (Tops, HalfWidth, Height) and the
 * tree are written separately from the same local constants, so a change to one must be carried
 * into the other. Custom runs only when called, and the speaker, pouf and wind chime add their
 * animation controllers to the shared Assets list at that moment; read the list after those trees
 * are built. In the trees x runs along the room, y is up and the front faces towards negative z.
 * References name nodes by path from the prop's root, so renaming a node means changing the Ref
 * strings too.
 */
using System.Text.Json.Nodes;
using static Upright.Tools.LevelTool.Content.Json;

namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// The props: furniture that moves, reacts or makes itself heard. Each is a piece the room builder can place
/// like any other (its tops plan the kicks), with a tree of its own: a holder at the placed spot, bodies and
/// movers under it, triggers, lights, sounds and animations. Movers move their body relative to the holder.
/// </summary>
internal static class PropPieces
{
    /// <summary>Data assets the props name (animation controllers), by resources path.</summary>
    public static readonly List<(string Path, JsonObject Asset)> Assets = [];

    /// <summary>Writes an asset once and gives its path, for a template field.</summary>
    private static string Asset(string path, JsonObject asset)
    {
        // The first asset under a path wins: a second one with the same path is dropped without
        // comparing the contents, so building a prop twice leaves one entry, but two different
        // controllers must not share a path.
        if (!Assets.Exists(a => a.Path == path)) Assets.Add((path, asset));
        return path;
    }

    /// <summary>
    /// Passes each prop once through the caller's add function and ignores what it returns. No
    /// trees are built here, since the records hold their Custom functions uncalled; Assets
    /// therefore gains nothing from this method itself.
    /// </summary>
    public static void AddAll(Func<Furniture, Furniture> add)
    {
        // Both rail shelves come from one builder; the flag picks the mover and the shape of the
        // rail, while the planned top stays the same.
        add(SlidingShelf("sliding_shelf", "SlidingShelf", vertical: false));
        add(SlidingShelf("rising_shelf", "RisingShelf", vertical: true));
        add(TiltingShelf());
        add(ShelfGroup());
        add(Cleaner());
        add(Skateboard());
        add(DeskFan());
        add(Toaster());
        add(LampTable());
        add(Speaker());
        add(Microwave());
        add(CandyMachine());
        add(WobblyChair());
        add(Television());
        add(Pouf());
        add(WindChime());
        add(ToyBall());
    }

    /// <summary>
    /// A plain holder without mesh or scale, so its children keep their own sizes. With no
    /// components given it passes null instead of an empty array.
    /// </summary>
    private static JsonObject Node(string name, double x, double y, double z, params JsonNode?[] components) =>
        Obj(("name", name), ("position", V3(x, y, z)), ("components", components.Length == 0 ? null : Arr(components)));

    /// <summary>
    /// Changes the node it is given and returns that same node, which lets trees be written nested.
    /// Earlier children are replaced, not extended, so call it once per node. The children must be
    /// new nodes, because a JsonNode that already has a parent cannot be put under another.
    /// </summary>
    private static JsonObject With(JsonObject node, params JsonNode?[] children)
    {
        node["children"] = Arr(children);
        return node;
    }

    /// <summary>
    /// Shorthand for a visible part: first the centre, then the full size, then the colour. A leg
    /// of height 0.44 that stands on the floor therefore needs y = 0.22. Rotations are in degrees;
    /// a cylinder's length runs along y until rotX: 90 lays it along z.
    /// </summary>
    private static JsonObject P(Furniture f, string name, string mesh, double x, double y, double z, double w, double h, double d, string color,
        double emissive = 0, bool solid = false, double rotZ = 0, double rotX = 0, double rotY = 0) =>
        f.PartNode(new Part(name, mesh, x, y, z, w, h, d, color) { Emissive = emissive, Solid = solid, RotZ = rotZ, RotX = rotX, RotY = rotY });

    /// <summary>An invisible landing collider with its light cap, the way every top is made; extra components go on the collider.</summary>
    private static JsonObject[] Top(Furniture f, string name, double cx, double top, double w, double d, params JsonNode?[] extra)
    {
        // The collider hangs below the landing height so that its upper face is exactly at top:
        // for top = 0.85 its centre is at 0.70 and it fills 0.55 to 0.85. The thickness can change
        // without moving the landing, because the centre is derived from it.
        const double thick = 0.3;
        // The extra components join the collider and the landing sound on the same node, which is
        // how a lamp or a loudspeaker gets to react to a landing. The returned order is collider
        // first, cap second, and Ride relies on it. The cap is inset by 0.025 on each side and
        // never gets smaller than 0.05.
        var comps = new JsonArray { Obj(("type", "BoxCollider")), f.LandingSound() };
        foreach (var e in extra) comps.Add(e);
        return
        [
            Obj(("name", name), ("position", V3(cx, top - thick / 2, 0)), ("scale", V3(w, thick, d)), ("components", comps)),
            Obj(("name", name + "Cap"), ("position", V3(cx, top, 0)), ("scale", V3(Math.Max(0.05, w - 0.05), 0.014, Math.Max(0.05, d - 0.05))),
                ("components", Arr(Furniture.Renderer("Box", Palette.Cap, 0.08)))),
        ];
    }

    /// <summary>
    /// Points at a component by its type on the node called "Shelf", so it works only in a tree
    /// where a node of that name carries exactly such a mover.
    /// </summary>
    private static JsonObject Mover(string type) => Obj(("ref", "Shelf"), ("component", type));

    /// <summary>
    /// A body that gravity and collisions do not push: it stays where it is until a component moves
    /// it. Without this a shelf would drop off its rail as soon as physics ran.
    /// </summary>
    private static JsonObject Kinematic() => Obj(("type", "Rigidbody"), ("IsKinematic", true), ("UseGravity", false));

    /// <summary>Start, end and top markers for the designers (<c>RoomObject</c>).</summary>
    private static JsonNode[] Marked(Furniture f, double top) =>
    [
        Obj(("type", "RoomObject"), ("startPoint", Ref("Start")), ("endPoint", Ref("End")), ("topPoint", Ref("Top"))),
    ];

    /// <summary>
    /// Creates the three nodes that the references in Marked look up by name. Start and End lie at
    /// floor level of the holder, HalfWidth to either side, so a half width of 0.95 makes the piece
    /// claim 1.9 along x; Top sits at the landing height.
    /// </summary>
    private static JsonObject[] Markers(Furniture f, double top) =>
    [
        Node("Start", -f.HalfWidth, 0, 0), Node("End", f.HalfWidth, 0, 0), Node("Top", 0, top, 0),
    ];

    /// <summary>
    /// Puts the markers before the prop's own children and RoomObject before its own components, so
    /// the marker references find their nodes in any prop built through here. The component list is
    /// a JsonArray, which lets a caller add an Animator to the finished root afterwards.
    /// </summary>
    private static JsonObject Root(Furniture f, double top, IEnumerable<JsonNode?> children, params JsonNode?[] components)
    {
        var all = new List<JsonNode?>(Markers(f, top));
        all.AddRange(children);
        var comps = new List<JsonNode?>(Marked(f, top));
        comps.AddRange(components);
        return Obj(("name", f.Name), ("components", ArrOf(comps)), ("children", ArrOf(all)));
    }

    // The rails are screwed to the wall (its face is 1.2 behind the pieces' line); an arm under the shelf reaches back
    // to them, low enough to show below the board's front edge.
    private const double RailZ = 1.18;

    /// <summary>
    /// Runs in depth from z = 0 to 1.16, where the rail's front face begins (RailZ 1.18 less half
    /// of 0.04). Its top at -0.06 touches the underside of the board. It belongs under the moving
    /// shelf, not beside the rail, or it would stay behind when the shelf moves.
    /// </summary>
    private static JsonObject Runner(Furniture f) => P(f, "Runner", "Box", 0, -0.12, 0.58, 0.5, 0.12, 1.16, Palette.Charcoal);

    // A shelf on a rail that slides along it (or up and down it); what stands on it rides along.
    private static Furniture SlidingShelf(string id, string name, bool vertical)
    {
        // The half width is 0.7 + 0.25 = 0.95, which leaves room for the sideways travel of 0.2
        // with 0.05 to spare. Raise the travel and this margin has to grow with it, or the shelf
        // leaves the space the piece claims.
        const double w = 1.4, d = 0.8;
        // Height and the surface are 0 because a hanging piece is measured from its holder, and
        // the room gives the holder's height, such as y: 1.55. The surface describes the shelf at
        // rest, in the middle of its travel. Custom makes new nodes on each call, since a JSON
        // node can have one parent only.
        return new Furniture
        {
            Id = id, Name = name, HalfWidth = w / 2 + 0.25, Height = 0, Hanging = true,
            Tops = { new Surface(0, -w / 2, w / 2, d) },
            Custom = f =>
            {
                // The limits are offsets from the holder: 0.1 up and down, or 0.2 to either side.
                // The vertical travel is smaller because height changes the time of the fall: by
                // Jump.Single a top 0.1 higher shortens the kick a little, and one 0.1 lower
                // lengthens it.
                JsonObject mover = vertical
                    ? Obj(("type", "VerticalMover"), ("minY", -0.1), ("maxY", 0.1), ("timeAnim", 3), ("timeAnimRndBias", 0.5))
                    : Obj(("type", "HorizontalMover"), ("minX", -0.2), ("maxX", 0.2), ("timeAnim", 3), ("timeAnimRndBias", 1));
                // Board, edge, runner and landing all hang under the node with the body and the
                // mover, so the collider travels with what is seen. The edge strip sits on the
                // board's front face at z = -0.30.
                var shelf = With(Node("Shelf", 0, 0, 0, Kinematic(), mover),
                    [P(f, "Board", "Box", 0, -0.03, 0.1, w, 0.06, d, Palette.Teal),
                     P(f, "Edge", "Box", 0, -0.03, -0.31, w, 0.07, 0.02, Palette.TealLight),
                     Runner(f),
                     .. Top(f, "Landing", 0, 0, w, d)]);
                // The rail must outlast the runner's travel. Upright it spans -0.55 to 0.35 while
                // the runner covers -0.28 to 0.04; sideways it is 1.9 long while the runner
                // reaches 0.45 from the middle.
                JsonNode rail = vertical
                    ? P(f, "Rail", "Box", 0, -0.1, RailZ, 0.14, 0.9, 0.04, Palette.Steel)
                    : P(f, "Rail", "Box", 0, -0.12, RailZ, w + 0.5, 0.16, 0.04, Palette.Steel);
                // The rail is a sibling of the shelf, not its child, so it stays on the wall while
                // the shelf moves.
                return Root(f, 0, [rail, shelf]);
            },
        };
    }

    // Tilts away under the bottle, once; the creak says so.
    private static Furniture TiltingShelf()
    {
        // The half width is just half the board, with no margin for travel, because the board
        // turns in place. At an angle of 8 degrees an end shifts by about 0.65 * sin 8 = 0.09 in
        // height. The hinge and its plate stay outside the Shelf node and so do not turn with it.
        const double w = 1.3, d = 0.8;
        return new Furniture
        {
            Id = "tilting_shelf", Name = "TiltingShelf", HalfWidth = w / 2, Height = 0, Hanging = true,
            Tops = { new Surface(0, -w / 2, w / 2, d) },
            Custom = f => Root(f, 0,
            [
                // The board turns about its middle: the pin runs from there back to a plate on the wall.
                P(f, "Hinge", "Cylinder", 0, -0.1, 0.58, 0.1, 1.16, 0.1, Palette.Charcoal, rotX: 90),
                P(f, "Plate", "Box", 0, -0.1, 1.18, 0.26, 0.26, 0.04, Palette.Steel),
                With(Node("Shelf", 0, 0, 0, Kinematic(), Obj(("type", "BreakRightMover"), ("angleTurn", -8), ("timeAnim", 3))),
                    [P(f, "Board", "Box", 0, -0.03, 0.1, w, 0.06, d, Palette.PineDark),
                     P(f, "Crack", "Box", 0.25, 0, -0.29, 0.02, 0.065, 0.04, Palette.WalnutDark),
                     .. Top(f, "Landing", 0, 0, w, d)]),
            ]),
        };
    }

    // One shelf, three ways to move: the group draws one when the room starts.
    private static Furniture ShelfGroup()
    {
        // The movers all start disabled, because they share one body and would pull it in
        // different directions if they ran together; ShelfObject holds references to the three.
        // The half width allows for the widest case, the sideways travel of 0.2, and the surface
        // describes the shelf at rest whichever mover is drawn.
        const double w = 1.4, d = 0.8;
        return new Furniture
        {
            Id = "shelf_group", Name = "ShelfGroup", HalfWidth = w / 2 + 0.25, Height = 0, Hanging = true,
            Tops = { new Surface(0, -w / 2, w / 2, d) },
            Custom = f => Root(f, 0,
            [
                P(f, "Rail", "Box", 0, -0.12, RailZ, w + 0.5, 0.16, 0.04, Palette.Steel),
                With(Node("Shelf", 0, 0, 0, Kinematic(),
                        Obj(("type", "HorizontalMover"), ("enabled", false), ("minX", -0.2), ("maxX", 0.2)),
                        Obj(("type", "VerticalMover"), ("enabled", false), ("minY", -0.1), ("maxY", 0.1)),
                        Obj(("type", "BreakRightMover"), ("enabled", false), ("angleTurn", -8)),
                        Obj(("type", "ShelfObject"), ("mode", "HorizontalMove"), ("movers", Arr(Mover("HorizontalMover"), Mover("VerticalMover"), Mover("BreakRightMover"))))),
                    [P(f, "Board", "Box", 0, -0.03, 0.1, w, 0.06, d, Palette.Mustard),
                     P(f, "Stripe", "Box", 0, -0.03, -0.31, w, 0.07, 0.02, Palette.Terracotta),
                     Runner(f),
                     .. Top(f, "Landing", 0, 0, w, d)]),
            ]),
        };
    }

    // A robot vacuum carrying a tray (its "hand") that the bottle lands on; it runs out and shuttles back and forth.
    private static Furniture Cleaner()
    {
        // The half width 0.9 is half the tray, 0.65, plus the shuttle's reach of 0.25. Tray and
        // landing are built 1 wide under the hand, whose x scale of 1.3 stretches both; passing
        // the tray width to Top as well would stretch the collider twice, to 1.69. Since y and z
        // are scaled by 1, the landing height stays at 0.3.
        const double top = 0.3, tray = 1.3;
        return new Furniture
        {
            Id = "robot_cleaner", Name = "RobotCleaner", HalfWidth = 0.9, Height = top,
            Tops = { new Surface(top, -tray / 2, tray / 2, 0.7) },
            Custom = f => Root(f, top,
            [
                With(Node("Cleaner", 0, 0, 0, Kinematic(),
                        Obj(("type", "CleanerMover"), ("cleanerHand", Ref("Cleaner/Hand")), ("minX", -0.25), ("maxX", 0.25), ("firstPathTime", 2), ("secondPathTime", 4))),
                    P(f, "Body", "Cylinder", 0, 0.07, 0, 0.7, 0.12, 0.7, Palette.Charcoal),
                    P(f, "Bumper", "Cylinder", 0, 0.06, 0, 0.74, 0.05, 0.74, Palette.Steel),
                    P(f, "Eye", "Sphere", 0.3, 0.12, -0.1, 0.06, 0.06, 0.06, "#4dff88", emissive: 1.2),
                    P(f, "Mast", "Cylinder", 0, 0.2, 0, 0.08, 0.16, 0.08, Palette.Steel),
                    // The hand's x scale is the tray's width: wider from level 40, narrow again from 60.
                    With(Obj(("name", "Hand"), ("position", V3(0, 0, 0)), ("scale", V3(tray, 1, 1))),
                        [P(f, "Tray", "Box", 0, top - 0.03, 0, 1, 0.06, 0.7, Palette.Mustard),
                         .. Top(f, "Landing", 0, top, 1, 0.7)])),
            ]),
        };
    }

    // A skateboard on a long bench: land on it and it rolls you to the far end, once.
    private static Furniture Skateboard()
    {
        // The deck's top is 0.12 above the bench, at 0.82. Two surfaces are listed, the deck
        // first: it covers x from -1.4 to -0.6, centred on the board's start at -1.0, and the
        // bench below it covers the full 3.0.
        const double w = 3.0, top = 0.7, deck = top + 0.12;
        // The destination is at x = 1.0, so the board, 0.8 wide, ends its ride at 1.4 and stays on
        // the bench, which ends at 1.5. The trigger begins 0.02 below the deck's top, so a bottle
        // standing on the deck is inside it. It is 0.7 wide and stops 0.05 short of either end of
        // the landing.
        return new Furniture
        {
            Id = "skateboard", Name = "SkateboardBench", HalfWidth = w / 2, Height = deck,
            Tops = { new Surface(deck, -w / 2 + 0.1, -w / 2 + 0.9, 0.6), new Surface(top, -w / 2, w / 2, 1.0) },
            Custom = f => Root(f, deck,
            [
                P(f, "Bench", "Box", 0, top - 0.04, 0, w, 0.08, 1.0, Palette.Walnut),
                P(f, "Leg", "Box", -w / 2 + 0.15, (top - 0.08) / 2, 0, 0.12, top - 0.08, 0.8, Palette.WalnutDark),
                P(f, "Leg", "Box", w / 2 - 0.15, (top - 0.08) / 2, 0, 0.12, top - 0.08, 0.8, Palette.WalnutDark),
                .. Top(f, "Landing", 0, top, w, 1.0),
                Node("Destination", w / 2 - 0.5, deck, 0),
                With(Node("Board", -w / 2 + 0.5, top, 0,
                        Obj(("type", "BoxCollider"), ("IsTrigger", true), ("Center", V3(0, 0.55, 0)), ("Size", V3(0.7, 0.9, 0.8))),
                        Obj(("type", "SkateboardMover"), ("destination", Ref("Destination")), ("duration", 2))),
                    [P(f, "Deck", "Box", 0, 0.08, 0, 0.8, 0.04, 0.26, Palette.Terracotta),
                     P(f, "Grip", "Box", 0, 0.101, 0, 0.74, 0.005, 0.22, Palette.Charcoal),
                     P(f, "Wheel", "Cylinder", -0.28, 0.03, -0.1, 0.06, 0.04, 0.06, Palette.Cream, rotX: 90),
                     P(f, "Wheel", "Cylinder", 0.28, 0.03, -0.1, 0.06, 0.04, 0.06, Palette.Cream, rotX: 90),
                     P(f, "Wheel", "Cylinder", -0.28, 0.03, 0.1, 0.06, 0.04, 0.06, Palette.Cream, rotX: 90),
                     P(f, "Wheel", "Cylinder", 0.28, 0.03, 0.1, 0.06, 0.04, 0.06, Palette.Cream, rotX: 90),
                     .. Ride(f)]),
            ]),
        };
    }

    // The landing is wider than the deck so the bottle is caught, but its light cap shows the deck itself.
    private static JsonObject[] Ride(Furniture f)
    {
        // Index 1 is the cap, by the order in which Top returns its nodes. Only the cap's scale is
        // replaced, with the deck's 0.26 depth; the collider keeps its 0.6. Should Top's order
        // change, this line would narrow the collider instead.
        var ride = Top(f, "Ride", 0, 0.12, 0.8, 0.6);
        ride[1]["scale"] = V3(0.8, 0.014, 0.26);
        return ride;
    }

    // A table with a fan at its far edge blowing along +x over the gap: the bottle flies further through the wind.
    private const double FanTurn = 45;

    /// <summary>
    /// A table built in the usual way, with a fan node holding a trigger box for the wind. The
    /// blades and the particles only show the wind; its reach and strength are set in DeskFanBlow.
    /// </summary>
    private static Furniture DeskFan()
    {
        // The planned surface ends at x = 0.5, 0.3 before the table's edge, to keep kicks from
        // being aimed at the fan's place at 0.65. The collider still covers the whole table.
        const double w = 1.6, top = 0.85;
        // The trigger reaches from the fan to 2.1 ahead of it, just past maxDistance, so the push
        // can fade out before the bottle leaves the box. Its z offset of -0.3 cancels the fan's
        // own 0.3 and centres the wind on the line of flight. Reach 2 and power 10 are also the
        // defaults of Jump.Blown; change them together, or the planned distance no longer fits the
        // prop.
        return new Furniture
        {
            Id = "fan_table", Name = "FanTable", HalfWidth = w / 2, Height = top,
            Tops = { new Surface(top, -w / 2, w / 2 - 0.3, 1.0) },
            Custom = f => Root(f, top,
            [
                P(f, "Top", "Box", 0, top - 0.03, 0, w, 0.06, 1.0, Palette.Sage),
                P(f, "Leg", "Box", -w / 2 + 0.08, (top - 0.06) / 2, -0.4, 0.07, top - 0.06, 0.07, Palette.SageDark),
                P(f, "Leg", "Box", w / 2 - 0.08, (top - 0.06) / 2, -0.4, 0.07, top - 0.06, 0.07, Palette.SageDark),
                P(f, "Leg", "Box", -w / 2 + 0.08, (top - 0.06) / 2, 0.4, 0.07, top - 0.06, 0.07, Palette.SageDark),
                P(f, "Leg", "Box", w / 2 - 0.08, (top - 0.06) / 2, 0.4, 0.07, top - 0.06, 0.07, Palette.SageDark),
                .. Top(f, "Landing", 0, top, w, 1.0),
                With(Node("Fan", w / 2 - 0.15, top, 0.3,
                        Obj(("type", "BoxCollider"), ("IsTrigger", true), ("Center", V3(1.05, 0.9, -0.3)), ("Size", V3(2.1, 2.4, 1.0))),
                        Obj(("type", "DeskFanBlow"), ("maxDistance", 2), ("blowPower", 10), ("windBlowParticles", Ref("Fan/Wind")))),
                    P(f, "Base", "Cylinder", 0, 0.02, 0, 0.3, 0.04, 0.3, Palette.White),
                    P(f, "Neck", "Cylinder", 0, 0.18, 0, 0.05, 0.3, 0.05, Palette.White),
                    // The head is turned half way to the camera so it reads as a fan; the wind still blows along +x.
                    P(f, "Guard", "Cylinder", 0.04, 0.38, 0, 0.46, 0.04, 0.46, Palette.Steel, rotZ: 90, rotY: FanTurn),
                    // The blades sit just in front of the guard and spin about their own z, which points out of it.
                    With(Obj(("name", "Blades"), ("position", V3(0.061, 0.38, -0.021)), ("rotation", V3(0, 90 + FanTurn, 0)),
                            ("components", Arr(Obj(("type", "ObjectRotate"), ("angle", 720))))),
                        [P(f, "Blade", "Box", 0, 0.1, 0, 0.08, 0.2, 0.01, Palette.TealLight),
                         P(f, "Blade", "Box", 0.087, -0.05, 0, 0.08, 0.2, 0.01, Palette.TealLight, rotZ: 120),
                         P(f, "Blade", "Box", -0.087, -0.05, 0, 0.08, 0.2, 0.01, Palette.TealLight, rotZ: 240)]),
                    Node("Wind", 0.3, 0.38, -0.3, Obj(("type", "ParticleSystem"), ("playOnAwake", false), ("rateOverTime", 12),
                        ("maxParticles", 40), ("startLifetime", Arr(Num(0.6), Num(0.9))), ("startSpeed", Arr(Num(2.5), Num(3.5))),
                        ("startSize", Arr(Num(0.03), Num(0.05))), ("startColor", "#ffffff"), ("shape", "Cone"), ("shapeAngle", 12),
                        ("shapeRadius", 0.15), ("simulationSpace", "World"), ("randomSeed", 77)))),
            ]),
        };
    }

    // A toaster on a low cabinet: dropping into it pops the toasts and throws the bottle up like a kick.
    private static Furniture Toaster()
    {
        // The surface at 1.08 tells the planner where to aim; no landing is made with Top, because
        // the bottle is meant to be thrown on and not to stand here. The trigger fills 1.10 to
        // 1.60, directly above the shell, and at 0.5 is a little wider than the shell's 0.44.
        const double cab = 0.8, w = 1.2;
        return new Furniture
        {
            Id = "toaster", Name = "ToasterCabinet", HalfWidth = w / 2, Height = cab + 0.3, Kind = SurfaceKind.Metal,
            Tops = { new Surface(cab + 0.28, -0.22, 0.22, 0.3) },
            Custom = f =>
            {
                // Each toast is a body of its own, so its name must be unique: the resetter finds
                // its body by that name, and RoomToaster refers to both. The holder is not scaled,
                // so the collider has to state its size, which equals the bread's. The z passed in
                // matches one of the two slots at -0.06 and 0.06.
                JsonObject Toast(string n, double z) => With(
                    Obj(("name", n), ("layer", "IgnoreCollision"), ("position", V3(0, cab + 0.22, z)),
                        ("components", Arr(Obj(("type", "BoxCollider"), ("Size", V3(0.26, 0.2, 0.04))), Kinematic(),
                            Obj(("type", "GroundCollisionSound"), ("soundName", "book_drop")),
                            Obj(("type", "RoomObjectResetter"), ("thisRigidbody", Ref(n)))))),
                    P(f, "Bread", "Box", 0, 0, 0, 0.26, 0.2, 0.04, Palette.Pine),
                    P(f, "Crust", "Box", 0, 0.1, 0, 0.27, 0.03, 0.045, Palette.PineDark));
                // The Top marker uses the same height as the planned surface, not the piece's
                // Height, which is 0.02 more.
                return Root(f, cab + 0.28,
                [
                    P(f, "Cabinet", "Box", 0, cab / 2, 0, w, cab, 0.9, Palette.Cream, solid: true),
                    P(f, "Worktop", "Box", 0, cab - 0.02, 0, w + 0.04, 0.04, 0.94, Palette.Stone),
                    P(f, "Shell", "Box", 0, cab + 0.13, 0, 0.44, 0.26, 0.3, Palette.Steel),
                    P(f, "Slot", "Box", 0, cab + 0.265, -0.06, 0.3, 0.01, 0.05, Palette.Charcoal),
                    P(f, "Slot", "Box", 0, cab + 0.265, 0.06, 0.3, 0.01, 0.05, Palette.Charcoal),
                    P(f, "Lever", "Box", 0.24, cab + 0.15, 0, 0.04, 0.03, 0.08, Palette.Charcoal),
                    Toast("Toast1", -0.06),
                    Toast("Toast2", 0.06),
                    // Tagged so that the bottle's own toaster kick fires; the pop hears the bottle come in.
                    Obj(("name", "Slot Trigger"), ("tag", "Toaster"), ("position", V3(0, cab + 0.55, 0)),
                        ("components", Arr(Obj(("type", "BoxCollider"), ("IsTrigger", true), ("Size", V3(0.5, 0.5, 0.6))),
                            Obj(("type", "RoomToaster"), ("firstToast", Ref("Toast1")), ("secondToast", Ref("Toast2"))),
                            Obj(("type", "TriggerSound"), ("soundOnTrigger", "toaster_pop"))))),
                ]);
            },
        };
    }

    /// <summary>
    /// An inline material for a component that swaps looks. The lamp and the microwave pass a pair
    /// of them; the off one has black as its emissive colour, so it does not glow.
    /// </summary>
    private static JsonObject Material(string color, string emissive) => Obj(("type", "Material"), ("color", color), ("emissive", emissive));

    // A side table with a lamp: landing on it switches the lamp on, and its light fills the corner.
    private static Furniture LampTable()
    {
        // RoomLamp goes on the landing collider through Top's extra components, and its references
        // still start at the prop's root. The lamp begins dark: its light is disabled and the
        // shade has the colour of the off material, so change those two colours together. Standing
        // at z = 0.32, it is behind the line the bottle flies along.
        const double w = 1.0, top = 0.65;
        return new Furniture
        {
            Id = "lamp_table", Name = "LampTable", HalfWidth = w / 2, Height = top,
            Tops = { new Surface(top, -w / 2, w / 2, 0.8) },
            Custom = f => Root(f, top,
            [
                P(f, "Top", "Box", 0, top - 0.03, 0, w, 0.06, 0.8, Palette.Cream),
                P(f, "Leg", "Box", -w / 2 + 0.06, (top - 0.06) / 2, 0, 0.06, top - 0.06, 0.7, Palette.Oak),
                P(f, "Leg", "Box", w / 2 - 0.06, (top - 0.06) / 2, 0, 0.06, top - 0.06, 0.7, Palette.Oak),
                .. Top(f, "Landing", 0, top, w, 0.8, Obj(("type", "RoomLamp"), ("lampLight", Ref("Lamp/Light")), ("lampMesh", Ref("Lamp/Shade")),
                    ("lampOffMat", Material(Palette.Stone, "#000000")), ("lampOnMat", Material(Palette.LampShade, "#e0c070")))),
                With(Node("Lamp", 0.15, top, 0.32),
                    P(f, "Base", "Cylinder", 0, 0.02, 0, 0.22, 0.04, 0.22, Palette.Charcoal),
                    P(f, "Stem", "Cylinder", 0, 0.22, 0, 0.03, 0.4, 0.03, Palette.Steel),
                    Obj(("name", "Shade"), ("position", V3(0, 0.48, 0)), ("scale", V3(0.34, 0.24, 0.34)),
                        ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Cone"), ("color", Palette.Stone))))),
                    Node("Light", 0, 0.42, -0.15, Obj(("type", "Light"), ("enabled", false), ("lightType", "Point"),
                        ("color", "#ffd89a"), ("intensity", 1.6), ("range", 4.5)))),
            ]),
        };
    }

    /// <summary>
    /// Each key is a time followed by x, y and z. The node swells to 1.25 at 0.1 s, dips to 0.95,
    /// swells to 1.15 and is back at 1 after 0.6 s, then returns to Idle. The keys set the scale
    /// outright, so the node at path must have a scale of 1, with any sizes on its children. The
    /// transition from Any lets a new trigger act during a pulse too.
    /// </summary>
    private static JsonObject PulseController(string trigger, string path) => Obj(
        ("type", "AnimatorController"), ("defaultState", "Idle"),
        ("states", Arr(
            Obj(("name", "Idle"), ("clip", Obj(("length", 0.1), ("curves", Arr(Obj(("path", path), ("property", "scale"), ("keys", Arr(Arr(Num(0), Num(1), Num(1), Num(1)))))))))),
            Obj(("name", "Pulse"), ("next", "Idle"), ("clip", Obj(("length", 0.6), ("curves", Arr(Obj(("path", path), ("property", "scale"),
                ("keys", Arr(Arr(Num(0), Num(1), Num(1), Num(1)), Arr(Num(0.1), Num(1.25), Num(1.25), Num(1)), Arr(Num(0.25), Num(0.95), Num(0.95), Num(1)),
                    Arr(Num(0.4), Num(1.15), Num(1.15), Num(1)), Arr(Num(0.6), Num(1), Num(1), Num(1)))))))))))),
        ("transitions", Arr(Obj(("from", "Any"), ("trigger", trigger), ("to", "Pulse")))));

    // A loudspeaker cabinet: a landing on it thumps the cone and plays one of the game's loudspeaker tunes.
    private static Furniture Speaker()
    {
        // The cone's holder has no scale of its own, as PulseController needs; ring and dome below
        // it carry the sizes and grow with it. It sits at z = -0.31, just in front of the
        // cabinet's face at -0.30.
        const double w = 0.8, h = 1.1;
        return new Furniture
        {
            Id = "speaker", Name = "Loudspeaker", HalfWidth = w / 2, Height = h,
            Tops = { new Surface(h, -w / 2, w / 2, 0.6) },
            Custom = f =>
            {
                // Root is kept in a variable because the Animator is added to its components
                // afterwards. It has to be on the root: the landing's RoomLoudspeaker refers to
                // "." and the curve's path "Cone" is read from there.
                var root = Root(f, h,
                [
                    P(f, "Cabinet", "Box", 0, h / 2, 0, w, h, 0.6, Palette.Charcoal, solid: true),
                    P(f, "Tweeter", "Cylinder", 0, h - 0.22, -0.31, 0.16, 0.02, 0.16, Palette.Steel, rotX: 90),
                    With(Obj(("name", "Cone"), ("position", V3(0, h * 0.4, -0.31))),
                        Obj(("name", "Ring"), ("rotation", V3(90, 0, 0)), ("scale", V3(0.5, 0.02, 0.5)),
                            ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Cylinder"), ("color", Palette.Steel))))),
                        Obj(("name", "Dome"), ("position", V3(0, 0, -0.01)), ("scale", V3(0.18, 0.18, 0.06)),
                            ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Sphere"), ("color", Palette.Terracotta)))))),
                    .. Top(f, "Landing", 0, h, w, 0.6, Obj(("type", "RoomLoudspeaker"), ("thisAnimator", Ref(".")))),
                ]);
                ((JsonArray)root["components"]!).Add(Obj(("type", "Animator"), ("controller", Asset("furniture/anim/speaker_pulse.json", PulseController("Loudspeaker", "Cone")))));
                return root;
            },
        };
    }

    // A microwave on a cabinet: its window lights up while the bottle stands on it.
    private static Furniture Microwave()
    {
        // The landing is the oven's top at 0.85 + 0.36 = 1.21, only 0.7 wide, while the half width
        // is that of the wider cabinet. The window lies flat against the oven's front at z =
        // -0.175 and starts in the colour of the off material, so the first look agrees with the
        // state.
        const double cab = 0.85, w = 1.1, mh = 0.36;
        return new Furniture
        {
            Id = "microwave", Name = "MicrowaveCabinet", HalfWidth = w / 2, Height = cab + mh, Kind = SurfaceKind.Metal,
            Tops = { new Surface(cab + mh, -0.35, 0.35, 0.45) },
            Custom = f => Root(f, cab + mh,
            [
                P(f, "Cabinet", "Box", 0, cab / 2, 0, w, cab, 0.9, Palette.Sage, solid: true),
                P(f, "Oven", "Box", 0, cab + mh / 2, 0.05, 0.7, mh, 0.45, Palette.White, solid: true),
                Obj(("name", "Window"), ("position", V3(-0.07, cab + mh / 2, -0.18)), ("scale", V3(0.42, 0.24, 0.01)),
                    ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Box"), ("color", Palette.Charcoal))))),
                P(f, "Panel", "Box", 0.25, cab + mh / 2, -0.18, 0.12, 0.26, 0.01, Palette.Steel),
                .. Top(f, "Landing", 0, cab + mh, 0.7, 0.45, Obj(("type", "RoomMicrowave"), ("microwaveMesh", Ref("Window")),
                    ("microwaveOffMat", Material(Palette.Charcoal, "#000000")), ("microwaveOnMat", Material("#ffd37a", "#c89a3a")))),
            ]),
        };
    }

    // A gumball machine: every touch sprays sweets for five seconds.
    private static Furniture CandyMachine()
    {
        // The lid's upper face is flush with the landing at 1.2, and the sweets start 0.05 above
        // it, clear of the collider. They do not play by themselves; the CandyMachine component on
        // the landing holds the emitter. At 18 a second, each living at most 1.2 s, about 22 are
        // in the air at once, well below the limit of 90.
        const double h = 1.2;
        return new Furniture
        {
            Id = "candy_machine", Name = "CandyMachine", HalfWidth = 0.35, Height = h,
            Tops = { new Surface(h, -0.3, 0.3, 0.6) },
            Custom = f => Root(f, h,
            [
                P(f, "Stand", "Cylinder", 0, 0.3, 0, 0.18, 0.6, 0.18, Palette.Terracotta, solid: true),
                P(f, "Foot", "Cylinder", 0, 0.03, 0, 0.5, 0.06, 0.5, Palette.Terracotta),
                P(f, "Box", "Box", 0, 0.7, 0, 0.44, 0.2, 0.44, Palette.Terracotta, solid: true),
                P(f, "Chute", "Box", 0, 0.65, -0.23, 0.12, 0.1, 0.02, Palette.Steel),
                Obj(("name", "Globe"), ("position", V3(0, 0.97, 0)), ("scale", V3(0.5, 0.42, 0.5)),
                    ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Sphere"), ("color", "#dff4ffb0"))))),
                P(f, "Gum", "Sphere", -0.08, 0.9, -0.05, 0.1, 0.1, 0.1, Palette.Mustard),
                P(f, "Gum", "Sphere", 0.07, 0.92, 0.04, 0.1, 0.1, 0.1, Palette.Navy),
                P(f, "Gum", "Sphere", 0.0, 0.88, 0.08, 0.1, 0.1, 0.1, Palette.Leaf),
                P(f, "Lid", "Cylinder", 0, h - 0.03, 0, 0.6, 0.06, 0.6, Palette.Terracotta),
                .. Top(f, "Landing", 0, h, 0.6, 0.6, Obj(("type", "CandyMachine"), ("emitter", Ref("Sweets")), ("timeToTurnOn", 5000))),
                Node("Sweets", 0, h + 0.05, 0, Obj(("type", "ParticleSystem"), ("playOnAwake", false), ("rateOverTime", 18),
                    ("maxParticles", 90), ("startLifetime", Arr(Num(0.8), Num(1.2))), ("startSpeed", Arr(Num(2), Num(3.5))),
                    ("startSize", Arr(Num(0.05), Num(0.08))), ("startColor", "#ff5d73"), ("startColor2", "#ffd23f"),
                    ("gravity", V3(0, -6, 0)), ("shape", "Cone"), ("shapeAngle", 30), ("shapeRadius", 0.2),
                    ("simulationSpace", "World"), ("renderMode", "Cube"), ("randomSeed", 31))),
            ]),
        };
    }

    // A chair with a wobbly leg: it tips over when the bottle lands on it and crashes to the floor.
    private static Furniture WobblyChair()
    {
        // The seat at 0.52 is the landing, but Height is 1.32 so that the back, which ends at
        // 1.27, counts when the chair is an obstacle to clear. One front leg ends 0.04 above the
        // floor, which is the wobble one sees. Seat, back, feet and landing share one body under
        // Chair and tip as one, while the markers stay on the root.
        const double w = 0.8, top = 0.52;
        return new Furniture
        {
            Id = "wobbly_chair", Name = "WobblyChair", HalfWidth = w / 2, Height = top + 0.8,
            Tops = { new Surface(top, -w / 2, w / 2, 0.7) },
            Custom = f => Root(f, top,
            [
                With(Node("Chair", 0, 0, 0, Kinematic(), Obj(("type", "FaillingChair"), ("rotation", 45), ("time", 1)),
                        Obj(("type", "GroundCollisionSound"), ("soundName", "chair_fall")),
                        Obj(("type", "RoomObjectResetter"), ("thisRigidbody", Ref("Chair")))),
                    [P(f, "Seat", "Box", 0, top - 0.04, 0, w, 0.08, w, Palette.Mustard),
                     P(f, "Leg", "Box", -0.34, (top - 0.08) / 2, -0.34, 0.05, top - 0.08, 0.05, Palette.OakDark),
                     P(f, "Leg", "Box", 0.34, (top - 0.08) / 2 + 0.02, -0.34, 0.05, top - 0.12, 0.05, Palette.OakDark),
                     P(f, "Leg", "Box", -0.34, (top - 0.08) / 2, 0.34, 0.05, top - 0.08, 0.05, Palette.OakDark),
                     P(f, "Leg", "Box", 0.34, (top - 0.08) / 2, 0.34, 0.05, top - 0.08, 0.05, Palette.OakDark),
                     P(f, "Back", "Box", 0, top + 0.4, 0.37, w, 0.7, 0.06, Palette.Mustard),
                     Obj(("name", "Feet"), ("position", V3(0, 0.1, 0)), ("components", Arr(Obj(("type", "BoxCollider"), ("Size", V3(0.75, 0.2, 0.75)))))),
                     .. Top(f, "Landing", 0, top, w, 0.7)]),
            ]),
        };
    }

    // A television on a low stand, its screen showing noise (and, after the easter egg, a cartoon).
    private static Furniture Television()
    {
        // No landing is made with Top: the surface is marked OwnCollider: false and the solid
        // stand takes its place. Height is the stand's 0.5, although the set behind rises to 1.32.
        // The set's front is at z = 0.16 and the stand's at -0.175, which leaves about the 0.32 of
        // depth that the surface claims.
        const double w = 1.8, h = 0.5;
        return new Furniture
        {
            Id = "tv_set", Name = "Television", HalfWidth = w / 2, Height = h,
            Tops = { new Surface(h, -w / 2, w / 2, 0.32, OwnCollider: false) },
            Custom = f => Root(f, h,
            [
                P(f, "Stand", "Box", 0, h / 2, 0.1, w, h, 0.55, Palette.WalnutDark, solid: true),
                P(f, "Drawer", "Box", -0.45, h / 2, -0.18, 0.7, h - 0.12, 0.01, Palette.Walnut),
                P(f, "Drawer", "Box", 0.45, h / 2, -0.18, 0.7, h - 0.12, 0.01, Palette.Walnut),
                With(Node("Set", 0, h, 0.2, Obj(("type", "UVNoise"), ("renderModel", Ref("Set/Screen")))),
                    P(f, "Case", "Box", 0, 0.44, 0, 1.25, 0.76, 0.08, Palette.Charcoal),
                    P(f, "Foot", "Box", 0, 0.03, 0, 0.4, 0.06, 0.2, Palette.Charcoal),
                    Obj(("name", "Screen"), ("position", V3(0, 0.44, -0.045)), ("scale", V3(1.12, 0.64, 0.01)),
                        ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Box"), ("color", "#ffffff"), ("emissive", "#707070")))))),
            ]),
        };
    }

    // A soft pouf that squashes under the bottle and springs back when it leaves.
    private static Furniture Pouf()
    {
        // The surface is 0.34 to either side, narrower than the body's 0.42, so kicks are not
        // planned onto the rounded rim. The body brings its own collider, hence OwnCollider:
        // false.
        const double h = 0.45;
        return new Furniture
        {
            Id = "pouf", Name = "Pouf", HalfWidth = 0.42, Height = h, Kind = SurfaceKind.Fabric,
            Tops = { new Surface(h, -0.34, 0.34, 0.68, OwnCollider: false) },
            Custom = f =>
            {
                // These keys are whole scales, not factors, so they repeat the cushion's own size
                // of 0.84, 0.1, 0.84; resize the cushion and the keys must follow. Squash has no
                // next state and so holds its last key, 0.07 high, until onLeave. Spring starts
                // from that same key, overshoots to 0.13 and settles at 0.1 before Idle, so there
                // is no jump between the clips.
                var squash = Obj(("type", "AnimatorController"), ("defaultState", "Idle"),
                    ("states", Arr(
                        Obj(("name", "Idle"), ("clip", Obj(("length", 0.1), ("curves", Arr(Obj(("path", "Cushion"), ("property", "scale"), ("keys", Arr(Arr(Num(0), Num(0.84), Num(0.1), Num(0.84)))))))))),
                        Obj(("name", "Squash"), ("clip", Obj(("length", 0.25), ("curves", Arr(Obj(("path", "Cushion"), ("property", "scale"),
                            ("keys", Arr(Arr(Num(0), Num(0.84), Num(0.1), Num(0.84)), Arr(Num(0.12), Num(0.92), Num(0.06), Num(0.92)), Arr(Num(0.25), Num(0.88), Num(0.07), Num(0.88)))))))))),
                        Obj(("name", "Spring"), ("next", "Idle"), ("clip", Obj(("length", 0.3), ("curves", Arr(Obj(("path", "Cushion"), ("property", "scale"),
                            ("keys", Arr(Arr(Num(0), Num(0.88), Num(0.07), Num(0.88)), Arr(Num(0.15), Num(0.8), Num(0.13), Num(0.8)), Arr(Num(0.3), Num(0.84), Num(0.1), Num(0.84)))))))))))),
                    ("transitions", Arr(Obj(("from", "Any"), ("trigger", "onCollide"), ("to", "Squash")), Obj(("from", "Any"), ("trigger", "onLeave"), ("to", "Spring")),
                        Obj(("from", "Any"), ("trigger", "onDisable"), ("to", "Idle")))));
                // The collider is on the body and only the cushion is animated, so the ground
                // under the bottle stays still while the pouf appears to give way.
                var root = Root(f, h,
                [
                    Obj(("name", "Body"), ("position", V3(0, (h - 0.05) / 2, 0)), ("scale", V3(0.84, h - 0.05, 0.84)),
                        ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Cylinder"), ("color", Palette.Teal)), Obj(("type", "BoxCollider")), f.LandingSound(),
                            Obj(("type", "ColliderAnimator"), ("animator", Ref(".")))))),
                    Obj(("name", "Cushion"), ("position", V3(0, h - 0.03, 0)), ("scale", V3(0.84, 0.1, 0.84)),
                        ("components", Arr(Obj(("type", "MeshRenderer"), ("mesh", "Sphere"), ("color", Palette.TealLight))))),
                ]);
                ((JsonArray)root["components"]!).Add(Obj(("type", "Animator"), ("controller", Asset("furniture/anim/pouf_squash.json", squash))));
                return root;
            },
        };
    }

    // A wind chime hanging over a gap: anything flying through rings it and sets it swinging.
    private static Furniture WindChime()
    {
        // As decoration it has no tops and skips Root, so it carries no RoomObject or markers.
        // Height is 0 because all of it hangs down from the holder.
        return new Furniture
        {
            Id = "wind_chime", Name = "WindChime", HalfWidth = 0.2, Height = 0, Decor = true,
            Custom = f =>
            {
                // The swing turns about z by 18, -12, 6 and then 0 degrees, dying away over 1.2 s.
                // The Chime node's origin is at the top of the string, so the whole chime swings
                // from its hanging point and not about its middle.
                var swing = Obj(("type", "AnimatorController"), ("defaultState", "Still"),
                    ("states", Arr(
                        Obj(("name", "Still"), ("clip", Obj(("length", 0.1), ("curves", Arr(Obj(("path", "Chime"), ("property", "rotation"), ("keys", Arr(Arr(Num(0), Num(0), Num(0), Num(0)))))))))),
                        Obj(("name", "Swing"), ("next", "Still"), ("clip", Obj(("length", 1.2), ("curves", Arr(Obj(("path", "Chime"), ("property", "rotation"),
                            ("keys", Arr(Arr(Num(0), Num(0), Num(0), Num(0)), Arr(Num(0.2), Num(0), Num(0), Num(18)), Arr(Num(0.5), Num(0), Num(0), Num(-12)),
                                Arr(Num(0.8), Num(0), Num(0), Num(6)), Arr(Num(1.2), Num(0), Num(0), Num(0)))))))))))),
                    ("transitions", Arr(Obj(("from", "Any"), ("trigger", "onCollide"), ("to", "Swing")))));
                // The string runs from 0 down to -0.5, where the wooden cap is centred; the tubes
                // hang from there.
                var tubes = new List<JsonNode?>
                {
                    // Thick enough to read in a portrait window from the camera's distance.
                    P(f, "String", "Cylinder", 0, -0.25, 0, 0.03, 0.5, 0.03, Palette.Charcoal),
                    P(f, "Cap", "Cylinder", 0, -0.5, 0, 0.36, 0.05, 0.36, Palette.Walnut),
                };
                // The tubes stand 0.08 apart at x = -0.12, -0.04, 0.04 and 0.12; with a thickness
                // of 0.065 they leave slim gaps. Their lengths fall from 0.36 to 0.24, and every
                // second one is set 0.05 lower, which makes the ends uneven.
                for (var i = 0; i < 4; i++)
                    tubes.Add(P(f, "Tube", "Cylinder", -0.12 + i * 0.08, -0.7 - (i % 2) * 0.05, 0, 0.065, 0.36 - i * 0.04, 0.065, Palette.Steel));
                // The trigger is a sibling of the Chime node, so it stays put during a swing. It
                // covers z from -1.18 to -0.38, in front of the tubes and not around them: what
                // rings the chime passes before it. Being a trigger, it does not stop the bottle.
                return Obj(("name", f.Name),
                    ("components", Arr(Obj(("type", "Animator"), ("controller", Asset("furniture/anim/chime_swing.json", swing))))),
                    ("children", Arr(
                        Obj(("name", "Chime"), ("position", V3(0, 0, 0)), ("children", ArrOf(tubes))),
                        Obj(("name", "Breeze"), ("position", V3(0, -0.6, -0.78)),
                            ("components", Arr(Obj(("type", "BoxCollider"), ("IsTrigger", true), ("Size", V3(0.5, 1.2, 0.8))),
                                Obj(("type", "TriggerAnimator"), ("animator", Ref("."))),
                                Obj(("type", "TriggerSound"), ("soundOnTrigger", "glass_clink"))))))));
            },
        };
    }

    // A toy ball left on the floor, never quite in the same place.
    private static Furniture ToyBall()
    {
        // The randomizer is on the root, so ball and stripe shift together, by up to 0.3 along x
        // and 0.1 in depth; the y offset is 0 to keep the ball on the floor. The stripe is a flat
        // sphere 0.305 wide around the 0.3 ball, just large enough to show through its surface.
        // Neither part is solid, so the ball is only for looks.
        return new Furniture
        {
            Id = "toy_ball", Name = "ToyBall", HalfWidth = 0.2, Height = 0.3, Decor = true,
            Custom = f => Obj(("name", f.Name),
                ("components", Arr(Obj(("type", "PositionOffsetRandomizer"), ("offsetFrom", V3(-0.3, 0, -0.1)), ("offsetTo", V3(0.3, 0, 0.1))))),
                ("children", Arr(
                    P(f, "Ball", "Sphere", 0, 0.15, 0, 0.3, 0.3, 0.3, Palette.Terracotta),
                    P(f, "Stripe", "Sphere", 0, 0.15, 0, 0.305, 0.08, 0.305, Palette.Cream)))),
        };
    }
}
