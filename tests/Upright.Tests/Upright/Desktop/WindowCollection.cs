namespace Upright.Tests.Desktop;

/// <summary>
/// Window tests, one at a time. Each window runs in a process of its own (<see cref="WindowProcess"/>), so they
/// leave this process's statics alone and run beside the other tests rather than after them; a test that
/// drives the pointer or the focus does it on a display of its own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}

/// <summary>The result screens' four long window runs, beside the other window tests: they drive no input.</summary>
[CollectionDefinition(Name)]
public sealed class ResultWindowCollection
{
    public const string Name = "Result windows";
}
