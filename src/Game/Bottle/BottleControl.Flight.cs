using System.Globalization;
using System.Numerics;

namespace Upright.Game.Bottle;

public sealed partial class BottleControl
{
    /// <summary>Gravity at rest; in flight the bottle's own <see cref="gravity"/> pulls instead.</summary>
    public const float RestGravity = 9.8f;

    protected override void FixedUpdate()
    {
        if (fsm.State == State.Undefined) return;
        if (isInAir)
        {
            body.AddForce(new Vector3(0f, -gravity, 0f), ForceMode.Acceleration);
            var v = body.Velocity;
            var cap = GetVelocity(jumps).Y;
            if (v.Y > cap)
            {
                Log.Warning("Catched vy as " + v.Y.ToString(CultureInfo.InvariantCulture));
                v.Y = cap;
            }
            body.Velocity = v;
            SmartPathUpdate();
        }
        else
        {
            body.AddForce(new Vector3(0f, -RestGravity, 0f), ForceMode.Acceleration);
        }
    }

    /// <summary>Turns the body from startAngle by finishAngle over jumpHalfTime; the timer is read before it advances.</summary>
    private void SmartPathUpdate()
    {
        var k = speedKoeff;
        if (k <= 1f)
        {
            k = 1f;
            speedKoeff = 1f;
        }
        // A kick without upward speed (or without gravity) has no time to turn in: finish at once
        // rather than feed a NaN rotation to the body.
        var p = jumpHalfTime > 0f ? MathF.Pow(jumpTimer / jumpHalfTime, 1f / k) : 1f;
        var turn = finishAngle * Math.Clamp(p, 0f, 1f);
        jumpTimer = MathF.Min(jumpTimer + Time.FixedDeltaTime, jumpHalfTime);
        body.MoveRotation(MathUtil.FromEuler(0f, 0f, -(startAngle + turn)));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var otherLayer = collision.GameObject.Layer;
        if (otherLayer == defaultLayer && FishAnimPresent) fishAnim!.speed = 1f;
        if (otherLayer == groundLayer)
        {
            HapticFeedback.DoHaptic(HapticFeedback.HapticForce.Heavy);
            fsm.ChangeState(State.Died);
        }

        var frame = Time.FrameCount;
        // The kick's own frame and the two after it: the bottle is still leaving what it stood on.
        if (Math.Abs(lastKickFrame - frame) < 3) return;
        if (collision.ContactCount == 0) return;
        var n = collision.GetContact(0).Normal;
        var a = MathF.Atan2(n.Y, n.X) * MathUtil.Rad2Deg;
        // Only a surface facing upwards, within 75° of vertical, is something to stand on.
        if (!(a > 15f && a < 165f)) return;
        if (lastCollideFrame == frame) return;

        HapticFeedback.DoHaptic(HapticFeedback.HapticForce.Medium);
        body.ResetInertiaTensor();
        body.InertiaTensorRotation = Quaternion.Identity;
        var v = body.Velocity;
        body.Velocity = new Vector3(0f, v.Y, v.Z);
        body.AngularVelocity = Vector3.Zero;
        var kicksInFlight = jumps;
        jumps = 0;
        isInAir = false;
        currentStatus.isLanded = true;

        if (fsm.State == State.Died)
        {
            var random = Scene.Random;
            var x = random.Range(-9f, -4f);
            var y = random.Range(4f, 9f);
            var z = random.Range(-9f, -4f);
            body.AngularVelocity = new Vector3(x, y, z);
        }
        else
        {
            Landed?.Invoke(new Landing(collision.Collider, kicksInFlight));
        }
        lastCollideFrame = frame;
    }
}
