/*
 * Checks where a renderer's look comes from. It reads colour, emission, texture and offset through
 * a shared material until a value is set on that renderer alone, and a template can name its
 * material by path or write it inline. The first test builds renderers directly in a scene, the
 * second loads them from JSON held in memory.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Swapping_a_shared_material_changes_the_look_and_each_renderer_keeps_its_own_values()
    {
        var scene = new Scene();
        var a = scene.CreateObject("A").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("B").AddComponent<MeshRenderer>();
        var on = new Material { color = new Color(1, 0.9f, 0.5f), emissive = new Color(0.5f, 0.4f, 0.1f), texture = "textures/glass.png", textureOffset = new Vector2(0.25f, 0) };

        a.sharedMaterial = on;
        b.sharedMaterial = on;
        a.color = Color.Black; // a room tint reaches one renderer only
        a.mainTextureOffset = new Vector2(0.5f, 0.5f);

        Assert.Same(on, b.sharedMaterial);
        // Both writes on a went to a alone. Had they gone through to the shared material, b would
        // now read black and an offset of (0.5, 0.5).
        Assert.Equal(on.color, b.color);
        Assert.Equal(on.emissive, b.emissive);
        Assert.Equal("textures/glass.png", b.mainTexture);
        Assert.Equal(new Vector2(0.25f, 0), b.mainTextureOffset);
        Assert.Equal(new Vector2(0.25f, 0), on.textureOffset);
        Assert.Equal(Color.White, new Material().color);
    }

    [Fact]
    public void Materials_come_from_templates_inline_or_by_path()
    {
        var loader = Loaders.For(new()
        {
            ["materials/lamp_on.json"] = """{ "type": "Material", "color": "#fff0c0", "emissive": "#806020" }""",
            ["lamp.json"] = """
                { "name": "Lamp", "components": [
                    { "type": "MeshRenderer", "mesh": "Cylinder", "sharedMaterial": "materials/lamp_on.json" },
                    { "type": "Light", "lightType": "Point", "range": 3 } ] }
                """,
            ["bad.json"] = """{ "name": "Lamp", "components": [ { "type": "MeshRenderer", "sharedMaterial": { "type": "Material", "colour": "#fff" } } ] }""",
        });
        var scene = Loaders.Scene();
        var lamp = scene.Instantiate(loader.LoadTemplate("lamp.json"));
        var r = lamp.GetComponent<MeshRenderer>()!;
        Assert.Equal("materials/lamp_on.json", r.sharedMaterial!.SourcePath);
        // The renderer has no emissive of its own in the template, so it must show the material's.
        Assert.Equal(r.sharedMaterial.emissive, r.emissive);
        Assert.Equal(LightType.Point, lamp.GetComponent<Light>()!.type);

        // An unknown key fails the whole load rather than being skipped, and the message has to
        // name it.
        var e = Assert.ThrowsAny<Exception>(() => loader.LoadTemplate("bad.json"));
        Assert.Contains("colour", e.Message);
    }
}
