/*
 * Runs the tween shortcuts on Transform in a real scene, stepped by quarter seconds with a linear
 * default ease. A one-second tween therefore takes four steps, and two steps show it halfway. The
 * tests read the transform at both points to check which space, axes and turning direction a tween
 * uses. The last two cover how tweens end with their object or through DOKill.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Tweens;

public class TransformTweenTests
{
    private const float Dt = 0.25f;

    /// <summary>
    /// Linear makes half the time half the way. Rethrowing lets an exception inside a callback fail
    /// the test instead of ending up in the log.
    /// </summary>
    private static Scene NewScene()
    {
        var scene = new Scene { RethrowHookExceptions = true };
        scene.Tweens.DefaultEase = Ease.Linear;
        return scene;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void MovesReachWorldOrLocalEndsUnderAParent()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var world = scene.CreateObject("World", parent.Transform).Transform;
        var local = scene.CreateObject("Local", parent.Transform).Transform;

        // The parent's offset puts both children at world x = 10. The world move thus runs from
        // (10, 0, 0) and is at (7, 1, 0) halfway, while the local one runs from zero to (4, 2, 0)
        // whatever the parent does.
        world.DOMove(new Vector3(4, 2, 0), 1f);
        local.DOLocalMove(new Vector3(4, 2, 0), 1f);
        scene.Step(2, Dt);
        Near(new Vector3(7, 1, 0), world.Position);
        Near(new Vector3(2, 1, 0), local.LocalPosition);
        scene.Step(2, Dt);
        Near(new Vector3(4, 2, 0), world.Position);
        Assert.Equal(new Vector3(4, 2, 0), local.LocalPosition);
    }

    [Fact]
    public void SingleAxisMoveLeavesTheOtherAxesToOthers()
    {
        var scene = NewScene();
        var t = scene.CreateObject("Board").Transform;
        t.Position = new Vector3(0, 1, 2);
        t.DOMoveX(8f, 1f);
        scene.Step(2, Dt);
        // Y changes while the X tween runs. If the tween wrote back a whole vector from its start,
        // the 5 would be lost.
        t.Position = t.Position with { Y = 5 };
        scene.Step(2, Dt);
        Assert.Equal(new Vector3(8, 5, 2), t.Position);

        t.DOLocalMoveY(-1f, 1f);
        scene.Step(4, Dt);
        Assert.Equal(new Vector3(8, -1, 2), t.LocalPosition);
    }

    [Fact]
    public void UniformScaleSetsAllThreeAxes()
    {
        var scene = NewScene();
        var t = scene.CreateObject("Button").Transform;
        // Z already stands at the end value, so halfway the axes differ: 0.5, 0.5 and 1. Each must
        // run from its own start.
        t.LocalScale = new Vector3(0, 0, 1);
        t.DOScale(1f, 0.5f);
        scene.Step(1, Dt);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), t.LocalScale);
        scene.Step(1, Dt);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    /// <summary>
    /// Fast takes the short way, so 350 to 10 passes through 0 and 0 to 360 does not turn.
    /// FastBeyond360 makes the full turn and is at 180 halfway.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 0f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f)]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, 180f)]
    [InlineData(0f, 360f, RotateMode.Fast, 0f)]
    public void EulerRotationTakesTheWayItsModeSays(float fromZ, float toZ, RotateMode mode, float halfwayZ)
    {
        var scene = NewScene();
        var t = scene.CreateObject("Shelf").Transform;
        t.EulerAngles = new Vector3(0, 0, fromZ);
        t.DORotate(new Vector3(0, 0, toZ), 1f, mode);
        scene.Step(2, Dt);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 0, halfwayZ), t.Rotation) < 0.01f, $"halfway at {t.EulerAngles}");
        scene.Step(2, Dt);
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0, 0, toZ), t.Rotation) < 0.01f);
    }

    [Fact]
    public void QuaternionRotationTurnsByTheShortestWay()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Room").Transform;
        // The turned parent gives the chair a world rotation other than its local one, so a tween
        // that mixed up the two spaces would miss the end.
        parent.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        var chair = scene.CreateObject("Chair", parent).Transform;
        var end = MathUtil.FromEuler(0, 0, 45);
        var start = chair.Rotation;
        chair.DORotateQuaternion(end, 1f);
        scene.Step(2, Dt);
        Assert.Equal(MathUtil.Angle(start, end) / 2, MathUtil.Angle(start, chair.Rotation), 2);
        scene.Step(2, Dt);
        Assert.True(MathUtil.Angle(end, chair.Rotation) < 0.01f);
    }

    [Fact]
    public void DestroyingAnObjectKillsTheTweensOfItAndItsChildren()
    {
        var scene = NewScene();
        var room = scene.CreateObject("Room");
        var prop = scene.CreateObject("Prop", room.Transform);
        var other = scene.CreateObject("Other");
        var kills = new List<string>();
        room.Transform.DOMoveX(10f, 1f).OnKill(() => kills.Add("room"));
        prop.Transform.DOScale(3f, 1f).OnKill(() => kills.Add("prop"));
        var survivor = other.Transform.DOMoveX(10f, 1f);
        scene.Step(1, Dt);

        // The destroy takes hold during the next step, after the tweens have moved: the room is at
        // 2.5 now and at 5 when its tween dies. The child's kill comes first although the room's
        // tween was made first.
        scene.Destroy(room);
        scene.Step(1, Dt);
        Assert.Equal(["prop", "room"], kills);
        Assert.True(survivor.IsActive);
        Assert.Equal(1, scene.Tweens.ActiveCount);

        // A tween asked of a destroyed object comes back as a dead tween, not null, so chained
        // calls still work.
        var late = room.Transform.DOMoveX(1f, 1f);
        Assert.False(late.IsActive);
        scene.Step(2, Dt);
        Assert.Equal(5f, room.Transform.Position.X);
    }

    [Fact]
    public void DOKillStopsOnlyThatTransformsTweens()
    {
        var scene = NewScene();
        var a = scene.CreateObject("A").Transform;
        var b = scene.CreateObject("B").Transform;
        a.DOMoveX(4f, 1f);
        a.DOScale(2f, 1f);
        b.DOMoveX(4f, 1f);
        scene.Step(1, Dt);
        // Returns the number of tweens killed; complete: true puts their end values in place
        // without another step.
        Assert.Equal(2, a.DOKill(complete: true));
        Assert.Equal((4f, new Vector3(2)), (a.Position.X, a.LocalScale));
        scene.Step(1, Dt);
        Assert.Equal(2f, b.Position.X);
        Assert.Equal(0, a.DOKill());
    }
}
