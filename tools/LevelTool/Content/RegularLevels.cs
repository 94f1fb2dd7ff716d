/*
 * Builds the fixed set of levels as chains of RoomBuilder calls, where each call plans its flight
 * from the rest position that the call before left in the builder. A chain therefore runs in
 * playing order: Start sets the first rest, Hop, Kick2, Toaster and Skate move it on, Save records
 * it as it stands, Finish moves it to the podium, and End measures the room's length from there.
 * Moving or swapping one piece shifts everything planned after it. Problems met while planning
 * collect in the builder's Warnings and Errors, but a double kick that cannot reach its piece
 * throws.
 */
namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// The hand-made levels, one room block each, in level order. The first teaches the single kick on a row of
/// tables, the third the double kick over a gap; from there climbs, narrow tops, shelves and obstacles come in.
/// </summary>
internal static class RegularLevels
{
    /// <summary>
    /// Seconds between the first and second kick. Where a flight planned at 0.72 would rise behind
    /// the HUD, CheckCeiling tries later kicks in steps of 0.005 up to 53/60 (about 0.883), and
    /// records an error if none stays under, finishes its flip and lands on the same top.
    /// </summary>
    private const double Late = RoomBuilder.Late;

    /// <summary>
    /// The number is padded to two digits, so 3 gives the id level_03 and the path
    /// levels/level_03.json. The id also seeds the choice of windows, pictures and clocks, so
    /// renumbering a level changes its wall. Stepped stays false, so distances come from the smooth
    /// flight, except for a kick off a fan table.
    /// </summary>
    private static RoomBuilder L(int i, string name, (double X, double Y)? firstDecorAt = null) =>
        new($"level_{i:00}", name) { Path = $"levels/level_{i:00}.json", CanBeLast = true, FirstDecorAt = firstDecorAt };

