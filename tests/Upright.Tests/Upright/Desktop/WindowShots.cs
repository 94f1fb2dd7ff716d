using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Desktop;

/// <summary>The pixels of a saved screenshot, and what the window tests ask of them.</summary>
internal sealed class Shot
{
    public readonly int Width, Height;
    public readonly Pixel[] Pixels;

    private Shot(int width, int height, Pixel[] pixels) => (Width, Height, Pixels) = (width, height, pixels);

    /// <summary>Reads a shot, failing the test when it is missing or not of the window's size.</summary>
    public static unsafe Shot Load(string file, int width, int height)
    {
        Assert.True(File.Exists(file), $"no screenshot {file}");
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            try { return new Shot(width, height, new ReadOnlySpan<Pixel>(colors, width * height).ToArray()); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public Pixel At(float x, float y) => Pixels[(int)y * Width + (int)x];

    public int Count(Func<Pixel, bool> test) => Pixels.Count(test);

    /// <summary>Pixels inside a rectangle (clipped to the shot) that pass the test.</summary>
    public int Count(Rect r, Func<Pixel, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.yMin); y < Math.Min(Height, (int)r.yMax); y++)
        for (var x = Math.Max(0, (int)r.xMin); x < Math.Min(Width, (int)r.xMax); x++)
            if (test(Pixels[y * Width + x])) n++;
        return n;
    }

    /// <summary>Share of pixels in rows [from, to) that differ clearly from the other shot's.</summary>
    public double ChangedFrom(Shot other, int from, int to)
    {
        var n = 0;
        for (var i = from * Width; i < to * Width; i++)
        {
            Pixel a = Pixels[i], b = other.Pixels[i];
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) n++;
        }
        return n / (double)((to - from) * Width);
    }

    public static bool IsNear(Pixel p, Color c, int tolerance = 24)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) < tolerance && Math.Abs(p.G - g) < tolerance && Math.Abs(p.B - b) < tolerance;
    }

    public static double Luma(Pixel p) => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B;
}

/// <summary>
/// Saves a screenshot at the end of the frame in which a test asked for it, after every other pass has drawn:
/// tests shoot when the scene has reached a state, not at a moment of the clock.
/// </summary>
internal sealed class ShotPass : IDrawPass
{
    private readonly List<string> requested = [];

    public int Order => int.MaxValue;

    public bool AllSaved { get; private set; } = true;

    public void Request(string file) => requested.Add(file);

    public void Draw(Scene scene, System.Numerics.Vector2 screenSize)
    {
        foreach (var file in requested) AllSaved &= Screenshot.Save(file);
        requested.Clear();
    }

    public void Dispose() { }
}

/// <summary>
/// Steps of a window test, each done in the first frame in which its condition holds, one step a frame (so a shot
/// asked for in one step shows the scene before the next step changes it).
/// Waiting for states instead of times keeps a slow, busy machine from shooting too early.
/// </summary>
internal sealed class Cues : Component
{
    private readonly List<(string What, Func<bool> Ready, Action Do)> steps = [];

    /// <summary>What the run is waiting for, for the message of a test that timed out.</summary>
    public string Waiting => steps.Count > 0 ? steps[0].What : "nothing";

    public Cues Then(string what, Func<bool> ready, Action act)
    {
        steps.Add((what, ready, act));
        return this;
    }

    /// <summary>A step done once its condition has held for some seconds of game time, for animations to settle.</summary>
    public Cues ThenSettled(string what, Func<bool> ready, double seconds, Action act)
    {
        var held = double.NaN;
        return Then(what, () =>
        {
            if (!ready()) { held = double.NaN; return false; }
            if (double.IsNaN(held)) held = Time.ScriptTime;
            return Time.ScriptTime - held >= seconds;
        }, act);
    }

    public Cues Then(Action act) => Then("the step before", () => true, act);

    protected internal override void Update()
    {
        if (steps.Count > 0 && steps[0].Ready())
        {
            var step = steps[0];
            steps.RemoveAt(0);
            step.Do();
        }
    }
}
