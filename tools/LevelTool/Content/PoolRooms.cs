namespace Upright.Tools.LevelTool.Content;

/// <summary>
/// The pool of random rooms, in pool order (the index is what the random level list names). Each starts with a
/// wide entry top and ends with the common exit, so any room can follow any other. Where the bottle comes down
/// on the entry depends on the room before, so the first move after it is a double kick (whose second tap sets
/// the distance) or a single kick onto a top as wide as the entry. Difficulty 1 is a row of single
/// kicks; 2 adds double kicks onto wide tops; 3 narrower tops and climbs; 4 obstacles to clear; 5 several hard
/// kicks in a row.
/// </summary>
internal static class PoolRooms
{
    private static RoomBuilder R(int i, string name, int difficulty) =>
        new($"pool_{i:00}", name) { Path = $"rooms/pool_{i:00}.json", Difficulty = difficulty };

    public static List<RoomBuilder> All() =>
    [
        // 0: the gentlest room; limit mode never draws it, random levels may start with it.
        R(0, "Hallway", 1).Entry("table").Hop("table").Save().Hop("desk").End().Decor("plant", 3.2),
        R(1, "DiningRoom", 1).Entry("table_long").Kick2("pouf", 0.3).Hop("table").End().Decor("floor_lamp", 4.0),
        R(2, "LivingRoom", 1).Entry("tv_set").Kick2("coffee_table", 0.3).Save().Hop("armchair").End().Decor("plant", 1.0),
        R(3, "Kitchen", 2).Entry("counter").Kick2("washer", 0.3).Save().Toaster().Hop("counter").End().Decor("plant", 7.2),
        R(4, "Study", 2).Entry("desk").Kick2("speaker", 0.3).Hop("desk").End().Decor("floor_lamp", 3.2),
        R(5, "Bedroom", 2).Entry("bed").Kick2("side_table", 0.3).Save().Hop("dresser").Hop("lamp_table").End(),
        R(6, "Storage", 2).Entry("table").Kick2("crate", 0.3).Hop("box_big").Save().Kick2("table", 0.3).End().Decor("toy_ball", 2.5),
        R(7, "Lounge", 2).Entry("sofa").Kick2("pouf", 0.3).Hop("sofa").End().Decor("floor_lamp", 0.6),
        R(8, "Pantry", 3).Entry("counter").Hop("microwave").Save().Hop("fridge").Hop("counter").End(),
        R(9, "Library", 3).Entry("desk").Kick2("candy_machine", 0.25).Save().Hop("bookshelf").Hop("side_table").Kick2("table", 0.25).End(),
        R(10, "KidsRoom", 3).Entry("bed").Kick2("box_big", 0.3).Hop("box_stack").Save().Skate().End().Decor("toy_ball", 1.5),
        R(11, "Workshop", 3).Entry("table").Kick2("crate", 0.3).Hop("fan_table").Save().Hop("cupboard").Hop("table").End(),
        R(12, "Bar", 3).Entry("counter").Kick2("bar_stool", 0.3).Save().Kick2("bar_stool", 0.3).Hop("counter").End(),
        R(13, "MusicRoom", 3).Entry("tv_set").Kick2("piano", 0.3).Save().Hop("speaker").Hop("desk").End(),
        R(14, "Attic", 3).Entry("table").Kick2("sliding_shelf", 0.3, y: 1.55).Save().Hop("box_big").Hop("table").End(),
        R(15, "Laundry", 3).Entry("counter").Kick2("washer", 0.3).Hop("microwave").Save().Toaster().Hop("dresser").End(),
        R(16, "Office", 4).Entry("desk").Obstacle("standing_lamp", 1.2).Kick2("desk", 0.3).Save().Hop("bookshelf").Hop("table").End(),
        R(17, "GuestRoom", 4).Entry("table").Hop("bed").Kick2("rising_shelf", 0.3, y: 1.6).Save().Hop("table").End(),
        R(18, "Cellar", 4).Entry("table").Kick2("crate", 0.3).Kick2("crate", 0.3).Kick2("box_stack", 0.3).Save().Hop("table").End(),
        R(19, "Gallery", 4).Entry("sofa").Hop("dresser").Hop("shelf_group", y: 2.0).Save().Hop("cupboard").Hop("table").End(),
        R(20, "Nursery", 4).Entry("bed").Kick2("pouf", 0.3).Obstacle("wobbly_chair", 1.1).Kick2("stool", 0.3).Save().Hop("table").End(),
        R(21, "Studio", 4).Entry("desk").Kick2("stool", 0.25).Hop("fan_table").Save().Hop("stool").Hop("table").End(),
        R(22, "Garage", 4).Entry("table_long").Kick2("crate", 0.3).Kick2("fridge", 0.3).Save().Hop("crate").Skate().End(),
        R(23, "Balcony", 4).Entry("table").Kick2("tilting_shelf", 0.3, y: 1.7).Hop("wall_shelf", y: 2.0).Save().Hop("cupboard").Hop("dresser").End(),
        R(24, "Classroom", 5).Entry("desk").Kick2("chair", 0.3).Kick2("chair", 0.3).Kick2("chair", 0.3).Save().Hop("desk").End(),
        R(25, "Loft", 5).Entry("table").Hop("cupboard").Hop("sliding_shelf", y: 2.2).Save().Hop("cupboard").Hop("table").End(),
        R(26, "Warehouse", 5).Entry("table_long").Kick2("crate", 0.3).Hop("robot_cleaner").Hop("crate").Save().Hop("table").End().Decor("toy_ball", 4.0),
        R(27, "Cafe", 5).Entry("counter").Kick2("bar_stool", 0.3).Kick2("bar_stool", 0.3).Kick2("bar_stool", 0.3).Save().Hop("table").End(),
        R(28, "Penthouse", 5).Entry("sofa").Kick2("armchair", 0.3).Obstacle("standing_lamp", 1.2).Kick2("piano", 0.3).Hop("wall_shelf", y: 1.6).Save().Hop("cupboard").Hop("table").End(),
        R(29, "Tower", 5).Entry("table").Kick2("cupboard", 0.3).Hop("tilting_shelf", y: 2.3).Save().Hop("wardrobe").Hop("table").End(),
        R(30, "SunRoom", 2).Entry("sofa").Kick2("coffee_table", 0.3).Hop("armchair").Save().Hop("table").End().Decor("plant", 5.0),
        R(31, "Arcade", 4).Entry("tv_set").Kick2("box", 0.3).Hop("bar_stool").Save().Hop("cupboard").Hop("table").End(),
    ];
}
