/*
 * Lists a folder of real files under a temporary root to pin the order, the form of the returned
 * paths and the limits of what can be reached.
 */
namespace Upright.Tests.Engine.Resources;

public sealed class FolderResourcesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_folder_lists_its_own_files_in_ordinal_order_and_nothing_outside_the_resources()
    {
        var tv = Path.Combine(temp.Path, "textures", "TV", "zhu");
        Directory.CreateDirectory(Path.Combine(tv, "inner"));
        // Written out of order. Ordinal comparison puts capital Z before small a, which a
        // culture-aware sort would not.
        foreach (var name in new[] { "10.png", "02.png", "Z.png", "a.png" }) File.WriteAllText(Path.Combine(tv, name), "");
        File.WriteAllText(Path.Combine(tv, "inner", "00.png"), "");
        var resources = new FolderResources(temp.Path);

        Assert.Equal(["textures/TV/zhu/02.png", "textures/TV/zhu/10.png", "textures/TV/zhu/Z.png", "textures/TV/zhu/a.png"], resources.List("textures/TV/zhu"));
        Assert.Equal(resources.List("textures/TV/zhu"), resources.List("textures/TV/zhu/"));
        Assert.Empty(resources.List("textures/TV/none"));
        // Climbing out of the root or giving an absolute path yields an empty list, not an
        // exception, even when that folder exists.
        Assert.Empty(resources.List("../"));
        Assert.Empty(resources.List(temp.Path));
        Assert.Empty(((IResources)new NoResources()).List("textures"));
    }
}
