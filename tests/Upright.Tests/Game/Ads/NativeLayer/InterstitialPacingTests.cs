/*
 * Checks the rule that decides when an interstitial may be shown, by replaying short scripted
 * sessions against a bare InterstitialPacing, with no scene or clock. Each script feeds in seconds
 * of play and ended runs, and at each request states the expected answer. Order matters, because
 * one pacing object carries its state through the whole script. A separate test covers spacings
 * the constructor must refuse.
 */
namespace Upright.Tests.Game.Ads.NativeLayer;

public sealed class InterstitialPacingTests
{
    // "play S" adds seconds of play, "run" ends a run, "show" / "skip" ask and say what the answer must be.
    public static TheoryData<string, double, string> Sessions => new()
    {
        { "none in the session's first two minutes", 90, "skip play 60 skip play 59.9 skip play 0.1 show" },
        { "then one per spacing of play, with a run between", 90, "play 120 show run play 89 skip play 1 show" },
        { "a run ended is not enough without the spacing", 90, "play 200 show run skip play 30 skip run play 60 show" },
        { "the spacing passed is not enough without a run", 90, "play 200 show play 500 skip run show" },
        { "a declined request does not restart the spacing", 90, "play 200 show run play 50 skip play 40 show" },
        { "a longer spacing", 300, "play 130 show run play 299 skip play 1 show" },
        { "a spacing below the hold still waits for the hold", 10, "play 100 skip play 20 show run play 10 show" },
        { "0 shows every request, from the first frame", 0, "show show show play 1 show" },
    };

    [Theory, MemberData(nameof(Sessions))]
    public void Interstitials_are_paced_by_play_and_runs(string name, double spacing, string session)
    {
        var pacing = new InterstitialPacing(spacing);
        var words = session.Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                // The seconds are the next word, so the index moves here as well as in the loop.
                // The invariant culture keeps "59.9" readable on a machine that writes decimals
                // with a comma.
                case "play": pacing.AddPlay(double.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "run": pacing.NoteRunEnded(); break;
                case var ask:
                    var shown = pacing.TryShow(out var why);
                    Assert.True(shown == (ask == "show"), $"{name}: word {i} ({ask}) after {pacing.PlayedSeconds} s: {why ?? "shown"}");
                    // A reason must come with a refusal and be null with a show, since callers can
                    // log it.
                    Assert.Equal(shown, why == null);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_spacing_that_is_no_number_of_seconds_is_refused(double spacing) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new InterstitialPacing(spacing));
}
