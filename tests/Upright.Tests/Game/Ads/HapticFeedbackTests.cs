
/*
 * Checks that each HapticFeedback operation, static or on an instance, does nothing visible but
 * log one fixed line, and that its two enumerations keep their names and numbers. The theory
 * passes only a name, and the test looks up the call to make in a dictionary.
 */
namespace Upright.Tests.Game.Ads;

public sealed class HapticFeedbackTests
{
    /// <summary>
    /// Compared exactly, so the wording must stay as the class logs it.
    /// </summary>
    private const string Line = "HapticFeedback is not support on this platform";

    /// <summary>
    /// Reads Calls on each access and not during type initialization, so it may stand before that
    /// field.
    /// </summary>
    public static TheoryData<string> Operations => [.. Calls.Keys];

    /// <summary>
    /// The cast to 7 lies outside the enumeration's values 0 to 2: an undefined force must log the
    /// same line and not throw.
    /// </summary>
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["DoHaptic()"] = HapticFeedback.DoHaptic,
        ["DoHaptic(Light)"] = () => HapticFeedback.DoHaptic(HapticFeedback.HapticForce.Light),
        ["DoHaptic(Medium)"] = () => HapticFeedback.DoHaptic(HapticFeedback.HapticForce.Medium),
        ["DoHaptic(Heavy)"] = () => HapticFeedback.DoHaptic(HapticFeedback.HapticForce.Heavy),
        ["DoHaptic(Error)"] = () => HapticFeedback.DoHaptic(HapticFeedback.NotificationType.Error),
        ["DoHaptic(Success)"] = () => HapticFeedback.DoHaptic(HapticFeedback.NotificationType.Success),
        ["DoHaptic(Warning)"] = () => HapticFeedback.DoHaptic(HapticFeedback.NotificationType.Warning),
        ["DoHaptic((HapticForce)7)"] = () => HapticFeedback.DoHaptic((HapticFeedback.HapticForce)7),
        ["DoFallbackHapticNope"] = HapticFeedback.DoFallbackHapticNope,
        ["DoNotificationHapticError"] = () => new HapticFeedback().DoNotificationHapticError(),
        ["DoNotificationHapticSuccess"] = () => new HapticFeedback().DoNotificationHapticSuccess(),
        ["DoNotificationHapticWarning"] = () => new HapticFeedback().DoNotificationHapticWarning(),
        ["DoSelectionHaptic"] = () => new HapticFeedback().DoSelectionHaptic(),
        ["DoLightImapactHaptic"] = () => new HapticFeedback().DoLightImapactHaptic(),
        ["DoMediumImapactHaptic"] = () => new HapticFeedback().DoMediumImapactHaptic(),
        ["DoHeavyImapactHaptic"] = () => new HapticFeedback().DoHeavyImapactHaptic(),
    };

    [Theory, MemberData(nameof(Operations))]
    public void Every_operation_logs_the_one_line(string operation)
    {
        using var cap = Log.Capture();
        Calls[operation]();
        // Fails on no entry as well as on two, so an overload that logs and then calls another
        // logging one is caught.
        var entry = Assert.Single(cap.Entries);
        Assert.Equal((LogLevel.Log, Line), entry);
    }

    /// <summary>
    /// Pins numbers and names in value order, so that reordering, inserting or renaming a member
    /// shows up here.
    /// </summary>
    [Fact]
    public void The_enumerations_have_their_values()
    {
        Assert.Equal([0, 1, 2], Enum.GetValues<HapticFeedback.HapticForce>().Select(v => (int)v));
        Assert.Equal(["Light", "Medium", "Heavy"], Enum.GetNames<HapticFeedback.HapticForce>());
        Assert.Equal([0, 1, 2], Enum.GetValues<HapticFeedback.NotificationType>().Select(v => (int)v));
        Assert.Equal(["Error", "Success", "Warning"], Enum.GetNames<HapticFeedback.NotificationType>());
    }
}
