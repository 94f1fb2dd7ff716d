/*
 * Checks how a JSON template that names a parent is merged with it, and how mistakes along the
 * chain are reported. The success tests hand a few in-memory files to Clone, which adds the shared
 * chest, loads the template and instantiates it, so merging and reference resolving are tested
 * together on live objects. The fault tests stop at loading: a table pairs small file sets with
 * the parts of the expected exception, and one theory runs them. Many expectations repeat the
 * chest's values, so a change to that constant moves them too.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Templates;

/// <summary>Templates that name a parent: what a variant inherits, what it writes over, and the errors it gets.</summary>
public class TemplateInheritanceTests
{
    // A chest: a probe and two spinners on the root, a lid with its own probe that points back at the root, a shadow.
    private const string Chest = """
        { "name": "Chest", "tag": "Loot", "position": [1, 2, 3],
          "components": [
            { "type": "Probe", "count": 3, "label": "chest", "offset": [1, 1, 1], "target": { "ref": "Lid" } },
            { "type": "Spinner", "rate": 1 },
            { "type": "Spinner", "rate": 2 } ],
          "children": [
            { "name": "Lid", "components": [ { "type": "Probe", "label": "lid", "target": { "ref": "." } } ],
              "children": [ { "name": "Lock" } ] },
            { "name": "Shadow", "active": false } ] }
        """;

    private static (Scene Scene, GameObject Root) Clone(Dictionary<string, string> files, string path = "v.json")
    {
        // TryAdd leaves a chest.json that a test wrote itself in place, where Add would throw.
        files.TryAdd("chest.json", Chest);
        var scene = Loaders.Scene();
        return (scene, scene.Instantiate(Loaders.For(files).LoadTemplate(path)));
    }

    private static GameObject Child(GameObject root, string path) => root.Transform.Find(path)!.GameObject;

    /// <summary>
    /// Names the direct children in order, so comparing the array also checks where merged or added
    /// children land; Lock, a grandchild, does not show up for the chest.
    /// </summary>
    private static string[] Children(GameObject o) => o.Transform.Children.Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// An empty variant must lose nothing in the merge, and its name is the parent's Chest, not one
    /// made from the file name v.json.
    /// </summary>
    [Fact]
    public void A_variant_that_writes_nothing_is_its_parent_under_the_parents_name()
    {
        var (_, root) = Clone(new() { ["v.json"] = """{ "parent": "chest.json" }""" });

        Assert.Equal(("Chest", "Loot", new Vector3(1, 2, 3)), (root.Name, root.Tag, root.Transform.LocalPosition));
        Assert.Equal(["Lid", "Shadow"], Children(root));
        var probe = root.GetComponent<Probe>()!;
        Assert.Equal((3, "chest"), (probe.count, probe.label));
        Assert.Same(Child(root, "Lid"), probe.target);
        // The lid's reference is "." and still gives the root, because reference paths start at
        // the root of the template and not at the object that holds the component.
        Assert.Same(root, Child(root, "Lid").GetComponent<Probe>()!.target);
    }

    /// <summary>
    /// Entries in a variant's component list are matched to the parent's by type, and among
    /// components of one type by order. A match writes the given fields over the inherited ones; an
    /// entry without a match becomes a new component.
    /// </summary>
    [Fact]
    public void Fields_written_over_a_component_replace_the_parents_and_the_rest_are_kept()
    {
        var (_, root) = Clone(new()
        {
            ["v.json"] = """
                { "parent": "chest.json", "name": "Big", "scale": 2,
                  "components": [
                    { "type": "Probe", "count": 9 },
                    { "type": "Spinner" },
                    { "type": "Spinner", "rate": 5, "enabled": false },
                    { "type": "Spinner", "rate": 7 },
                    { "type": "Clicker" } ] }
                """,
        });

        Assert.Equal(("Big", "Loot", new Vector3(2)), (root.Name, root.Tag, root.Transform.LocalScale));
        var probe = root.GetComponent<Probe>()!;
        Assert.Equal((9, "chest", new Vector3(1, 1, 1)), (probe.count, probe.label, probe.offset));
        // Spinners match by order; one more than the parent has is added, as is a type it does not have.
        var spinners = root.GetComponents<Spinner>();
        // The chest has rates 1 and 2. The first entry writes nothing and is there to take the
        // first match, so 1 stays; the second turns 2 into 5; the third finds no Spinner left and
        // is added with 7.
        Assert.Equal([1f, 5f, 7f], spinners.Select(s => s.rate));
        Assert.Equal([true, false, true], spinners.Select(s => s.Enabled));
        Assert.NotNull(root.GetComponent<Clicker>());
    }

    [Fact]
    public void Components_can_be_replaced_whole_or_removed()
    {
        var (_, root) = Clone(new()
        {
            ["v.json"] = """
                { "parent": "chest.json",
                  "components": [ { "type": "Probe", "replace": true, "count": 1 }, { "type": "Spinner", "remove": true } ] }
                """,
        });

        var probe = root.GetComponent<Probe>()!;
        // The entry writes only count, so label, offset and target fall back to what a fresh Probe
        // has, although the chest sets them.
        Assert.Equal((1, null, Vector3.Zero, null), (probe.count, probe.label, probe.offset, probe.target));
        // One remove entry takes one component: it matches the first Spinner, rate 1, and leaves
        // the second, rate 2.
        Assert.Equal([2f], root.GetComponents<Spinner>().Select(s => s.rate));
    }

    /// <summary>
    /// Children are matched by name, and a match is merged in the same way as the root, down
    /// through its own children. Names without a match are appended after the inherited ones.
    /// </summary>
    [Fact]
    public void Children_are_written_over_by_name_replaced_removed_or_added()
    {
        var (_, root) = Clone(new()
        {
            ["v.json"] = """
                { "parent": "chest.json",
                  "children": [
                    { "name": "Shadow", "remove": true },
                    { "name": "Lid", "position": [0, 5, 0], "components": [ { "type": "Probe", "count": 4 } ],
                      "children": [ { "name": "Gem" } ] },
                    { "name": "Glow", "children": [ { "name": "Spark" } ] } ] }
                """,
        });

        Assert.Equal(["Lid", "Glow"], Children(root));
        var lid = Child(root, "Lid");
        Assert.Equal(new Vector3(0, 5, 0), lid.Transform.LocalPosition);
        Assert.Equal(["Lock", "Gem"], Children(lid));
        var probe = lid.GetComponent<Probe>()!;
        Assert.Equal((4, "lid"), (probe.count, probe.label));
        Assert.Same(root, probe.target);
        Assert.NotNull(root.Transform.Find("Glow/Spark"));

        var (_, replaced) = Clone(new() { ["v.json"] = """{ "parent": "chest.json", "children": [ { "name": "Lid", "replace": true } ] }""" });
        // A replaced child stays in the parent's slot, before Shadow, instead of moving to the
        // end; its Lock and its Probe go, since the entry lists neither.
        Assert.Equal(["Lid", "Shadow"], Children(replaced));
        Assert.Empty(Children(Child(replaced, "Lid")));
        Assert.Null(Child(replaced, "Lid").GetComponent<Probe>());
    }

    [Fact]
    public void Parents_chain_and_each_level_writes_over_the_one_below()
    {
        var (_, root) = Clone(new()
        {
            ["mid.json"] = """{ "parent": "chest.json", "name": "Mid", "components": [ { "type": "Probe", "count": 5, "label": "mid" } ] }""",
            ["v.json"] = """{ "parent": "mid.json", "components": [ { "type": "Probe", "label": "top" } ] }""",
        });

        var probe = root.GetComponent<Probe>()!;
        // The nearest file that writes a value wins: label comes from v.json, name and count from
        // mid.json, whose 5 has itself replaced the chest's 3.
        Assert.Equal(("Mid", 5, "top"), (root.Name, probe.count, probe.label));
    }

    /// <summary>
    /// Two variants of one parent sit inside a larger file, so a path can have two starting points.
    /// One written in chest.json is followed from the variant's own object; one written in v.json
    /// is followed from Room, even when it stands in the variant's components.
    /// </summary>
    [Fact]
    public void In_an_inline_variant_the_parents_paths_start_at_the_variant_and_its_own_at_the_files_root()
    {
        var (_, root) = Clone(new()
        {
            ["v.json"] = """
                { "name": "Room",
                  "components": [ { "type": "Clicker" },
                    { "type": "Probe", "target": { "ref": "Second/Lid" }, "points": [ { "ref": "First" }, { "ref": "Second/Lid/Lock" } ] } ],
                  "children": [
                    { "name": "First", "parent": "chest.json" },
                    { "name": "Second", "parent": "chest.json", "position": [9, 0, 0],
                      "components": [ { "type": "Probe", "label": "second", "clicker": { "ref": "." }, "onClick": [ { "target": ".", "method": "Click" } ] } ],
                      "children": [ { "name": "Lid", "children": [ { "name": "Lock", "components": [ { "type": "Clicker" } ] } ] } ] } ] }
                """,
        });

        var second = Child(root, "Second");
        Assert.Equal(new Vector3(9, 0, 0), second.Transform.LocalPosition);
        var probe = second.GetComponent<Probe>()!;
        Assert.Equal((3, "second"), (probe.count, probe.label));
        // The parent's references point into each copy; the variant's own reach the rest of its file.
        Assert.Same(Child(second, "Lid"), probe.target);
        Assert.Same(second, Child(second, "Lid").GetComponent<Probe>()!.target);
        Assert.Same(Child(root, "First/Lid"), Child(root, "First").GetComponent<Probe>()!.target);
        Assert.Same(root.GetComponent<Clicker>(), probe.clicker);
        probe.onClick.Invoke();
        // The binding's target "." is written in v.json, so the click lands on Room's Clicker. The
        // Clicker on Second/Lid/Lock stays at 0, which rules out a search below the variant.
        Assert.Equal((1, 0), (root.GetComponent<Clicker>()!.clicks, Child(second, "Lid/Lock").GetComponent<Clicker>()!.clicks));
        var outer = root.GetComponents<Probe>().Single();
        Assert.Same(Child(second, "Lid"), outer.target);
        Assert.Equal([Child(root, "First").Transform, Child(second, "Lid/Lock").Transform], outer.points);
    }

    /// <summary>
    /// Builds its own loader, which Clone does not give out, because the test is about what stays
    /// in the loader's cache: the variant does, the parent read for it does not.
    /// </summary>
    [Fact]
    public void A_parents_template_is_read_once_per_load_and_not_kept_as_loaded()
    {
        var files = new Dictionary<string, string>
        {
            ["chest.json"] = Chest,
            ["v.json"] = """{ "parent": "chest.json" }""",
        };
        var loader = Loaders.For(files);
        loader.LoadTemplate("v.json");
        Assert.False(loader.IsLoaded("chest.json"));
        Assert.Same(loader.LoadTemplate("v.json"), loader.LoadTemplate("v.json"));
    }

    /// <summary>
    /// One failing set of files and the parts of the exception it must give. File is where the
    /// fault stands; Via is the file or chain that inherits from it, null when the fault is in the
    /// file being loaded; Object is the path from the root. Owner is the component and Field the
    /// key, null where the fault has none.
    /// </summary>
    public record Case(string Name, Dictionary<string, string> Files, string File, string? Via, string? Object, string? Owner, string? Field, string Problem)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list the members, with the short case
        /// name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The getter builds new dictionaries on each access, which matters because the theory adds the
    /// chest to them. Object paths use names after merging: C is written under A, but v.json
    /// renames the root, so the path is V/C. Blame follows the text at fault: when v.json removes
    /// Lid, the dangling reference is still reported in base.json, which wrote it. In the two-file
    /// circle, loading starts at a.json and the key that closes the ring is in b.json, so a.json is
    /// the heir.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("fault in the parent names it and its heir",
            new() { ["base.json"] = """{ "name": "B", "components": [ { "type": "Probe", "count": "x" } ] }""", ["v.json"] = """{ "parent": "base.json" }""" },
            "base.json", "v.json", "B", "component Probe", "count", "expected a whole number"),
        new("fault two parents down names the chain",
            new() { ["a.json"] = """{ "name": "A", "children": [ { "name": "C", "postion": 1 } ] }""", ["b.json"] = """{ "parent": "a.json" }""", ["v.json"] = """{ "parent": "b.json", "name": "V" }""" },
            "a.json", "b.json, the parent of v.json", "V/C", null, "postion", "unknown key"),
        new("malformed parent",
            new() { ["base.json"] = "{ \"name\": ", ["v.json"] = """{ "parent": "base.json" }""" },
            "base.json", "v.json", null, null, null, "malformed JSON"),
        new("a parent's reference to a child the variant removed",
            new() { ["base.json"] = """{ "name": "B", "components": [ { "type": "Probe", "target": { "ref": "Lid" } } ], "children": [ { "name": "Lid" } ] }""",
                    ["v.json"] = """{ "parent": "base.json", "children": [ { "name": "Lid", "remove": true } ] }""" },
            "base.json", "v.json", "B", "component Probe", "target", "no object 'Lid'"),
        new("fault in the variant's own field",
            new() { ["v.json"] = """{ "parent": "chest.json", "components": [ { "type": "Probe", "cuont": 1 } ] }""" },
            "v.json", null, "Chest", "component Probe", "cuont", "has no field 'cuont'"),
        new("missing parent",
            new() { ["v.json"] = """{ "name": "V", "parent": "none.json" }""" },
            "v.json", null, "V", null, "parent", "no template file 'none.json'"),
        new("parent is not a path",
            new() { ["v.json"] = """{ "name": "V", "parent": 3 }""" },
            "v.json", null, "V", null, "parent", "expected a template path"),
        new("parents in a circle",
            new() { ["a.json"] = """{ "parent": "b.json" }""", ["b.json"] = """{ "name": "B", "parent": "a.json" }""" },
            "b.json", "a.json", "B", null, "parent", "in a circle: a.json → b.json → a.json"),
        new("a child that is its own file's variant",
            new() { ["a.json"] = """{ "name": "A", "children": [ { "name": "Me", "parent": "a.json" } ] }""" },
            "a.json", null, "A/Me", null, "parent", "in a circle: a.json → a.json"),
        new("parent and template together",
            new() { ["v.json"] = """{ "name": "V", "parent": "chest.json", "template": "chest.json" }""" },
            "v.json", null, "V", null, "parent", "not both"),
        new("removing a child the parent lacks",
            new() { ["v.json"] = """{ "parent": "chest.json", "children": [ { "name": "Lidd", "remove": true } ] }""" },
            "v.json", null, "Chest/Lidd", null, "remove", "the parent has no child 'Lidd'"),
        new("replacing a component the parent lacks",
            new() { ["v.json"] = """{ "parent": "chest.json", "components": [ { "type": "Clicker", "replace": true } ] }""" },
            "v.json", null, "Chest", "component Clicker", "replace", "the parent has no Clicker"),
        new("a removed child with more keys",
            new() { ["v.json"] = """{ "parent": "chest.json", "children": [ { "name": "Lid", "remove": true, "active": false } ] }""" },
            "v.json", null, "Chest/Lid", null, null, "takes only its \"name\" and \"remove\""),
        new("a variant over a child of that name without replace",
            new() { ["v.json"] = """{ "parent": "chest.json", "children": [ { "name": "Lid", "parent": "chest.json" } ] }""" },
            "v.json", null, "Chest/Lid", null, "parent", "add \"replace\": true"),
        new("replace outside a variant",
            new() { ["v.json"] = """{ "name": "V", "replace": true }""" },
            "v.json", null, "V", null, "replace", "only a child that a variant writes over"),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Faults_are_reported_in_the_file_that_has_them_with_its_heirs(Case c)
    {
        c.Files.TryAdd("chest.json", Chest);
        var loader = Loaders.For(c.Files);
        // The circular cases have no v.json and start from a.json; the others load the variant.
        var load = c.Files.ContainsKey("v.json") ? "v.json" : "a.json";

        var e = Assert.Throws<TemplateException>(() => loader.LoadTemplate(load));

        Assert.Contains(c.Problem, e.Message);
        Assert.Equal((c.File, c.Via, c.Object, c.Owner, c.Field), (e.File, e.Via, e.ObjectPath, e.Owner, e.Field));
        // Via can hold a chain, and the prefix grows with it: "a.json, the parent of b.json, the
        // parent of v.json: ".
        Assert.StartsWith(c.Via == null ? $"{c.File}: " : $"{c.File}, the parent of {c.Via}: ", e.Message);
        // A failed load must not leave a half-built template in the cache for the next caller.
        Assert.False(loader.IsLoaded(load));
    }
}
