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
        R(1, "DiningRoom", 1).Entry("table_long").Kick2("chair", 0.45).Hop("table").End().Decor("floor_lamp", 4.0),
        R(2, "LivingRoom", 1).Entry("tv_stand").Kick2("coffee_table", 0.45).Save().Hop("armchair").End().Decor("plant", 1.0),
        R(3, "Kitchen", 2).Entry("counter").Kick2("washer", 0.45).Save().Hop("counter").End().Decor("plant", 7.2),
        R(4, "Study", 2).Entry("desk").Kick2("chair", 0.45).Hop("desk").End().Decor("floor_lamp", 3.2),
        R(5, "Bedroom", 2).Entry("bed").Kick2("side_table", 0.45).Save().Hop("dresser").Hop("side_table").End(),
        R(6, "Storage", 2).Entry("table").Kick2("crate", 0.45).Hop("box_big").Save().Kick2("table", 0.5).End(),
        R(7, "Lounge", 2).Entry("sofa").Kick2("ottoman", 0.45).Hop("sofa").End().Decor("floor_lamp", 0.6),
        R(8, "Pantry", 3).Entry("counter").Kick2("fridge", 0.4).Save().Hop("washer").Hop("counter").End(),
        R(9, "Library", 3).Entry("desk").Kick2("bookshelf", 0.4).Save().Hop("side_table").Kick2("table", 0.4).End(),
        R(10, "KidsRoom", 3).Entry("bed").Kick2("box_big", 0.45).Hop("box_stack").Save().Hop("table").End(),
        R(11, "Workshop", 3).Entry("table").Kick2("crate", 0.55).Hop("cupboard").Save().Hop("table").End(),
        R(12, "Bar", 3).Entry("counter").Kick2("bar_stool", 0.45).Save().Kick2("bar_stool", 0.45).Hop("counter").End(),
        R(13, "MusicRoom", 3).Entry("tv_stand").Kick2("piano", 0.4).Save().Kick2("piano", 0.4).Hop("desk").End(),
        R(14, "Attic", 3).Entry("table").Kick2("wall_shelf", 0.4, y: 1.55).Save().Hop("box_big").Hop("table").End(),
        R(15, "Laundry", 3).Entry("counter").Kick2("washer", 0.45).Hop("washer").Save().Hop("dresser").End(),
        R(16, "Office", 4).Entry("desk").Obstacle("standing_lamp", 1.2).Kick2("desk", 0.45).Save().Hop("bookshelf").Hop("table").End(),
        R(17, "GuestRoom", 4).Entry("table").Hop("bed").Kick2("wardrobe", 0.4).Save().Hop("table").End(),
        R(18, "Cellar", 4).Entry("table").Kick2("crate", 0.45).Kick2("crate", 0.5).Kick2("box_stack", 0.4).Save().Hop("table").End(),
        R(19, "Gallery", 4).Entry("sofa").Kick2("wall_shelf", 0.4, y: 2.4).Save().Hop("cupboard").Hop("table").End(),
        R(20, "Nursery", 4).Entry("bed").Kick2("ottoman", 0.45).Obstacle("standing_lamp", 1.1).Kick2("stool", 0.5).Save().Hop("table").End(),
        R(21, "Studio", 4).Entry("desk").Kick2("stool", 0.45).Kick2("stool", 0.45).Save().Kick2("table", 0.45).End(),
        R(22, "Garage", 4).Entry("table_long").Kick2("crate", 0.45).Kick2("fridge", 0.4).Save().Hop("crate").Hop("table").End(),
        R(23, "Balcony", 4).Entry("table").Kick2("wall_shelf", 0.4, y: 1.7).Kick2("wall_shelf", 0.4, y: 2.6).Save().Hop("wardrobe").Hop("dresser").End(),
        R(24, "Classroom", 5).Entry("desk").Kick2("chair", 0.45).Kick2("chair", 0.45).Kick2("chair", 0.45).Save().Hop("desk").End(),
        R(25, "Loft", 5).Entry("table").Kick2("bookshelf", 0.35).Kick2("wall_shelf", 0.4, y: 2.9).Save().Hop("wardrobe").Hop("table").End(),
        R(26, "Warehouse", 5).Entry("table_long").Kick2("crate", 0.45).Kick2("box_stack", 0.4).Kick2("box", 0.5).Save().Kick2("table", 0.45).End(),
        R(27, "Cafe", 5).Entry("counter").Kick2("bar_stool", 0.45).Kick2("bar_stool", 0.5).Kick2("bar_stool", 0.45).Save().Hop("table").End(),
        R(28, "Penthouse", 5).Entry("sofa").Kick2("armchair", 0.45).Obstacle("standing_lamp", 1.2).Kick2("piano", 0.45).Kick2("wall_shelf", 0.4, y: 2.8).Save().Hop("cupboard").Hop("table").End(),
        R(29, "Tower", 5).Entry("table").Kick2("cupboard", 0.4).Kick2("wall_shelf", 0.35, y: 3.4).Save().Hop("wardrobe").Kick2("table", 0.3).End(),
        R(30, "SunRoom", 2).Entry("sofa").Kick2("coffee_table", 0.45).Hop("armchair").Save().Hop("table").End().Decor("plant", 5.0),
        R(31, "Arcade", 4).Entry("tv_stand").Kick2("box", 0.45).Kick2("bar_stool", 0.55).Save().Kick2("cupboard", 0.35).Hop("table").End(),
    ];
}
