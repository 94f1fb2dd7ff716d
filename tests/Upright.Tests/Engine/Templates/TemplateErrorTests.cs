
/*
 * Feeds faulty content to a TemplateLoader and checks both the text and the parts of the
 * TemplateException that comes back. Probe and File build small sets of files in memory, Cases
 * pairs them with the expected place and problem, and the theory loads each one through
 * Loaders.For. The two facts at the end compare whole messages, which the theory does not do, as
 * it looks only for a fragment. The expected paths depend on the object names in the JSON and on
 * the field names in the fixture types, so renaming either means changing the cases too.
 */
namespace Upright.Tests.Engine.Templates;

/// <summary>Bad content fails at load with a message that names the file, the object and the field.</summary>
public class TemplateErrorTests
{
    // Wraps a component into a one-object template "t.json" with a child "Panel" and a child "Both" (two button kinds).
    private static Dictionary<string, string> Probe(string fields) => new()
    {
        ["t.json"] = $$"""
            { "name": "Root", "components": [ { "type": "Probe", {{fields}} } ],
              "children": [ { "name": "Panel", "children": [ { "name": "Button", "components": [ { "type": "Clicker" } ] } ] },
                            { "name": "Both", "components": [ { "type": "Clicker" }, { "type": "Board" } ] } ] }
            """,
    };

    /// <summary>
    /// Wraps one JSON text as "t.json", the path that a case loads unless it says otherwise.
    /// </summary>
    private static Dictionary<string, string> File(string json) => new() { ["t.json"] = json };

    /// <summary>
    /// One faulty set of files and the report it must give. Object, Owner and Field are compared
    /// exactly, so null means that the exception must leave that part empty, as for malformed JSON,
    /// where no object has been reached. Problem need only occur somewhere in the message. Owner is
    /// "component" or "asset" with the type name, or "component #1" when the first component has no
    /// type to name. Load chooses the file to open, and its first letter also chooses the loading
    /// method.
    /// </summary>
    public record Case(string Name, Dictionary<string, string> Files, string? Object, string? Owner, string? Field, string Problem, string Load = "t.json")
    {
        /// <summary>
        /// Gives the test runner a short label for the case; the text a record makes by itself
        /// would list all its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Lines and columns count from 1: in "duplicate field" the second "count" opens at column 66
    /// of the first line that Probe builds, so text added before {{fields}} moves that number. List
    /// positions in Field count from 0, so "words[1]" is the second word. A nested file starts a
    /// new object path at its own root, hence "P" and not "R/P" for a fault inside p.json. Put one
    /// fault in a new case, as only one exception is examined and a second fault could hide the
    /// first.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        // Structure of the tree.
        new("malformed JSON", File("{\n  \"name\": \"R\",\n  \"children\": [ { \"name\": } ]\n}"), null, null, null, "line 3, column 27: malformed JSON"),
        new("duplicate key", File("{ \"name\": \"R\",\n \"name\": \"S\" }"), null, null, null, "line 2, column 2: the key 'name' is written twice"),
        new("duplicate field", Probe("\"count\": 1, \"count\": 2"), null, null, null, "line 1, column 66: the key 'count' is written twice"),
        new("not an object", File("[1, 2]"), null, null, null, "expected an object, got an array of 2"),
        new("unknown node key", File("""{ "name": "R", "children": [ { "name": "C", "postion": [0, 0, 0] } ] }"""), "R/C", null, "postion", "unknown key"),
        new("node key in other case", File("""{ "name": "R", "Scale": 2 }"""), "R", null, "Scale", "did you mean 'scale'?"),
        new("bad position", File("""{ "name": "R", "position": [0, 0] }"""), "R", null, "position", "expected an array of 3 numbers, got an array of 2"),
        new("bad scale", File("""{ "name": "R", "scale": "big" }"""), "R", null, "scale", "expected an array of 3 numbers or one number"),
        new("rotation and quat", File("""{ "name": "R", "rotation": [0, 0, 0], "quat": [0, 0, 0, 1] }"""), "R", null, "quat", "not both"),
        new("zero quaternion", File("""{ "name": "R", "quat": [0, 0, 0, 0] }"""), "R", null, "quat", "cannot be all zeros"),
        new("unknown layer", File("""{ "name": "R", "layer": "Water" }"""), "R", null, "layer", "unknown layer 'Water'"),
        new("layer out of range", File("""{ "name": "R", "layer": 40 }"""), "R", null, "layer", "from 0 to 31"),
        new("name with a slash", File("""{ "name": "R", "children": [ { "name": "a/b" } ] }"""), "R", null, "name", "no '/'"),
        new("child not an object", File("""{ "name": "R", "children": [ 3 ] }"""), "R", null, "children", "expected an object"),

