/*
 * Loads JSON templates and data assets from in-memory files and checks the objects that come out.
 * Each test builds its own loader, so no cached file passes from one test to another. The usual
 * path is LoadTemplate, which reads a file and those it refers to, then Instantiate, which makes a
 * separate clone with fields, references and event bindings filled in; assertions read the clone,
 * or the loader's cache and the read count. The first class covers what content may say and how
 * loading behaves, the second the refusal of member types that nothing has named.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Templates;

public class TemplateLoaderTests
{
    /// <summary>
    /// Throws with the missing path and the name of the object searched, so a wrong tree shows up
    /// as a readable failure instead of a null reference.
    /// </summary>
    private static GameObject Child(GameObject go, string path) =>
        go.Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException($"no '{path}' under {go.Name}");

    [Fact]
    public void Tree_with_transforms_tags_layers_and_activation_is_cloned_as_written()
    {
        // The content also has a comment and trailing commas, so the load succeeds only if the
        // reader accepts both.
        var loader = Loaders.For(new()
        {
            ["furniture/table.json"] = """
                // the plain table of most rooms
                { "tag": "Furniture", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "Spinner", "rate": 2.5 }, { "type": "Clicker", "enabled": false } ],
                  "children": [
                    { "name": "Top", "scale": [1, 0.1, 1],
                      "children": [ { "name": "Cup", "active": false, "quat": [0, 0, 0.7071068, 0.7071068] } ] },
                    { "name": "Leg", "layer": 5, "rotation": { "quat": [0, 0, 0, 2] } },
                  ],
                }
                """,
        });
        var scene = Loaders.Scene();
        var table = scene.Instantiate(loader.LoadTemplate("furniture/table.json"));

        Assert.Equal("table", table.Name); // a root without a name takes the file's
        Assert.Equal("Furniture", table.Tag);
        Assert.Equal(8, table.Layer);
        Assert.Equal(new Vector3(1, 2, 3), table.Transform.LocalPosition);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 90, 0), table.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), table.Transform.LocalScale);
        Assert.Equal(2.5f, table.GetComponent<Spinner>()!.rate);
        Assert.False(table.GetComponent<Clicker>()!.Enabled);

        Assert.Equal(["Top", "Leg"], table.Transform.Children.Select(c => c.Name));
        var cup = Child(table, "Top/Cup");
        Assert.False(cup.ActiveSelf);
        Assert.True(Child(table, "Top").ActiveInHierarchy);
        // 0.7071068 is the sine and the cosine of 45 degrees, half the turn, so this quat is 90
        // degrees about Z.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 0, 90), cup.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(1, 0.1f, 1), Child(table, "Top").Transform.LocalScale);
        Assert.Equal(5, Child(table, "Leg").Layer);
        // The file gives the quat [0, 0, 0, 2], whose length is 2; equality with identity shows
        // that it is normalised on the way in.
        Assert.Equal(Quaternion.Identity, Child(table, "Leg").Transform.LocalRotation);
    }

    [Fact]
    public void Every_supported_field_kind_is_set_before_the_creation_hook()
    {
        var loader = Loaders.For(new()
        {
            ["t.json"] = """
                { "name": "P", "components": [ { "type": "Probe",
                    "flag": true, "count": 3, "big": 9000000000, "speed": 1.5, "precise": 0.1, "small": 255,
                    "label": "hello", "kind": "Premium", "size2": [1, 2], "offset": [1, 2, 3], "rect": [1, 2, 3, 4],
                    "turn": [90, 0, 0], "tint": "#ff000080", "maybe": 4,
                    "numbers": [1, 2, 3], "words": ["a", "b"], "kinds": ["Vip", 0],
                    "slot": { "name": "left", "weight": 5 }, "slots": [ { "name": "x" }, { "weight": 2 } ],
                    "pair": { "a": 1, "b": 2 }, "entry": { "kind": "Vip", "template": null, "price": 99 },
                    "Pascal": 7, "Backed": 2.5, "hiddenSpeed": 4, "levelDoneSound": "Level_Done" } ] }
                """,
        });
        var p = Loaders.Scene().Instantiate(loader.LoadTemplate("t.json")).GetComponent<Probe>()!;

        Assert.True(p.flag);
        Assert.Equal(3, p.count);
        // The copy taken in the creation hook must already be 3, so fields have to be filled
        // before the component wakes.
        Assert.Equal(3, p.CountAtAwake);
        // Nine thousand million is past the int limit of 2,147,483,647, so the number must not go
        // through an int.
        Assert.Equal(9000000000L, p.big);
        Assert.Equal(1.5f, p.speed);
        // Read as a double: a detour through float would give about 0.1000000015 and fail the
        // exact comparison.
        Assert.Equal(0.1, p.precise);
        Assert.Equal(255, p.small);
        Assert.Equal("hello", p.label);
        Assert.Equal(Kind.Premium, p.kind);
        Assert.Equal(new Vector2(1, 2), p.size2);
        Assert.Equal(new Vector3(1, 2, 3), p.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.rect);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(90, 0, 0), p.turn) < 0.01f);
        // Eight hex digits are red, green, blue and alpha, so the last pair, 80, is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(4, p.maybe);
        Assert.Equal([1, 2, 3], p.numbers!);
        Assert.Equal(["a", "b"], p.words);
        Assert.Equal([Kind.Vip, Kind.Plain], p.kinds);
        Assert.Equal(("left", 5), (p.slot!.name, p.slot.weight));
        // Keys left out keep the value a new slot starts with: the first slot writes no weight and
        // gets 1.
        Assert.Equal([("x", 1), ("", 2)], p.slots!.Select(s => (s.name, s.weight)));
        Assert.Equal((1, 2), (p.pair.a, p.pair.b));
        Assert.Equal(new Entry(Kind.Vip, null, 99), p.entry);
        Assert.Equal(7, p.Pascal);
        Assert.Equal(2.5f, p.Backed);
        Assert.Equal(4, p.HiddenSpeed);
        Assert.Equal("Level_Done", p.LevelDoneSound);
    }

    /// <summary>
    /// One template is cloned twice, and a reference must lead into the clone that holds it. The
    /// type of the field decides what a path yields: Panel/Play gives the object for target and its
    /// Clicker for clicker, and Panel gives a Transform for anchor.
    /// </summary>
    [Fact]
    public void References_by_path_resolve_inside_each_clone_and_clones_share_nothing_mutable()
    {
        var loader = Loaders.For(new()
        {
            ["ui/menu.json"] = """
                { "name": "Menu",
                  "components": [ { "type": "Probe",
                      "target": { "ref": "Panel/Play" }, "anchor": { "ref": "Panel" }, "clicker": { "ref": "Panel/Play" },
                      "anything": { "ref": "Panel/Play", "component": "Board" },
                      "points": [ { "ref": "Panel" }, { "ref": "." } ],
                      "slot": { "name": "s", "where": { "ref": "Panel" } },
                      "numbers": [1, 2], "words": ["w"] } ],
                  "children": [ { "name": "Panel", "children": [
                      { "name": "Play", "components": [ { "type": "Clicker" }, { "type": "Board" } ] } ] } ] }
                """,
        });
        var template = loader.LoadTemplate("ui/menu.json");
        var scene = Loaders.Scene();
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);

        foreach (var clone in new[] { a, b })
        {
            var p = clone.GetComponent<Probe>()!;
            var play = Child(clone, "Panel/Play");
            Assert.Same(play, p.target);
            Assert.Same(Child(clone, "Panel").Transform, p.anchor);
            Assert.Same(play.GetComponent<Clicker>(), p.clicker);
            Assert.Same(p.clicker, p.ClickerAtAwake);
            // The component key picks the Board, although a Clicker comes before it on the same
            // object.
            Assert.Same(play.GetComponent<Board>(), p.anything);
            Assert.Equal([Child(clone, "Panel").Transform, clone.Transform], p.points);
            Assert.Same(p.anchor, p.slot!.where);
        }
        var pa = a.GetComponent<Probe>()!;
        var pb = b.GetComponent<Probe>()!;
        Assert.NotSame(pa.numbers, pb.numbers);
        Assert.NotSame(pa.words, pb.words);
        Assert.NotSame(pa.slot, pb.slot);
        // Changes one clone and then reads the other, which would show 99 and the extra word if
        // the clones were handed one array and one list between them.
        pa.numbers![0] = 99;
        pa.words!.Add("more");
        Assert.Equal([1, 2], pb.numbers!);
        Assert.Equal(["w"], pb.words);
    }

    /// <summary>
    /// The lamp is nested twice in a room, once as it is and once with changes. Keys on the nesting
    /// node win over those of the lamp's root, and keys it leaves out keep the lamp's values.
    /// </summary>
    [Fact]
    public void Nested_templates_keep_their_own_references_and_take_the_nesting_node_overrides()
    {
        var loader = Loaders.For(new()
        {
            ["props/lamp.json"] = """
                { "name": "Lamp", "tag": "Prop", "position": [0, 1, 0], "scale": 3,
                  "components": [ { "type": "Board", "partner": { "ref": "Bulb" } } ],
                  "children": [ { "name": "Bulb", "components": [ { "type": "Clicker" } ] } ] }
                """,
            ["rooms/room.json"] = """
                { "name": "Room",
                  "components": [ { "type": "Probe", "clicker": { "ref": "Lamp B/Bulb" }, "target": { "ref": "Lamp B/Shade" },
                                    "anything": { "ref": "Lamp" } } ],
                  "children": [
                    { "template": "props/lamp.json" },
                    { "name": "Lamp B", "template": "./props/lamp.json", "position": [5, 0, 0], "active": false,
                      "children": [ { "name": "Shade" } ] } ] }
                """,
        });
        var template = loader.LoadTemplate("rooms/room.json");
        // The nested template is the loader's cached object itself, not a copy, so loading it by
        // path gives the same instance.
        Assert.Same(loader.LoadTemplate("props/lamp.json"), template.Root.Children[0].Nested);

        var room = Loaders.Scene().Instantiate(template);
        var lamp = Child(room, "Lamp");
        var lampB = Child(room, "Lamp B");
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(3), "Prop", true), (lamp.Transform.LocalPosition, lamp.Transform.LocalScale, lamp.Tag, lamp.ActiveSelf));
        // Position and active come from the nesting node, scale and tag from the lamp. The ./ path
        // written in rooms/room.json finds props/lamp.json, so it is not taken relative to the
        // rooms folder.
        Assert.Equal((new Vector3(5, 0, 0), new Vector3(3), "Prop", false), (lampB.Transform.LocalPosition, lampB.Transform.LocalScale, lampB.Tag, lampB.ActiveSelf));
        Assert.Equal(["Bulb", "Shade"], lampB.Transform.Children.Select(c => c.Name));

        Assert.Same(Child(lamp, "Bulb").GetComponent<Clicker>(), lamp.GetComponent<Board>()!.partner);
        Assert.Same(Child(lampB, "Bulb").GetComponent<Clicker>(), lampB.GetComponent<Board>()!.partner);
        var probe = room.GetComponent<Probe>()!;
        // The room's paths may pass into a nested template: Bulb belongs to the lamp's file, Shade
        // to the room's, and both are reached through Lamp B.
        Assert.Same(Child(lampB, "Bulb").GetComponent<Clicker>(), probe.clicker);
        Assert.Same(Child(lampB, "Shade"), probe.target);
        Assert.Same(lamp.GetComponent<Board>(), probe.anything);
    }

    /// <summary>
    /// Bindings differ in where they lead. A path target stays within the clone, so clicking a
    /// leaves b's button alone; a find target names an object of the scene, which both clones
    /// share, so the manager counts the calls of both.
    /// </summary>
    [Fact]
    public void Event_bindings_call_methods_on_their_own_clone()
    {
        var loader = Loaders.For(new()
        {
            ["ui/screen.json"] = """
                { "name": "Screen",
                  "components": [ { "type": "Probe",
                    "onClick": [ { "target": "Button", "method": "Click" }, { "target": "Button", "method": "Secret" },
                                 { "target": "Button", "method": "Say", "arg": "hi" } ],
                    "onValue": [ { "target": "Button", "method": "Take" }, { "target": "Button", "method": "Click" } ],
                    "onFixed": [ { "target": { "find": "GameManager" }, "method": "Click" } ] } ],
                  "children": [ { "name": "Button", "components": [ { "type": "Clicker" } ] } ] }
                """,
        });
        var template = loader.LoadTemplate("ui/screen.json");
        var scene = Loaders.Scene();
        var manager = scene.CreateObject("GameManager").AddComponent<Clicker>();
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        var pa = a.GetComponent<Probe>()!;
        var clickerA = Child(a, "Button").GetComponent<Clicker>()!;
        var clickerB = Child(b, "Button").GetComponent<Clicker>()!;

        pa.onClick.Invoke();
        Assert.Equal(1, clickerA.clicks);
        Assert.Equal(["secret", "hi"], clickerA.seen);
        Assert.Equal(0, clickerB.clicks);

        // Take records the event's value, 7. Click records no value but still runs, which brings
        // clicks from 1 to 2.
        pa.onValue!.Invoke(7);
        Assert.Equal(2, clickerA.clicks);
        Assert.Equal(["secret", "hi", 7], clickerA.seen);

        pa.onFixed.Invoke();
        Assert.Equal(1, manager.clicks);
        b.GetComponent<Probe>()!.onFixed.Invoke();
        Assert.Equal(2, manager.clicks);

        // Code clearing its own listeners keeps what the content bound.
        pa.onClick.RemoveAllListeners();
        pa.onClick.Invoke();
        Assert.Equal(3, clickerA.clicks);
    }

    [Fact]
    public void A_scene_object_missing_for_a_find_binding_is_logged_and_the_rest_still_bind()
    {
        var loader = Loaders.For(new()
        {
            ["ui/screen.json"] = """
                { "name": "Screen", "components": [ { "type": "Probe",
                    "onClick": [ { "target": { "find": "Nobody" }, "method": "Click" }, { "target": ".", "method": "Click", "component": "Clicker" } ] },
                    { "type": "Clicker" } ] }
                """,
        });
        // Capture starts before the clone is made, so an error is caught whether it comes from
        // binding or from the call; leaving the method ends it.
        using var log = Log.Capture();
        var screen = Loaders.Scene().Instantiate(loader.LoadTemplate("ui/screen.json"));
        screen.GetComponent<Probe>()!.onClick.Invoke();

        Assert.Equal(1, screen.GetComponent<Clicker>()!.clicks);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Text;
        // The index in onClick[0] tells which binding of the list failed; the second one, on the
        // Clicker, has run.
        Assert.Contains("ui/screen.json: object 'Screen', component Probe, field 'onClick[0]'", error);
        Assert.Contains("'Nobody'", error);
    }

    /// <summary>
    /// The two files refer to each other: the catalogue lists the bottle, and the bottle's Probe
    /// names the catalogue. Loading must therefore hand out an object before it is completely
    /// filled, or the circle could not close.
    /// </summary>
    [Fact]
    public void Data_asset_rows_reference_templates_that_refer_back_to_the_asset()
    {
        var files = new Dictionary<string, string>
        {
            ["shop/bottles.json"] = """
                { "type": "Catalogue", "accent": [0, 0.5, 1],
                  "entries": [ { "kind": "Premium", "template": "bottles/b1.json" }, { "kind": 2, "template": null, "price": 30 } ],
                  "rows": [ { "screenType": "Vip", "screenTemplate": "bottles/b1.json" } ] }
                """,
            ["bottles/b1.json"] = """
                { "name": "Bottle1", "components": [ { "type": "Probe", "catalogue": "shop/bottles.json",
                    "palette": { "colors": ["#ffffff", [0, 0, 0, 0]], "catalogue": "shop/bottles.json" } } ] }
                """,
        };
        var resources = new MemoryResources(files);
        var loader = new TemplateLoader(resources, Loaders.Registry(), Loaders.Layer);

        var catalogue = loader.LoadAsset<Catalogue>("shop/bottles.json");
        var bottle = loader.LoadTemplate("bottles/b1.json");
        Assert.Equal("shop/bottles.json", catalogue.SourcePath);
        Assert.Equal(new Color(0, 0.5f, 1), catalogue.accent);
        // Kind is given once by name and once as the number 2, which is Vip; the missing price
        // takes Entry's default.
        Assert.Equal([new Entry(Kind.Premium, bottle), new Entry(Kind.Vip, null, 30)], catalogue.entries);
        Assert.Same(bottle, Assert.Single(catalogue.rows).screenTemplate);
        Assert.Same(catalogue, loader.LoadAsset("shop/bottles.json"));

        var probe = Loaders.Scene().Instantiate(bottle).GetComponent<Probe>()!;
        Assert.Same(catalogue, probe.catalogue);
        Assert.Equal([Color.White, Color.Clear], probe.palette!.colors);
        // The palette is written inline in the bottle's file and so carries that file's path,
        // having no file of its own.
        Assert.Equal("bottles/b1.json", probe.palette.SourcePath);
        Assert.Same(catalogue, probe.palette.catalogue);
        Assert.Equal(2, resources.Reads); // each file read once
    }

    /// <summary>
    /// The resolver turns the icon's path into a Sprite, and the loader keeps the result by path:
    /// two templates that name the same icon share one Sprite, and made stays at 1.
    /// </summary>
    [Fact]
    public void Asset_kinds_the_loader_does_not_know_come_from_a_registered_resolver_once_per_path()
    {
        var loader = Loaders.For(new()
        {
            ["t.json"] = """{ "name": "T", "components": [ { "type": "Probe", "icon": "sprites/gem.png" } ] }""",
            ["u.json"] = """{ "name": "U", "components": [ { "type": "Probe", "icon": "sprites/gem.png" } ] }""",
        });
        var made = 0;
        loader.AddAssetResolver(p => { made++; return new Sprite(p); });

        var scene = Loaders.Scene();
        var t = scene.Instantiate(loader.LoadTemplate("t.json")).GetComponent<Probe>()!;
        var u = scene.Instantiate(loader.LoadTemplate("u.json")).GetComponent<Probe>()!;
        Assert.Equal("sprites/gem.png", t.icon!.Path);
        Assert.Same(t.icon, u.icon);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Loaded_files_are_cached_and_a_failed_load_leaves_nothing_behind()
    {
        var files = new Dictionary<string, string>
        {
            ["ok.json"] = """{ "name": "Ok" }""",
            ["room.json"] = """{ "name": "Room", "children": [ { "template": "ok.json" }, { "template": "extra.json" } ], "components": [ { "type": "Probe", "count": "x" } ] }""",
            ["extra.json"] = """{ "name": "Extra" }""",
        };
        var resources = new MemoryResources(files);
        var loader = new TemplateLoader(resources, Loaders.Registry(), Loaders.Layer);
        var ok = loader.LoadTemplate("ok.json");
        Assert.Same(ok, loader.LoadTemplate("ok.json"));
        Assert.Equal(1, resources.Reads);

        Assert.Throws<TemplateException>(() => loader.LoadTemplate("room.json"));
        Assert.False(loader.IsLoaded("room.json"));
        // extra.json has no fault, but it was loaded only for room.json and is dropped with it.
        // ok.json was cached by an earlier load and stays.
        Assert.False(loader.IsLoaded("extra.json"));
        Assert.Same(ok, loader.LoadTemplate("ok.json"));

        // Changes the count from "x" to 2 in the dictionary that the resources read from. The next
        // load works only because the failure was not cached and the file is read again.
        files["room.json"] = files["room.json"].Replace("\"x\"", "2");
        var room = Loaders.Scene().Instantiate(loader.LoadTemplate("room.json"));
        Assert.Equal(2, room.GetComponent<Probe>()!.count);
        Assert.Equal(["Ok", "Extra"], room.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_template_may_refer_to_itself_and_build_on_another()
    {
        var loader = new TemplateLoader(new MemoryResources(new()
        {
            ["props/cup.json"] = """{ "name": "Cup", "layer": "Ground", "components": [ { "type": "Probe", "spawn": "props/cup.json", "count": 1 } ] }""",
            ["props/big_cup.json"] = """{ "template": "props/cup.json", "name": "BigCup", "scale": 2 }""",
        }), Loaders.Registry(), Loaders.Layer);
        var cup = loader.LoadTemplate("props/cup.json");
        var big = Loaders.Scene().Instantiate(loader.LoadTemplate("props/big_cup.json"));

        Assert.Equal(("BigCup", new Vector3(2), 8), (big.Name, big.Transform.LocalScale, big.Layer));
        // spawn names the file it stands in, so it has to resolve to a template that is still
        // loading. Seen from big_cup.json it still means the cached Cup, not BigCup.
        Assert.Same(cup, big.GetComponent<Probe>()!.spawn);
    }

    [Fact]
    public void Same_simple_name_in_two_namespaces_needs_the_full_name()
    {
        var registry = Loaders.Registry();
        // Adding a second Clicker is accepted; the clash is raised when a file uses the short
        // name, and the full name keeps working.
        registry.AddType(typeof(Elsewhere.Clicker));
        var loader = new TemplateLoader(new MemoryResources(new()
        {
            ["short.json"] = """{ "name": "A", "components": [ { "type": "Clicker" } ] }""",
            ["full.json"] = """{ "name": "B", "components": [ { "type": "Upright.Tests.Engine.Templates.Elsewhere.Clicker" } ] }""",
        }), registry);

        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate("short.json"));
        Assert.Equal("short.json: object 'A', component Clicker: component type name 'Clicker' is ambiguous "
                     + "(Upright.Tests.Engine.Templates.Clicker, Upright.Tests.Engine.Templates.Elsewhere.Clicker): use the full name", e.Message);
        Assert.Equal(typeof(Elsewhere.Clicker), Assert.Single(loader.LoadTemplate("full.json").Root.Components).Type);
    }
}

/// <summary>
/// What content fills is what the generator or the registry named (a build compiled ahead of time keeps only
/// that): a type hidden from generated code is refused with its name, in every build, instead of working here and
/// failing only in the published game.
/// </summary>
public sealed class UnnamedContentTypeTests
{
    /// <summary>
    /// Private, so code outside this class cannot name it, and the tests do not register it. The
    /// refusal depends on both.
    /// </summary>
    private struct Hidden(int depth)
    {
        public int depth = depth;
    }

    /// <summary>
    /// Registered by the test, so a load gets past the component itself and fails on the member.
    /// Its fields hold the hidden type directly, in a list and in an event list.
    /// </summary>
    private sealed class Holder : Component
    {
        public Hidden hidden = new(0);
        public List<Hidden>? many = null;
        public EventList<Hidden>? changed = null;
    }

    /// <summary>
    /// The changed case writes null and is refused all the same, so the member's type counts even
    /// without a value to convert. For the list, the expected message names the element type; for
    /// the event list, the whole closed type.
    /// </summary>
    [Theory]
    [InlineData("\"hidden\": { \"depth\": 2 }", "Holder.hidden", "Hidden")]
    [InlineData("\"many\": [ { \"depth\": 2 } ]", "Holder.many", "Hidden")]
    [InlineData("\"changed\": null", "Holder.changed", "EventList<Hidden>")]
    public void A_member_of_a_type_no_one_named_is_refused_with_its_name(string field, string member, string type)
    {
        var registry = Loaders.Registry();
        registry.AddType(typeof(Holder));
        var loader = new TemplateLoader(new MemoryResources(new()
        {
            ["h.json"] = $$"""{ "name": "H", "components": [ { "type": "Holder", {{field}} } ] }""",
        }), registry);

        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate("h.json"));
        Assert.Contains($"{type} is not named by the content generator", e.Message);
        Assert.Contains(member.Split('.')[1], e.Message);
    }

    /// <summary>
    /// Shows the other side of the rule: Probe is known through the test registry, and its field is
    /// filled without complaint.
    /// </summary>
    [Fact]
    public void A_registered_fixture_is_filled_like_a_generated_type()
    {
        var loader = Loaders.For(new() { ["p.json"] = """{ "name": "P", "components": [ { "type": "Probe", "count": 3 } ] }""" });
        Assert.Equal(3, Loaders.Scene().Instantiate(loader.LoadTemplate("p.json")).GetComponent<Probe>()!.count);
    }
}
