using System.Reflection;

namespace Upright.Tests.Engine.Templates;

public class ContentAccessorTests
{
    private static IEnumerable<Type> ContentTypes() =>
        new[] { typeof(Scene).Assembly, typeof(GameLauncher).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && !t.IsGenericType && !t.ContainsGenericParameters
                        && (t.IsSubclassOf(typeof(Component)) || t.IsSubclassOf(typeof(DataAsset))));

    [Fact]
    public void Every_member_content_sets_on_the_engines_and_the_games_types_binds_through_generated_code()
    {
        // What falls back to run-time compiling is slow to start: only what generated code cannot name may.
        var missing = new List<string>();
        foreach (var type in ContentTypes())
        for (var t = type; t != null && t != typeof(Component) && t != typeof(DataAsset) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m is not (FieldInfo or PropertyInfo) || ContentMembers.Of(type).Find(ContentName(m)) is not { } member || member.Member != m) continue;
                var type2 = member.Type;
                if (type2.IsByRefLike || type2.IsPointer) continue;
                if (IsInitOnly(m) || NotNameable(type2) || NotNameable(t)) continue;
                if (!ContentAccessors.TryFind(m, out _, out var set) || (member.CanSet && set == null)) missing.Add($"{t.FullName}.{m.Name}");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_generated_setter_writes_a_private_marked_field_of_the_declaring_type()
    {
        // WindowUI.screenType is private and [SerializeField]; MainMenuUI inherits it.
        var field = typeof(WindowUI).GetField("screenType", BindingFlags.Instance | BindingFlags.NonPublic)!;
        Assert.True(ContentAccessors.TryFind(field, out var get, out var set));
        var panel = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(MainMenuUI));
        set!(panel, EScreenType.ShopScreen);
        Assert.Equal(EScreenType.ShopScreen, field.GetValue(panel));
        Assert.Equal(EScreenType.ShopScreen, get(panel));
        Assert.Same(set, ContentMembers.Of(typeof(MainMenuUI)).Find("screenType")!.Set);
    }

    private static string ContentName(MemberInfo m) =>
        m.Name.StartsWith('<') && m.Name.IndexOf('>') > 1 ? m.Name[1..m.Name.IndexOf('>')] : m.Name;

    private static bool IsInitOnly(MemberInfo m) =>
        m is PropertyInfo { SetMethod: { } s } && s.ReturnParameter.GetRequiredCustomModifiers().Any(x => x.Name == "IsExternalInit");

    private static bool NotNameable(Type t)
    {
        if (t.IsArray) return NotNameable(t.GetElementType()!);
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsNestedPrivate || x.IsNestedFamily || x.IsNestedFamANDAssem) return true;
        if (!t.IsPublic && !t.IsNested && t.Assembly != typeof(Scene).Assembly && t.Assembly != typeof(GameLauncher).Assembly) return true;
        return t.IsGenericType && t.GetGenericArguments().Any(NotNameable);
    }
}
