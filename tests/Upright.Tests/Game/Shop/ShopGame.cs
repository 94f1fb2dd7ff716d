using System.Numerics;

namespace Upright.Tests.Game.Shop;

/// <summary>
/// The game's own scene with the shipped screen table, headless, and the shop opened from the menu's button as a
/// player opens it. Pages are reached by the list's own settling, so every page change is reported as a swipe's.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    public const string ShopPath = "Game/Canvas/UIRoot/Screens/Shop";
    public const string Column = ShopPath + "/View/Column/";

    public ShopGame(ISettingsStore store, Action<GameData>? profile = null, Vector2? window = null, string? lang = null,
        bool vipPage = true, bool open = true)
    {
        // The start-up hook fills the word table in the game; a second fill changes nothing.
        LangMgr.Instance().init();
        Game = new MenuHudGame(store, window, profile, lang, table: "");
        GameSettings.Instance!.vipReminderEnabled = vipPage;
        if (open) Open();
    }

    public MenuHudGame Game { get; }
    public Scene Scene => Game.Scene;
    public GameData Profile => Game.Profile;
    public ShopScreen Screen => Game.Component<ShopScreen>(ShopPath);
    public DynamicBuyItemsListPanel Panel => Screen.dynamicBuyItemsListPanel!;
    public PageList List => Panel.scroller!;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>The menu's shop button, then the frames that bind the first page.</summary>
    public void Open()
    {
        Game.Click(MenuHudGame.Menu + "Bottom/ShopButton");
        Step(2);
        Assert.Same(Screen, Game.Screens.TopScreen);
    }

    /// <summary>Settles on a page as a swipe would, and waits for the settle to end.</summary>
    public void GoToPage(int page)
    {
        List.SnapTo(page);
        Step(30);
        Assert.Equal(page, Panel.CurrentCellIndex);
    }

    public DynamicBuyGroupListView PageView(int page) =>
        (DynamicBuyGroupListView?)List.GetCellViewAtDataIndex(page) ?? throw new InvalidOperationException($"page {page} is not on show");

    /// <summary>The tile of a bottle on the page on show.</summary>
    public ShopBottleItemView Tile(EBottleType type) =>
        PageView(Panel.CurrentCellIndex).BottleItems.Single(t => t.BottleData!.bottleType == type);

    /// <summary>Presses and releases on the tile as a player taps it.</summary>
    public void Tap(EBottleType type) => Click(Tile(type).GetComponent<RectTransform>()!);

    public void Click(RectTransform rect)
    {
        Assert.True(rect.TryGetScreenCenter(out var at), $"{rect.Transform.Path} is not on screen");
        Scene.Input.PressPointer(at);
        Step();
        Scene.Input.ReleasePointer(at);
        Step();
    }

    public void Click(string path) => Game.Click(Column + path);

    public bool Visible(string path) => Game.Visible(Column + path);

    public void Dispose() => Game.Dispose();
}
