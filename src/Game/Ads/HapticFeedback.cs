
namespace Upright.Game.Ads;

/// <summary>
/// Haptic feedback facade. The game has no vibration output: every operation logs one
/// line and does nothing else. A component so that buttons can bind to the instance operations.
/// </summary>
public sealed class HapticFeedback : Component
{
    public const string NotSupported = "HapticFeedback is not support on this platform";

    public enum HapticForce
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    public enum NotificationType
    {
        Error = 0,
        Success = 1,
        Warning = 2,
    }

    public static void DoHaptic() => Log.Info(NotSupported);

    public static void DoHaptic(HapticForce type) => Log.Info(NotSupported);

    public static void DoHaptic(NotificationType type) => Log.Info(NotSupported);

    public static void DoFallbackHapticNope() => Log.Info(NotSupported);

    public void DoNotificationHapticError() => DoHaptic(NotificationType.Error);

    public void DoNotificationHapticSuccess() => DoHaptic(NotificationType.Success);

    public void DoNotificationHapticWarning() => DoHaptic(NotificationType.Warning);

    public void DoSelectionHaptic() => DoHaptic();

    public void DoLightImapactHaptic() => DoHaptic(HapticForce.Light);

    public void DoMediumImapactHaptic() => DoHaptic(HapticForce.Medium);

    public void DoHeavyImapactHaptic() => DoHaptic(HapticForce.Heavy);
}
