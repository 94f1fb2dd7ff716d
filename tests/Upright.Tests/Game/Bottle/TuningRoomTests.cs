/*
 * Plays the bottle in the tuning room through kicks, landings, crashes and revives, using
 * TuningRoomFixture to step frames and to find the tables. Most tests let the bottle settle, kick
 * it and wait with UntilLanded before they measure position and tilt. Two of them also subscribe
 * to the status stream and look at its last entry. Positions are compared with a table's top plus
 * 0.5, the height at which the bottle's origin stands.
 */
using System.Numerics;
using R3;

namespace Upright.Tests.Game.Bottle;

/// <summary>The bottle in the tuning room with the real physics: hops, the status it sends, revives.</summary>
[Collection("GameStatics")]
public sealed class TuningRoomTests : IDisposable
{
    private readonly TuningRoomFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_bottle_starts_standing_on_the_first_table()
    {
        f.Frames(20);
        Assert.Equal(BottleControl.State.Grounded, f.Bottle.CurrentState);
        Assert.Equal(f.TableTop(0).X, f.Position.X, 0.01f);
        Assert.Equal(f.TableTop(0).Y + 0.5f, f.Position.Y, 0.02f);
        Assert.InRange(f.Tilt, 0f, 0.5f);
    }

    [Fact]
    public void A_kick_from_the_first_table_lands_upright_on_the_next()
    {
        f.Frames(20);
        // This kick comes in as a pointer press, so it covers the way from input to kick; the
        // frame that follows is needed for the press to be read.
        f.Scene.Input.PressPointer(new Vector2(270, 480));
        f.Frames(1);
        Assert.True(f.Bottle.IsInAir);
        f.UntilLanded();
        f.Frames(30);

        Assert.Equal(BottleControl.State.Grounded, f.Bottle.CurrentState);
        Assert.False(f.Bottle.IsInAir);
        Assert.InRange(f.Position.X, f.TableTop(1).X - 0.3f, f.TableTop(1).X + 0.3f);
        Assert.Equal(f.TableTop(1).Y + 0.5f, f.Position.Y, 0.02f);
        Assert.InRange(f.Tilt, 0f, 2f);
    }

    [Fact]
    public void Single_kicks_hop_the_bottle_along_every_table()
    {
        f.Frames(20);
        // Each hop starts from wherever the last one ended, so small errors would add up over
        // twenty tables and leave the range.
        for (var table = 1; table <= 20; table++)
        {
            f.Bottle.Kick();
            f.UntilLanded();
            f.Frames(20);
            Assert.InRange(f.Position.X, f.TableTop(table).X - 0.4f, f.TableTop(table).X + 0.4f);
            Assert.InRange(f.Tilt, 0f, 3f);
        }
    }

    [Fact]
    public void The_status_keeps_the_farthest_distance_and_whether_the_bottle_is_down()
    {
        var statuses = new List<BottleControl.BottleStatus>();
        // Subscribed before any frame is run, so the count at the end can be compared with the
        // number of frames passed.
        using var sub = f.Bottle.BottleStatusAsObservable().Subscribe(statuses.Add);
        var firstFrame = f.Frame;
        f.Frames(20);
        f.Bottle.Kick();
        f.Frames(10);
        Assert.False(statuses[^1].isLanded);
        f.UntilLanded();
        f.Frames(10);
        var far = statuses[^1].travelledDistance;
        Assert.True(statuses[^1].isLanded);
        Assert.InRange(far, 2.0f, 2.5f);

        // Pushed back, the bottle keeps the distance it had reached.
        f.Body.Position = f.Position - new Vector3(0.3f, 0f, 0f);
        // The body was set back by 0.3, yet the distance must be exactly equal: the status holds
        // the maximum and not the current place.
        f.Frames(2);
        Assert.Equal(far, statuses[^1].travelledDistance);
        Assert.Equal(f.Frame - firstFrame, statuses.Count); // one a frame
    }

    [Theory]
    [InlineData(false, 2.24f)] // a revive keeps startX: the progress resumes where the revive point is
    [InlineData(true, 0f)]     // a spawn starts the count again
    public void Revive_keeps_the_start_and_spawn_moves_it(bool spawn, float expectedDistance)
    {
        var statuses = new List<BottleControl.BottleStatus>();
        using var sub = f.Bottle.BottleStatusAsObservable().Subscribe(statuses.Add);
        f.Bottle.Kick();
        f.Frames(10);
        // The touch on the ground ends the run first, so the revive or spawn starts from a bottle
        // that is already down.
        f.Touch(f.Thing("Ground"), Vector3.UnitY);
        f.Frames(10);

        var point = f.TableTop(1);
        // No frame runs between this call and the checks, so the last status has to come from the
        // call itself. The point is the second table, 2.24 from where the bottle began; a spawn
        // makes that point the new start and so reports 0.
        if (spawn) f.Bottle.SpawnAtPosition(point);
        else f.Bottle.ReviveAtPosition(point);

        Assert.Equal(expectedDistance, statuses[^1].travelledDistance, 0.01f);
        Assert.True(statuses[^1].isLanded);
        Assert.Equal(BottleControl.State.Grounded, f.Bottle.CurrentState);
        Assert.Equal(point + new Vector3(0f, 0.5f, 0f), f.Position);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(0f, f.Tilt, 0.001f);
        // The count goes back to zero, so the next kick is again a first kick and not the second
        // of a pair.
        Assert.Equal(0, f.Bottle.Jumps);
        f.Bottle.Kick();
        Assert.Equal(1, f.Bottle.Jumps);
    }

    [Fact]
    public void A_revive_takes_the_bottle_off_whatever_carried_it()
    {
        var board = f.Scene.CreateObject("Skateboard");
        board.Transform.Position = new Vector3(5f, 1f, 0f);
        // The board stands away from the origin: if the bottle stayed its child, the target point
        // could be taken relative to the board, and later moves of the board would drag it along.
        f.Bottle.Transform.SetParent(board.Transform);
        f.Bottle.ReviveAtPosition(f.TableTop(2));
        Assert.Null(f.Bottle.Transform.Parent);
        Assert.Equal(f.TableTop(2) + new Vector3(0f, 0.5f, 0f), f.Position);
    }
}