        // Nested templates.
        new("nested template missing", File("""{ "name": "R", "children": [ { "name": "Lamp", "template": "props/none.json" } ] }"""),
            "R/Lamp", null, "template", "no template file 'props/none.json'"),
        new("nesting in a circle", new() { ["t.json"] = """{ "name": "A", "children": [ { "template": "b.json" } ] }""", ["b.json"] = """{ "name": "B", "children": [ { "template": "t.json" } ] }""" },
            "B/(unnamed)", null, "template", "circle: t.json → b.json → t.json"),
        new("components on a nesting node", new() { ["t.json"] = """{ "name": "R", "children": [ { "template": "p.json", "components": [] } ] }""", ["p.json"] = """{ "name": "P" }""" },
            "R/P", null, "components", "a nested template keeps its own components; change it in 'p.json'"),
        new("error inside the nested file names that file", new() { ["t.json"] = """{ "name": "R", "children": [ { "template": "p.json" } ] }""", ["p.json"] = """{ "name": "P", "components": [ { "type": "Probe", "cuont": 1 } ] }""" },
            "P", "component Probe", "cuont", "has no field 'cuont'"),

        // Components.
        new("component without a type", File("""{ "name": "R", "components": [ { "count": 1 } ] }"""), "R", "component #1", null, "missing \"type\""),
        new("unknown component", File("""{ "name": "R", "components": [ { "type": "Probe" }, { "type": "Nope" } ] }"""), "R", "component Nope", null, "unknown component type 'Nope'"),
        new("abstract component", File("""{ "name": "R", "components": [ { "type": "Collider" } ] }"""), "R", "component Collider", null, "abstract"),
        new("enabled not a bool", File("""{ "name": "R", "components": [ { "type": "Probe", "enabled": "yes" } ] }"""), "R", "component Probe", "enabled", "expected true or false"),

        // Fields.
        new("unknown field", Probe("\"cuont\": 1"), "Root", "component Probe", "cuont", "Probe has no field 'cuont'"),
        new("field in other case", Probe("\"Count\": 1"), "Root", "component Probe", "Count", "did you mean 'count'?"),
        new("private field without the attribute", Probe("\"notContent\": 1"), "Root", "component Probe", "notContent", "has no field"),
        new("read-only property", Probe("\"ReadOnlyCount\": 1"), "Root", "component Probe", "ReadOnlyCount", "read-only"),
        new("string for an int", Probe("\"count\": \"3\""), "Root", "component Probe", "count", "expected a whole number, got the string \"3\""),
        new("fraction for an int", Probe("\"count\": 1.5"), "Root", "component Probe", "count", "expected a whole number"),
        new("out of range", Probe("\"small\": 300"), "Root", "component Probe", "small", "out of range"),
        new("null for a number", Probe("\"count\": null"), "Root", "component Probe", "count", "null is not a whole number"),
        new("number for a bool", Probe("\"flag\": 1"), "Root", "component Probe", "flag", "expected true or false"),
        new("unknown enum name", Probe("\"kind\": \"Gold\""), "Root", "component Probe", "kind", "expected one of Plain, Premium, Vip"),
        new("bad colour", Probe("\"tint\": \"#12345\""), "Root", "component Probe", "tint", "expected a colour"),
        new("bad vector item", Probe("\"offset\": [1, \"2\", 3]"), "Root", "component Probe", "offset", "at [1]"),
        new("not a list", Probe("\"numbers\": 3"), "Root", "component Probe", "numbers", "expected an array"),
        new("bad list item", Probe("\"words\": [\"a\", 2]"), "Root", "component Probe", "words[1]", "expected a string"),
        new("bad field of a record in a list", Probe("\"slots\": [ { \"name\": \"a\" }, { \"weight\": \"x\" } ]"), "Root", "component Probe", "slots[1].weight", "expected a whole number"),
        new("unknown field of a record", Probe("\"slot\": { \"wieght\": 1 }"), "Root", "component Probe", "slot.wieght", "Slot has no field 'wieght'"),
        new("unsupported field type", Probe("\"table\": {}"), "Root", "component Probe", "table", "cannot set a field of type Dictionary<String, Int32>"),

