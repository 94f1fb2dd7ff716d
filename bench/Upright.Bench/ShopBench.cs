using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using R3;

namespace Upright.Bench;

/// <summary>
/// The game as a player starts it, headless in a 1080×1920 window, with the shop opened once from the menu (so its
/// screen, its page views and the first tiles exist). The log goes nowhere: a tile tap and a fill write lines.
/// </summary>
internal sealed class ShopGameScene : IDisposable
{
    private readonly IDisposable quiet = Log.Redirect(new MemoryLogSink());

    public ShopGameScene()
    {
        var services = new SceneServices
        {
            Clock = new VirtualClock(),
            Random = new GameRandom(5),
            Resources = FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
            Settings = new MemorySettingsStore(),
        };
        LangMgr.Instance().init(services.Resources);
        Scene = GameLauncher.CreateScene(services, new LaunchOptions());
        Scene.Input.ScreenSize = new Vector2(1080, 1920);
        ObservableSystem.DefaultFrameProvider = Scene.Frames.Provider;
        ObservableSystem.DefaultTimeProvider = Scene.TimeProvider;
        Scene.Step(3);
        Open();
        Scene.Step(3);
        Shop = (ShopScreen)UIManager.Instance!.TopScreen!;
        List = Shop.dynamicBuyItemsListPanel!.scroller!;
        // Every page once, so that the pool holds its views and every model's meshes have been made.
        for (var page = 1; page < List.NumberOfCells; page++) Settle(page);
        Settle(0);
        Close();
        Scene.Step(3);
    }

    public Scene Scene { get; }
    public ShopScreen Shop { get; }
    public PageList List { get; }

    public void Open() => UIManager.ShowScreen(EScreenType.ShopScreen);

    public void Close() => UIManager.GoBack();

    public void Settle(int page)
    {
        List.SnapTo(page);
        Scene.Step(30);
    }

    /// <summary>Presses on the list and drags until the first two pages are both on show.</summary>
    public Vector2 StartDrag()
    {
        List.Transform.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at);
        Scene.Input.PressPointer(at);
        Scene.Step(1);
        for (var i = 1; i <= 10; i++)
        {
            Scene.Input.PointerPosition = at - new Vector2(30 * i, 0);
            Scene.Step(1);
        }
        return at;
    }

    /// <summary>One frame of a drag that stays between the first two pages: the pointer swings 40 to 400 pixels left.</summary>
    public void DragFrame(Vector2 pressed, int frame)
    {
        var swing = 40 + 360 * (0.5f + 0.5f * MathF.Sin(frame * 0.1f));
        Scene.Input.PointerPosition = pressed - new Vector2(swing, 0);
        Scene.Step(1);
    }

    public void EndDrag(Vector2 pressed)
    {
        Scene.Input.ReleasePointer(pressed);
        Scene.Step(30);
    }

    public void Dispose()
    {
        Scene.Unload();
        quiet.Dispose();
    }
}

[MemoryDiagnoser]
public class ShopBench
{
    private ShopGameScene shop = null!;
    private DynamicBuyGroupListView view = null!;
    private DynamicBuyGroupListData page = null!;

    [GlobalSetup]
    public void Setup()
    {
        shop = new ShopGameScene();
        shop.Open();
        shop.Scene.Step(2);
        view = (DynamicBuyGroupListView)shop.List.GetCellViewAtDataIndex(0)!;
        page = shop.Shop.dynamicBuyItemsListPanel!.Pages[1];
    }

    [GlobalCleanup]
    public void Cleanup() => shop.Dispose();

    [Benchmark(Description = "open the shop again and close it (fill, first page's tiles, preview)")]
    public void OpenAndClose()
    {
        shop.Close();
        shop.Open();
        // The removed tiles go at the end of a frame.
        shop.Scene.Step(1);
    }

    [Benchmark(Description = "a page of nine tiles built")]
    public void PageBuilt()
    {
        view.UpdateByData(page);
        shop.Scene.Step(1);
    }
}

/// <summary>
/// `measure shop`: the time to open the shop after the first time (goal ≤ 4 ms), the bytes of a frame of a drag
/// between two pages once both are on show (goal 0), and the time to build one page's tiles (goal ≤ 2 ms).
/// Times are medians over many rounds, each round's removals run at the end of its frame.
/// </summary>
internal static class ShopMeasurements
{
    public static void Register()
    {
        Measurements.Register("shop", () =>
        {
            using var shop = new ShopGameScene();
            var watch = new Stopwatch();

            const int openings = 200;
            var open = new double[openings];
            for (var i = 0; i < openings; i++)
            {
                watch.Restart();
                shop.Open();
                open[i] = watch.Elapsed.TotalMilliseconds;
                shop.Scene.Step(2);
                shop.Close();
                shop.Scene.Step(2);
            }

            shop.Open();
            shop.Scene.Step(2);
            var pressed = shop.StartDrag();
            for (var i = 0; i < 300; i++) shop.DragFrame(pressed, i);
            const int frames = 3000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) shop.DragFrame(pressed, i);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var bothShown = shop.List.ActiveCellViews.Count;
            shop.EndDrag(pressed);

            var view = (DynamicBuyGroupListView)shop.List.GetCellViewAtDataIndex(0)!;
            var pages = shop.Shop.dynamicBuyItemsListPanel!.Pages;
            const int builds = 200;
            var build = new double[builds];
            for (var i = 0; i < builds; i++)
            {
                watch.Restart();
                view.UpdateByData(pages[1 + i % 2]);
                build[i] = watch.Elapsed.TotalMilliseconds;
                shop.Scene.Step(1);
            }
            return $"opening {Median(open):F2} ms (median of {openings}, max {open.Max():F2}), " +
                   $"drag frame {perFrame:F1} bytes ({frames} frames, {bothShown} pages on show), " +
                   $"page of 9 tiles built {Median(build):F2} ms (median of {builds}, max {build.Max():F2})";
        });
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
