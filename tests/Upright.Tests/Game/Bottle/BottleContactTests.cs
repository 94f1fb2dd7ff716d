/*
 * Checks how the bottle judges a touch: as a landing, as nothing, or as a crash. The tests put the
 * bottle in flight with KickAndWait, then call its collision callback through the fixture's Touch,
 * so no physics step comes between the touch and the checks. The last test instead lets the real
 * physics find the floor. xUnit builds the class anew for each case, so each starts in a fresh
 * room that Dispose removes.
 */
using System.Numerics;
using R3;

namespace Upright.Tests.Game.Bottle;

/// <summary>Landings and crashes as the contact callback decides them, fed the touches the physics would report.</summary>
[Collection("GameStatics")]
public sealed class BottleContactTests : IDisposable
{
    private readonly TuningRoomFixture f = new();

    public void Dispose() => f.Dispose();

    private void KickAndWait(int frames)
    {
        // Height keeps the room's own furniture from ending the flight during the wait.
        f.Aloft();
        f.Bottle.Kick();
        f.Frames(frames);
    }

    /// <summary>
    /// NormalAt gives (cos, sin), so 90° points straight up. The limit of 75° from vertical is an
    /// upward part of 0.259: 15.5° gives 0.267 and lands, 14.5° gives 0.250 and does not.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]   // a table top
    [InlineData(15.5f, true)]
    [InlineData(164.5f, true)]
    [InlineData(14.5f, false)]  // steeper than 75° from vertical
    [InlineData(165.5f, false)]
    [InlineData(0f, false)]   // a wall on the left of the bottle
    [InlineData(180f, false)] // a wall on the right
    [InlineData(-90f, false)] // a ceiling
    public void Only_a_surface_facing_upwards_ends_the_flight(float normalDegrees, bool lands)
    {
        KickAndWait(10);
        f.Touch(f.Thing("Default"), TuningRoomFixture.NormalAt(normalDegrees));

        Assert.Equal(!lands, f.Bottle.IsInAir);
        Assert.Equal(lands ? 0 : 1, f.Bottle.Jumps);
        Assert.Equal(lands, f.Bottle.CurrentStatus.isLanded);
        // The state stays Grounded even in flight; only IsInAir tells the two apart.
        Assert.Equal(BottleControl.State.Grounded, f.Bottle.CurrentState);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_contact_in_the_kick_frame_or_the_two_after_is_no_landing(int framesAfterKick, bool lands)
    {
        KickAndWait(framesAfterKick);
        f.Touch(f.Thing("Default"), Vector3.UnitY);
        Assert.Equal(!lands, f.Bottle.IsInAir);
    }

    [Fact]
    public void A_landing_stops_the_bottle_where_it_is()
    {
        KickAndWait(10);
        f.Body.AngularVelocity = new Vector3(1f, 2f, 3f);
        var v = f.Body.Velocity;
        f.Touch(f.Thing("Default"), Vector3.UnitY);

        // Only the sideways speed is taken away; Y and Z keep the values read just before the
        // touch.
        Assert.Equal(new Vector3(0f, v.Y, v.Z), f.Body.Velocity);
        Assert.Equal(Vector3.Zero, f.Body.AngularVelocity);
    }

    [Theory]
    [InlineData("resting", false)]
    [InlineData("in flight", true)]
    public void Touching_the_floor_layer_crashes_once(string when, bool inFlight)
    {
        if (inFlight) KickAndWait(10);
        else f.Frames(20);
        var crashes = 0;
        f.Bottle.OnBottleCrashed += () => crashes++;
        using var log = Log.Capture();

        var floor = f.Thing("Ground");
        f.Touch(floor, Vector3.UnitY);
        f.Frames(1);
        f.Touch(floor, Vector3.UnitY);

        Assert.Equal(BottleControl.State.Died, f.Bottle.CurrentState);
        Assert.Equal(1, crashes);
        Assert.Equal(1, log.Count("Bottle died"));
        // The floor faces up, so it also ends the flight; the dead bottle then tumbles.
        Assert.False(f.Bottle.IsInAir);
        // A landing zeroes the spin, so the tumble has to be set after it.
        Assert.NotEqual(Vector3.Zero, f.Body.AngularVelocity);
    }

    [Fact]
    public void A_dead_bottle_still_reports_every_frame_and_kicks_nothing()
    {
        var statuses = new List<BottleControl.BottleStatus>();
        using var sub = f.Bottle.BottleStatusAsObservable().Subscribe(statuses.Add);
        f.Touch(f.Thing("Ground"), Vector3.UnitY);
        f.Frames(5);
        f.Bottle.Kick();
        // Five frames give five reports, so neither the crash nor the refused kick adds one.
        Assert.Equal(5, statuses.Count);
        Assert.Equal(0, f.Bottle.Jumps);
    }

    [Fact]
    public void The_real_floor_kills_a_bottle_standing_on_it()
    {
        // Floor height, beside no call to Touch: the contact must come from the physics.
        f.Bottle.SpawnAtPosition(new Vector3(1.12f, 0f, -3f));
        f.Frames(5);
        Assert.Equal(BottleControl.State.Died, f.Bottle.CurrentState);
    }
}
