
/*
 * Covers a state machine over an enumeration, the injection of services into component fields, and
 * the maths of transforms. The machine calls enter and exit handlers on its owner and then raises
 * Changed; Owner and Chain log both, so a test can compare the whole sequence as strings. The
 * container tests bind a service and check that marked fields are filled, through instantiation or
 * a direct call. The transform tests compare rotations and world positions within a tolerance,
 * since floating-point results need not match exactly.
 */
namespace Upright.Tests.Engine.Core;

public class StateMachineTests
{
    private enum S { First, Second, Third }

    private sealed class Owner : Component
    {
        public readonly List<string> Log = [];
        public StateMachine<S> Fsm;
        public Owner()
        {
            Fsm = new StateMachine<S>(this);
            // LastState is read inside the event, so these entries also show that it is updated
            // before Changed is raised.
            Fsm.Changed += s => Log.Add($"changed {s} last {Fsm.LastState}");
        }
        /// <summary>
        /// The machine finds handlers by name, the enumeration value followed by _Enter or _Exit,
        /// whether private or public. A value without handlers is accepted, so renaming a method or
        /// a value drops the call without an error.
        /// </summary>
        private void Second_Enter() => Log.Add($"enter Second (state {Fsm.State})");
        private void Second_Exit() => Log.Add("exit Second");
        public void Third_Enter() => Log.Add("enter Third");
    }

    [Fact]
    public void ChangeRunsExitEnterThenRaisesSynchronously()
    {
        var o = new Owner();
        Assert.Equal(S.First, o.Fsm.LastState); // none yet: the enumeration's first value
        o.Fsm.ChangeState(S.Second);
        o.Fsm.ChangeState(S.Third);
        Assert.Equal([
            "enter Second (state Second)", "changed Second last First",
            "exit Second", "enter Third", "changed Third last Second"], o.Log);
    }

    [Fact]
    public void ChangingToTheCurrentStateDoesNothing()
    {
        var o = new Owner();
        o.Fsm.ChangeState(S.Second);
        o.Log.Clear();
        o.Fsm.ChangeState(S.Second);
        Assert.Empty(o.Log);
        // Had the repeated change counted, LastState would now be Second.
        Assert.Equal(S.First, o.Fsm.LastState);
    }

    private sealed class Chain : Component
    {
        public readonly List<string> Log = [];
        public StateMachine<S> Fsm;
        public Chain()
        {
            Fsm = new StateMachine<S>(this);
            Fsm.Changed += s => Log.Add($"changed {Fsm.LastState}>{s}");
        }
        private void Second_Enter()
        {
            Log.Add("enter Second");
            // A change requested while a handler runs is held back: State is still Second on the
            // next line, and Third is entered only after Changed has been raised for Second.
            Fsm.ChangeState(S.Third);
            Log.Add($"still {Fsm.State}");
        }
        private void Third_Enter() => Log.Add("enter Third");
    }

    [Fact]
    public void AChangeAskedForInsideAnEnterHandlerFollowsThatStatesEvent()
    {
        var o = new Chain();
        o.Fsm.ChangeState(S.First);
        o.Log.Clear();
        o.Fsm.ChangeState(S.Second);
        Assert.Equal([
            "enter Second", "still Second", "changed First>Second",
            "enter Third", "changed Second>Third"], o.Log);
        Assert.Equal(S.Third, o.Fsm.State);
    }

    [Fact]
    public void FirstChangeToTheFirstValueStillEnters()
    {
        var o = new Owner();
        o.Fsm.ChangeState(S.First);
        // First is also the enumeration's default, so the machine must tell having no state yet
        // from being in First. Owner has no handler for First, which leaves only the event in the
        // log.
        Assert.Equal(["changed First last First"], o.Log);
    }
}

public class ContainerTests
{
    private sealed class Service { }

    private sealed class Needy : Component
    {
        [Inject] public Service service = null!;
        public Service? SeenInAwake;
        /// <summary>
        /// Keeping what Awake saw lets the test tell a field filled before creation from one filled
        /// afterwards.
        /// </summary>
        protected internal override void Awake() => SeenInAwake = service;
    }

    private sealed class Hungry : Component
    {
        /// <summary>
        /// The field is private, so injection has to reach non-public fields too.
        /// </summary>
        [Inject] private Service service = null!;
        public Service Service => service;
    }

    [Fact]
    public void InjectedFieldsAreFilledBeforeCreation()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var svc = new Service();
        scene.Container.Bind(svc);
        var node = new TemplateNode { Name = "N" };
        node.Components.Add(new ComponentSpec(typeof(Needy)));
        node.Components.Add(new ComponentSpec(typeof(Hungry)));
        var go = scene.Instantiate(new ObjectTemplate("t", node));
        Assert.Same(svc, go.GetComponent<Needy>()!.SeenInAwake);
        Assert.Same(svc, go.GetComponent<Hungry>()!.Service);
    }

    [Fact]
    public void MissingBindingNamesTheField()
    {
        var c = new Container();
        var e = Assert.Throws<InvalidOperationException>(() => c.Inject(new Hungry()));
        // The comparison is case-sensitive, so the type name Service would not satisfy it; the
        // field's own name must appear.
        Assert.Contains("service", e.Message);
        // Binding the same type twice is refused rather than replacing the earlier service.
        Assert.Throws<InvalidOperationException>(() => { c.Bind(new Service()); c.Bind(new Service()); });
    }
}

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 300)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        var q1 = MathUtil.FromEuler(x, y, z);
        // Different angles can describe one rotation, such as 300 and -60 degrees about an axis,
        // so the rotations are compared and not the numbers.
        var q2 = MathUtil.FromEuler(back);
        Assert.True(MathUtil.Angle(q1, q2) < 0.01f, $"{back}");
    }

    [Fact]
    public void WorldAndLocalStayConsistentUnderReparenting()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("P");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        parent.Transform.LocalEulerAngles = new(0, 90, 0);
        var child = scene.CreateObject("C");
        child.Transform.Position = new(11, 1, 0);
        // Reparenting keeps the world pose: under a parent scaled by 2 the child's local scale has
        // to become 0.5 for its world scale to stay 1.
        child.Transform.SetParent(parent.Transform);
        Assert.True((child.Transform.Position - new System.Numerics.Vector3(11, 1, 0)).Length() < 1e-4f);
        Assert.True((child.Transform.LossyScale - System.Numerics.Vector3.One).Length() < 1e-4f);
        // The parent moves 10 along x, and the child follows from 11 to 21.
        parent.Transform.Position = new(20, 0, 0);
        Assert.True((child.Transform.Position - new System.Numerics.Vector3(21, 1, 0)).Length() < 1e-4f);
        // The parent cannot go under its own child, as that would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