        // References.
        new("reference path not in the template", Probe("\"target\": { \"ref\": \"Panel/Buton\" }"), "Root", "component Probe", "target", "no object 'Panel/Buton' in this template"),
        new("reference as a bare string", Probe("\"target\": \"Panel\""), "Root", "component Probe", "target", "expected {\"ref\""),
        new("referenced object lacks the component", Probe("\"clicker\": { \"ref\": \"Panel\" }"), "Root", "component Probe", "clicker", "object 'Panel' has no Clicker (it has no components)"),
        new("base-typed reference is ambiguous", Probe("\"anything\": { \"ref\": \"Both\" }"), "Root", "component Probe", "anything", "several components that are a Component (Clicker, Board)"),
        new("named component is not the field's type", Probe("\"clicker\": { \"ref\": \"Both\", \"component\": \"Board\" }"), "Root", "component Probe", "clicker", "Board is not a Clicker"),
        new("reference in a list", Probe("\"points\": [ { \"ref\": \"Panel\" }, { \"ref\": \"Nowhere\" } ]"), "Root", "component Probe", "points[1]", "no object 'Nowhere'"),

        // Event bindings.
        new("unknown method", Probe("\"onClick\": [ { \"target\": \"Panel/Button\", \"method\": \"Clik\" } ]"), "Root", "component Probe", "onClick[0].method",
            "no component of object 'Panel/Button' has a method 'Clik' taking no arguments (it has Clicker)"),
        new("method that returns a value", Probe("\"onClick\": [ { \"target\": \"Panel/Button\", \"method\": \"NotVoid\" } ]"), "Root", "component Probe", "onClick[0].method", "Clicker.NotVoid returns a value"),
        new("binding target not in the template", Probe("\"onClick\": [ { \"target\": \"Panel/Nope\", \"method\": \"Click\" } ]"), "Root", "component Probe", "onClick[0].target", "no object 'Panel/Nope'"),
        new("binding without a method", Probe("\"onClick\": [ { \"target\": \"Panel/Button\" } ]"), "Root", "component Probe", "onClick[0]", "missing \"method\""),
        new("unknown method on a found object's named component", Probe("\"onClick\": [ { \"target\": { \"find\": \"GameManager\" }, \"component\": \"Clicker\", \"method\": \"Nope\" } ]"),
            "Root", "component Probe", "onClick[0].method", "Clicker has no method 'Nope' taking no arguments"),
        new("bad fixed argument", Probe("\"onClick\": [ { \"target\": \"Panel/Button\", \"method\": \"Say\", \"arg\": 5 } ]"), "Root", "component Probe", "onClick[0].arg", "expected a string"),
        new("bindings not a list", Probe("\"onClick\": { \"target\": \"Panel/Button\", \"method\": \"Click\" }"), "Root", "component Probe", "onClick", "expected a list of bindings"),

        // Other files referred to by fields.
        new("template field file missing", Probe("\"spawn\": \"rooms/none.json\""), "Root", "component Probe", "spawn", "no template file 'rooms/none.json'"),
        new("asset field file missing", Probe("\"catalogue\": \"shop/none.json\""), "Root", "component Probe", "catalogue", "no data asset file 'shop/none.json'"),
        new("asset file of another type", new(Probe("\"catalogue\": \"p.json\"")) { ["p.json"] = """{ "type": "Palette" }""" },
            null, null, "type", "Palette is not a Catalogue", Load: "t.json"),
        new("inline asset field error", Probe("\"palette\": { \"colors\": [\"#zz\"] }"), "Root", "component Probe", "palette.colors[0]", "expected a colour"),
        new("resolver knows no such sprite", Probe("\"icon\": \"sprites/none.png\""), "Root", "component Probe", "icon", "no Sprite 'sprites/none.png'"),

        // Data assets.
        new("unknown asset type", new() { ["a.json"] = """{ "type": "Probe" }""" }, null, null, "type", "unknown data asset type 'Probe'", Load: "a.json"),
        new("asset of an abstract kind without a type", new() { ["a.json"] = """{ "colors": [] }""" }, null, null, null, "missing \"type\"", Load: "a.json"),
        new("asset field error", new() { ["a.json"] = """{ "type": "Catalogue", "entries": [ { "kind": "Nope" } ] }""" }, null, "asset Catalogue", "entries[0].kind", "expected one of", Load: "a.json"),
        new("reference inside an asset", new() { ["a.json"] = """{ "type": "Palette", "spot": { "where": { "ref": "X" } } }""" }, null, "asset Palette", "spot.where", "data assets cannot refer to objects", Load: "a.json"),
        new("asset file missing", new(), null, null, null, "no such data asset file", Load: "a.json"),
    };

