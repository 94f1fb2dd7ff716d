namespace Upright.Tests.Desktop;

/// <summary>
/// Window tests, one at a time: their windows share a display, its pointer and its focus. Each window runs in a
/// process of its own (<see cref="WindowProcess"/>), so they leave this process's statics alone and run beside
/// the other tests rather than after them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}