    /// <summary>
    /// Every call plans new builders. An Obstacle has to come before the kick that clears it,
    /// because the path check sees only pieces already placed. Decor and Extra use absolute x and
    /// leave the rest position alone, so they can follow End; the wind chimes use Extra because
    /// Decor always puts a piece at height 0. End(3.0) leaves 3 m beyond the podium instead of the
    /// 0.57 that joins pool rooms.
    /// </summary>
    public static List<RoomBuilder> All() =>
    [
        L(0, "FirstKick", firstDecorAt: (3.6, 2.5)).Start("table", 1.8).Hop("table").Hop("table").Save().Hop("table").Finish().End(3.0)
            .Decor("plant", 0.6).Decor("floor_lamp", 5.0),
        // From here the props come in a few at a time: a lamp that lights up, then sweets and a television.
        L(1, "UpAndDown").Start("table", 1.8).Hop("chair").Hop("table").Save().Hop("cupboard").Hop("table").Hop("lamp_table")
            .Finish().End(3.0).Decor("plant", 8.0),
        L(2, "DoubleKick").Start("table", 1.8).Hop("table").Kick2("table", Late).Save().Hop("candy_machine").Kick2("table", Late)
            .Finish().End(3.0).Decor("floor_lamp", 4.4),
        L(3, "LivingRoom").Start("sofa", 1.8).Hop("pouf").Kick2("sofa", 0.45).Save().Hop("armchair").Hop("tv_set")
            .Kick2("table", 0.4).Finish().End(3.0).Decor("plant", 0.5),
        L(4, "Kitchen").Start("counter", 1.8).Hop("washer").Hop("microwave").Save().Toaster().Hop("counter").Kick2("table", 0.45)
            .Save().Hop("chair").Finish().End(3.0),
        L(5, "Bedroom").Start("bed", 1.8).Hop("side_table").Hop("dresser").Save().Hop("sliding_shelf", y: 1.5).Hop("dresser")
            .Kick2("bed", 0.45).Save().Hop("side_table").Finish().End(3.0).Decor("floor_lamp", 0.6).Decor("toy_ball", 9.0),
        L(6, "Stools").Start("table", 1.8).Hop("stool").Hop("fan_table").Save().Hop("stool").Hop("table").Kick2("bar_stool", RoomBuilder.Long)
            .Save().Hop("table").Finish().End(3.0),
        L(7, "Boxes").Start("table_long", 2.2).Hop("box").Hop("box_big").Save().Hop("robot_cleaner").Hop("crate").Kick2("box_big", RoomBuilder.Long)
            .Save().Hop("table").Finish().End(3.0),
        L(8, "Study").Start("desk", 1.8).Hop("chair").Hop("desk").Save().Hop("bookshelf").Hop("speaker").Kick2("desk", 0.4)
            .Save().Hop("wall_shelf", y: 1.5).Hop("table").Finish().End(3.0),
        L(9, "Shelves").Start("table", 1.8).Hop("wall_shelf", y: 1.5).Hop("tilting_shelf", y: 1.9).Save().Hop("rising_shelf", y: 1.6)
            .Hop("cupboard").Save().Hop("table").Kick2("table", 0.45).Finish().End(3.0),
        L(10, "Lamps").Start("sofa", 1.8).Obstacle("standing_lamp", 1.2).Kick2("coffee_table", Late).Hop("armchair").Save()
            .Obstacle("wobbly_chair", 1.15).Kick2("table", Late).Hop("lamp_table").Save().Kick2("sofa", Late).Finish().End(3.0),
        L(11, "Music").Start("tv_set", 1.8).Hop("piano").Kick2("piano", Late).Save().Hop("speaker").Kick2("piano", Late)
            .Save().Hop("desk").Kick2("table", Late).Finish().End(3.0).Extra("wind_chime", 7.4, y: 3.6, z: 0.78),
        L(12, "Climb").Start("table", 1.8).Hop("cupboard").Hop("shelf_group", y: 1.9).Save().Hop("cupboard").Hop("table")
            .Save().Hop("speaker").Kick2("bookshelf", Late).Hop("table").Finish().End(3.0),
        L(13, "Bar").Start("counter", 1.8).Hop("bar_stool").Kick2("bar_stool", Late).Save().Toaster().Hop("counter")
            .Save().Kick2("stool", RoomBuilder.Long, shift: -0.4).Hop("table").Finish().End(3.0),
        L(14, "Headboards").Start("table", 1.8).Hop("bed").Kick2("bed", Late).Save().Skate().Kick2("table", Late).Hop("bed").Save()
            .Kick2("dresser", Late).Hop("table").Finish().End(3.0),
        L(15, "Storage").Start("table_long", 2.2).Hop("crate").Hop("robot_cleaner").Save().Kick2("crate", Late).Kick2("box", Late)
            .Save().Hop("box_big").Hop("box_stack").Hop("table").Finish().End(3.0).Decor("toy_ball", 6.0),
        L(16, "Office").Start("desk", 1.8).Obstacle("standing_lamp", 1.2).Kick2("desk", 0.45).Hop("chair").Save()
            .Hop("fan_table").Hop("desk").Save().Hop("lamp_table").Kick2("desk", 0.4).Finish().End(3.0),
        L(17, "Stepping").Start("table", 1.8).Hop("stool").Kick2("stool", Late).Hop("sliding_shelf", y: 1.4).Save().Hop("ottoman")
            .Kick2("stool", Late).Save().Hop("rising_shelf", y: 1.5).Hop("table").Finish().End(3.0),
        L(18, "HighRoad").Start("table", 1.8).Hop("cupboard").Hop("shelf_group", y: 1.9).Save().Hop("wall_shelf", y: 1.8)
            .Hop("tilting_shelf", y: 1.9).Save().Hop("cupboard").Hop("table").Finish().End(3.0),
        L(19, "Grand").Start("sofa", 1.8).Obstacle("standing_lamp", 1.2).Kick2("armchair", Late).Hop("microwave").Save()
            .Toaster().Hop("wall_shelf", y: 1.6).Save().Hop("cupboard").Skate().Save().Hop("candy_machine").Kick2("table", Late)
            .Finish().End(3.0).Extra("wind_chime", 13.0, y: 3.6, z: 0.78),
    ];
}
