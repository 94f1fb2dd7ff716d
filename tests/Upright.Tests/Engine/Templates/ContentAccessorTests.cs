/*
 * Checks that ContentAccessors holds generated getters, setters and factories for what content can
 * set, and that they work on real objects. The first test walks the component and asset types of
 * two assemblies and gathers every gap into one list, so a failure names them all at once.
 * ContentName, IsInitOnly and NotNameable decide which members that walk looks up or leaves out.
 * The other tests call single accessors and check the result through reflection or a cast.
 */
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
        // The inner loop climbs the base types because DeclaredOnly reflection on a derived type
        // does not show the private fields of its bases. The lookup still starts from the concrete
        // type, as loading does not need to know where a member was declared.
        foreach (var type in ContentTypes())
        for (var t = type; t != null && t != typeof(Component) && t != typeof(DataAsset) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skips what content cannot reach: members that are neither field nor property,
                // names that ContentMembers does not know, and names that lead to a different
                // member, such as one hidden by a derived type.
                if (m is not (FieldInfo or PropertyInfo) || ContentMembers.Of(type).Find(ContentName(m)) is not { } member || member.Member != m) continue;
                var type2 = member.Type;
                // Values of these types cannot be boxed, and the accessors pass values as object.
                if (type2.IsByRefLike || type2.IsPointer) continue;
                if (IsInitOnly(m) || NotNameable(type2) || NotNameable(t)) continue;
                // A getter alone is enough for a member that content cannot set; a settable one
                // needs a setter too.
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
        // Made without running any constructor, since the test needs only an object whose field
        // can be written.
        var panel = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(MainMenuUI));
        set!(panel, EScreenType.ShopScreen);
        Assert.Equal(EScreenType.ShopScreen, field.GetValue(panel));
        Assert.Equal(EScreenType.ShopScreen, get(panel));
        // The same delegate must come back through the inheriting type, which shows that
        // ContentMembers uses the generated setter.
        Assert.Same(set, ContentMembers.Of(typeof(MainMenuUI)).Find("screenType")!.Set);
    }

    // The classes and structs that the shipped content writes as JSON objects inside components and assets.
    public static TheoryData<Type> PlainTypes() =>
    [
        typeof(AnimationCurveData), typeof(AnimationEventData), typeof(AnimatorStateData), typeof(AnimatorTransitionData),
        typeof(ColorBlock), typeof(RectOffset), typeof(ScreenData), typeof(BottleData), typeof(BuyItemData), typeof(LevelColor),
    ];

    [Theory]
    [MemberData(nameof(PlainTypes))]
    public void A_plain_type_that_content_writes_as_an_object_is_made_and_filled_by_generated_code(Type type)
    {
        Assert.NotNull(ContentAccessors.FactoryOf(type));
        var missing = new List<string>();
        foreach (var m in type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            // Unlike the walk above, this one takes only public members declared on the type
            // itself, and only settable ones.
            if (m is not (FieldInfo or PropertyInfo) || ContentMembers.Of(type).Find(m.Name) is not { CanSet: true } member || member.Member != m) continue;
            if (!ContentAccessors.TryFind(m, out _, out var set) || set == null) missing.Add(m.Name);
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_generated_struct_setter_writes_into_the_box_and_the_factory_runs_the_structs_own_constructor()
    {
        var made = ContentAccessors.FactoryOf(typeof(ColorBlock))!();
        // new ColorBlock() sets its initialisers; default(ColorBlock) would be all clear and a multiplier of 0.
        Assert.Equal(Color.White, ((ColorBlock)made).normalColor);
        Assert.Equal(1f, ((ColorBlock)made).colorMultiplier);
        var property = typeof(ColorBlock).GetProperty(nameof(ColorBlock.colorMultiplier))!;
        Assert.True(ContentAccessors.TryFind(property, out var get, out var set));
        // The setter must change the box that made refers to. Had it unboxed to a copy, the casts
        // below would still read 1.
        set!(made, 2.5f);
        Assert.Equal(2.5f, ((ColorBlock)made).colorMultiplier);
        Assert.Equal(2.5f, get(made));
    }

    /// <summary>
    /// Turns a backing field's name into its property's name: in "&lt;Backed&gt;k__BackingField"
    /// the '&gt;' is at 7, so characters 1 to 6 give "Backed". Other names pass unchanged.
    /// </summary>
    private static string ContentName(MemberInfo m) =>
        m.Name.StartsWith('<') && m.Name.IndexOf('>') > 1 ? m.Name[1..m.Name.IndexOf('>')] : m.Name;

    /// <summary>
    /// An init accessor is marked by a required modifier on its return parameter; ordinary code
    /// cannot call it after construction.
    /// </summary>
    private static bool IsInitOnly(MemberInfo m) =>
        m is PropertyInfo { SetMethod: { } s } && s.ReturnParameter.GetRequiredCustomModifiers().Any(x => x.Name == "IsExternalInit");

    /// <summary>
    /// True for a type that generated code cannot write by name. Arrays are judged by their element
    /// and generics by each argument, so a list of a private type is refused as well.
    /// </summary>
    private static bool NotNameable(Type t)
    {
        if (t.IsArray) return NotNameable(t.GetElementType()!);
        // Climbs the enclosing types, because a public type nested in a private one is just as
        // unreachable.
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsNestedPrivate || x.IsNestedFamily || x.IsNestedFamANDAssem) return true;
        if (!t.IsPublic && !t.IsNested && t.Assembly != typeof(Scene).Assembly && t.Assembly != typeof(GameLauncher).Assembly) return true;
        return t.IsGenericType && t.GetGenericArguments().Any(NotNameable);
    }
}
