namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// The bottle's flight as the designer plans with it: every kick sets the velocity to (2.615, 11.138) and the
/// bottle's own gravity is 25.082; the flip takes 1.6 times the time to the top, so a landing before then is not
/// upright. Distances are of the bottle's centre, heights of its base. The solver checks the real thing.
/// </summary>
internal static class Jump
{
    public const double Vx = 2.615, Vy = 11.138, G = 25.082;
    public const double FlipTime = Vy / G * 1.6;

    /// <summary>Seconds from a kick until the base comes down on a top <paramref name="dh"/> higher; NaN when out of reach.</summary>
    public static double FallTime(double dh)
    {
        var disc = Vy * Vy - 2 * G * dh;
        return disc < 0 ? double.NaN : (Vy + Math.Sqrt(disc)) / G;
    }

    public static double Height(double t) => Vy * t - G * t * t / 2;

    /// <summary>Forward distance of one kick onto a top dh higher.</summary>
    public static double Single(double dh) => Vx * FallTime(dh);

    /// <summary>Forward distance of a kick and a second kick <paramref name="t1"/> seconds later, onto a top dh higher.</summary>
    public static double Double(double t1, double dh) => Vx * (t1 + FallTime(dh - Height(t1)));

    /// <summary>Whether a single kick onto a top dh higher lands after the flip is over.</summary>
    public static bool SingleUpright(double dh) => FallTime(dh) >= FlipTime + 0.02;

    public static bool DoubleUpright(double t1, double dh) => FallTime(dh - Height(t1)) >= FlipTime + 0.02;

    /// <summary>The game's physics step: its integration brings each kick down a little sooner than the smooth flight.</summary>
    public const double Step = 0.02;

    /// <summary>
    /// Forward distance of a kick (and a second kick <paramref name="t1"/> seconds later) onto a top dh higher, flown
    /// the way the game steps it: the velocity first, then the position, every <see cref="Step"/>. A single kick
    /// comes down about 0.05 m short of <see cref="Single"/>, a late double kick 0.1 m short of <see cref="Double"/>.
    /// </summary>
    public static double Stepped(double dh, double? t1 = null)
    {
        double x = 0, y = 0, v = Vy, t = 0;
        var kicked = t1 == null;
        while (t < 5)
        {
            if (!kicked && t >= t1 - 1e-9)
            {
                v = Vy;
                kicked = true;
            }
            v -= G * Step;
            var (px, py) = (x, y);
            y += v * Step;
            x += Vx * Step;
            t += Step;
            // Before the second kick the bottle is not over the target yet.
            if (kicked && v < 0 && py > dh && y <= dh) return px + (x - px) * (py - dh) / (py - y);
        }
        return double.NaN;
    }

    /// <summary>
    /// Forward distance of a kick through a desk fan's wind, <paramref name="fanDx"/> ahead of the take-off: the
    /// push falls from <paramref name="power"/> at the fan to nothing <paramref name="reach"/> ahead, then stops.
    /// </summary>
    public static double Blown(double dh, double? t1, double fanDx, double power = 10, double reach = 2)
    {
        const double dt = 0.001;
        double x = 0, vx = Vx, t = 0;
        var tracked = false;
        var lost = false;
        var total = t1 is { } k ? k + FallTime(dh - Height(k)) : FallTime(dh);
        if (double.IsNaN(total)) return double.NaN;
        // Later pushes land further, so the fall time is taken from the kicks alone: height does not depend on x.
        while (t < total)
        {
            if (!tracked && !lost && x + 0.18 >= fanDx) tracked = true;
            if (tracked)
            {
                var p = 1 - (x - fanDx) / reach;
                if (p >= 0) vx += power * p * dt;
                else { tracked = false; lost = true; }
            }
            x += vx * dt;
            t += dt;
        }
        return x;
    }
}