    /// <summary>
    /// Runs every case on a loader of its own, so nothing that one case has loaded can change the
    /// result of another. The checks go from the text of the message to the separate properties,
    /// because a message may contain the right words while the exception names the wrong object or
    /// field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_is_reported_with_its_place(Case c)
    {
        var loader = Loaders.For(c.Files);
        // Knows only paths that begin with "sprites/gem" and answers null for others. That null is
        // what lets "sprites/none.png" end in the "no Sprite" report rather than in a value.
        loader.AddAssetResolver(p => p.StartsWith("sprites/gem", StringComparison.Ordinal) ? new Sprite(p) : null);
        // Assert.Throws wants exactly this type, so a JsonException or a KeyNotFoundException that
        // slipped out of the loader would fail the case.
        var e = Assert.Throws<TemplateException>(() =>
        {
            // Paths that begin with 'a' are loaded as data assets and all others as templates.
            // "p.json" in the case of an asset of another type is therefore not opened here but
            // reached through the field "catalogue" of t.json. Name the file of a new template
            // case so that it does not begin with 'a'.
            if (c.Load.StartsWith('a')) loader.LoadAsset(c.Load);
            else loader.LoadTemplate(c.Load);
        });

        Assert.Contains(c.Problem, e.Message);
        // Ties the message to the File property without saying which file it is. The file may
        // differ from c.Load, since a fault inside a nested or referred file is reported under
        // that file's name.
        Assert.StartsWith(e.File + ": ", e.Message);
        // For a faulty child the path may stop at the parent: the child named "a/b" is reported on
        // "R", as its own name cannot form part of a path. A nesting node with no name shows the
        // nested root's name, as in "R/P", or "(unnamed)" when the circle stops it from being
        // loaded.
        Assert.Equal(c.Object, e.ObjectPath);
        Assert.Equal(c.Owner, e.Owner);
        Assert.Equal(c.Field, e.Field);
        // A failed load must not count as loaded, or a later request could be given half-built
        // content.
        Assert.False(loader.IsLoaded(c.Load));
    }

    /// <summary>
    /// Compares the full sentence, so the order of the parts, the quotes and the commas are fixed
    /// here. Changing the wording in the loader means changing this text as well.
    /// </summary>
    [Fact]
    public void The_message_reads_as_one_line_naming_file_object_component_and_field()
    {
        // The offset is a Vector3 and needs three numbers, but the file gives two. The child's
        // name holds a space and brackets to show that they appear in the path as written.
        var loader = Loaders.For(new()
        {
            ["rooms/room_03.json"] = """
                { "name": "Room", "children": [ { "name": "Table (2)", "components": [ { "type": "Probe", "offset": [1, 0.1] } ] } ] }
                """,
        });
        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate("rooms/room_03.json"));
        Assert.Equal("rooms/room_03.json: object 'Room/Table (2)', component Probe, field 'offset': expected an array of 3 numbers, got an array of 2", e.Message);
    }

    /// <summary>
    /// Follows a chain of three paths: t.json names shop/c.json in a field, and a row of that asset
    /// names ui/none.json, which does not exist.
    /// </summary>
    [Fact]
    public void Errors_in_a_referred_file_name_that_file()
    {
        // "Vip" is a valid Kind, so the row fails on screenTemplate and nothing else.
        var loader = Loaders.For(new()
        {
            ["t.json"] = """{ "name": "R", "components": [ { "type": "Probe", "catalogue": "shop/c.json" } ] }""",
            ["shop/c.json"] = """{ "type": "Catalogue", "rows": [ { "screenType": "Vip", "screenTemplate": "ui/none.json" } ] }""",
        });
        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate("t.json"));
        // The blame falls on shop/c.json, where the bad path is written, and not on t.json, which
        // was asked for, or on the absent file. No object is named, because an asset has no tree
        // of objects, so "asset Catalogue" follows the file directly.
        Assert.Equal("shop/c.json: asset Catalogue, field 'rows[0].screenTemplate': no template file 'ui/none.json'", e.Message);
    }
}
