/*
 * Gathers generated templates as text in memory, keyed by their path under the resource root, and
 * then brings the disk into line with them. Call AddWorld, AddRandomLevels or both first, and
 * Flush last, since Flush only sees what has been added. Warnings and Errors fill up while
 * AddWorld goes through the rooms; Flush does not look at them, so the caller has to decide what
 * an error means before calling it. With check set, the same comparison runs and is logged, but
 * the templates are not written.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Upright.Tools.LevelTool.Content;

/// <summary>Writes (or checks) every file the world's content is made of, and the random level list.</summary>
internal sealed class ContentWriter(string resources, bool check, TextWriter log)
{
    /// <summary>
    /// Adding a path twice keeps only the later text.
    /// </summary>
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public List<string> Warnings { get; } = [];

    /// <summary>Rooms that must not be written as they are (a planned flight behind the HUD).</summary>
    public List<string> Errors { get; } = [];

    public void AddWorld()
    {
        foreach (var f in FurnitureCatalogue.All) Add(f.Path, f.ToTemplate());
        foreach (var (path, asset) in PropPieces.Assets) Add(path, asset);
        Add(RoomBuilder.WindowPath, RoomBuilder.Window());
        Add(RoomBuilder.PicturePath, RoomBuilder.Picture());
        Add(RoomBuilder.ClockPath, RoomBuilder.Clock());
        var regular = RegularLevels.All();
        var pool = PoolRooms.All();
        // The empty and finish rooms get files of their own but stay out of the path lists handed
        // to World and Pool below.
        foreach (var r in regular.Concat(pool).Append(WorldFiles.EmptyRoom()).Append(WorldFiles.FinishRoom()))
        {
            Warnings.AddRange(r.Warnings);
            Errors.AddRange(r.Errors);
            Add(r.Path, r.ToTemplate());
        }
        Add(WorldFiles.WorldPath, WorldFiles.World(regular.Select(r => r.Path)));
        Add(WorldFiles.PoolPath, WorldFiles.Pool(pool.Select(r => r.Path)));
        Add(WorldFiles.ColorsPath, WorldFiles.Colors());
        Add(WorldFiles.FinishPath, WorldFiles.Finish());
        Add(WorldFiles.CheckpointPath, WorldFiles.Checkpoint());
        Add(WorldFiles.CheckpointAnimPath, WorldFiles.CheckpointAnimation());
        Add(WorldFiles.TitlePath, WorldFiles.Title());
    }

    private List<RandomLevel>? randomLevels;

    /// <summary>
    /// Until this runs the list is null and Flush leaves the random level file alone.
    /// </summary>
    public void AddRandomLevels() => randomLevels = RandomLevelsGenerator.Generate(PoolRooms.All(), RegularLevels.All().Count);

    private void Add(string path, JsonObject node) => files[path] = Json.Write(node);

    /// <summary>Writes the files (or, checking, compares them); returns how many differ from what is on disk.</summary>
    public int Flush()
    {
        var differ = 0;
        foreach (var (path, text) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var full = System.IO.Path.Combine(resources, path);
            // The whole text must match, line endings included; ReadAllText drops a byte order
            // mark, so that alone does not count as a difference.
            var same = File.Exists(full) && File.ReadAllText(full) == text;
            if (same) continue;
            differ++;
            if (check)
            {
                log.WriteLine($"differs: {path}");
                continue;
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
            log.WriteLine($"wrote {path}");
        }
        if (randomLevels != null)
        {
            var full = System.IO.Path.Combine(resources, RandomLevelsData.ResourcePath);
            var text = string.Concat(randomLevels.Select(l => RandomLevelsData.ToLine(l) + "\n"));
            if (!File.Exists(full) || File.ReadAllText(full) != text)
            {
                // Counted as one file, however many of its lines differ.
                differ++;
                if (check) log.WriteLine($"differs: {RandomLevelsData.ResourcePath}");
                else log.WriteLine($"wrote {System.IO.Path.GetRelativePath(resources, RandomLevelsData.Save(randomLevels, resources))}");
            }
        }
        return differ;
    }
}
