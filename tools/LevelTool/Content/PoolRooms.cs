namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// The pool of random rooms, in pool order (the index is what the random level list names). Each starts with a
/// wide entry top and ends with the common exit, so any room can follow any other. The camera follows x only, so
/// a room keeps the bottle under the HUD by what it asks for: single kicks from tops up to 1.9 m and double kicks
/// with a late second kick (<see cref="RoomBuilder.Long"/>) from tops up to about a metre. Neither sets the distance
/// much, so rooms are laid out with the flight as the game steps it and end on a top about as high as a table, and
/// the first top after the entry is the one that takes up where the room before left the bottle. Difficulty 1 is a
/// row of single kicks; 2 adds double kicks onto wide tops; 3 narrower tops and climbs; 4 obstacles to clear; 5
/// several hard kicks in a row.
/// </summary>
internal static class PoolRooms
{
    private const double Long = RoomBuilder.Long;

    private static RoomBuilder R(int i, string name, int difficulty) =>
        new($"pool_{i:00}", name) { Path = $"rooms/pool_{i:00}.json", Difficulty = difficulty, Stepped = true };

    public static List<RoomBuilder> All() =>
    [
        // 0: the gentlest room; limit mode never draws it, random levels may start with it.
        R(0, "Hallway", 1).Entry("table").Hop("table").Save().Hop("desk").End().Decor("plant", 3.2),
        R(1, "DiningRoom", 1).Entry("table_long").Hop("pouf").Hop("table").End().Decor("floor_lamp", 4.0),
        R(2, "LivingRoom", 1).Entry("tv_set").Hop("coffee_table").Save().Hop("armchair").Hop("table").End().Decor("plant", 1.0),
        R(3, "Kitchen", 2).Entry("counter").Hop("washer").Save().Toaster().Hop("counter").Kick2("table", Long).End().Decor("plant", 10.9),
        R(4, "Study", 2).Entry("desk").Kick2("table", Long).Hop("speaker").Save().Hop("desk").End().Decor("floor_lamp", 3.2),
        R(5, "Bedroom", 2).Entry("bed").Hop("side_table").Save().Hop("dresser").Hop("lamp_table").Hop("table").End(),
        R(6, "Storage", 2).Entry("table").Hop("crate").Hop("robot_cleaner").Hop("box_big").Save().Kick2("table", Long).End().Decor("toy_ball", 2.5),
        R(7, "Lounge", 2).Entry("sofa").Hop("pouf").Hop("sofa").Kick2("table", Long).End().Decor("floor_lamp", 0.6),
        R(8, "Pantry", 3).Entry("counter").Hop("microwave").Save().Hop("fridge").Hop("counter").End(),
        R(9, "Library", 3).Entry("desk").Hop("candy_machine").Save().Hop("bookshelf").Hop("side_table").Kick2("table", Long).End(),
        R(10, "KidsRoom", 3).Entry("bed").Hop("box_big").Hop("box_stack").Save().Skate().End().Decor("toy_ball", 1.5),
        R(11, "Workshop", 3).Entry("table").Hop("crate").Hop("fan_table").Save().Hop("cupboard").Hop("table").End(),
        R(12, "Bar", 3).Entry("counter").Hop("bar_stool").Save().Hop("bar_stool").Hop("counter").End(),
        R(13, "MusicRoom", 3).Entry("tv_set").Hop("piano").Save().Hop("speaker").Hop("desk").End(),
        R(14, "Attic", 3).Entry("table").Hop("sliding_shelf", y: 1.55).Save().Hop("box_big").Hop("table").End(),
        R(15, "Laundry", 3).Entry("counter").Hop("washer").Hop("microwave").Save().Toaster().Hop("dresser").Hop("table").End(),
        R(16, "Office", 4).Entry("desk").Obstacle("standing_lamp", 1.2).Kick2("desk", Long).Save().Hop("bookshelf").Hop("table").End(),
        R(17, "GuestRoom", 4).Entry("table").Hop("bed").Kick2("rising_shelf", Long, y: 1.6).Save().Hop("table").End(),
        R(18, "Cellar", 4).Entry("table").Hop("crate").Kick2("crate", Long).Hop("box_stack").Save().Hop("table").End(),
        R(19, "Gallery", 4).Entry("sofa").Hop("dresser").Hop("shelf_group", y: 1.8).Save().Hop("cupboard").Hop("table").End(),
        R(20, "Nursery", 4).Entry("bed").Hop("pouf").Obstacle("wobbly_chair", 1.1).Kick2("stool", Long).Save().Hop("table").End(),
        R(21, "Studio", 4).Entry("desk").Hop("stool").Hop("fan_table").Save().Hop("counter").End(),
        R(22, "Garage", 4).Entry("table_long").Hop("crate").Hop("fridge").Save().Hop("crate").Skate().End(),
        R(23, "Balcony", 4).Entry("table").Hop("tilting_shelf", y: 1.6).Hop("wall_shelf", y: 1.85).Save().Hop("cupboard").Hop("dresser").End(),
        R(24, "Classroom", 5).Entry("desk").Hop("chair").Kick2("chair", Long).Hop("chair").Save().Hop("desk").End(),
        R(25, "Loft", 5).Entry("table").Hop("cupboard").Hop("sliding_shelf", y: 1.85).Save().Hop("cupboard").Hop("table").End(),
        R(26, "Warehouse", 5).Entry("table_long").Hop("crate").Hop("robot_cleaner").Hop("crate").Save().Hop("table").End().Decor("toy_ball", 4.0),
        R(27, "Cafe", 5).Entry("counter").Hop("bar_stool").Hop("bar_stool").Kick2("bar_stool", Long).Save().Hop("table").End(),
        R(28, "Penthouse", 5).Entry("sofa").Hop("armchair").Obstacle("standing_lamp", 1.2).Kick2("piano", Long).Hop("wall_shelf", y: 1.6).Save().Hop("cupboard").Hop("table").End(),
        R(29, "Tower", 5).Entry("table").Kick2("cupboard", Long).Hop("tilting_shelf", y: 1.85).Save().Hop("bookshelf").Hop("table").End(),
        R(30, "SunRoom", 2).Entry("sofa").Hop("coffee_table").Hop("armchair").Save().Kick2("table", Long).End().Decor("plant", 5.0),
        R(31, "Arcade", 4).Entry("tv_set").Hop("box").Hop("bar_stool").Save().Hop("cupboard").Hop("table").End(),
    ];
}
