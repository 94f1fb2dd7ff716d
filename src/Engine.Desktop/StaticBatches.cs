using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;

namespace Upright.Engine.Desktop;

/// <summary>
/// Merges the furniture that stands still into one mesh per stretch of the world and colour, drawn and culled as
/// one. A renderer joins once it has been seen unchanged for a few frames; one that ever changes (moves, is tinted,
/// swaps its shape) leaves its merge and is drawn on its own from then on, like the props that move. A merge
/// that lost a member (destroyed, hidden) breaks up and its others merge again without it. Only opaque untextured
/// renderers merge: their colour is the whole of their material.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Width of a stretch of the world along x that one merge covers (a room's length).</summary>
    public const float CellSize = 8f;

    /// <summary>Frames a renderer must be seen unchanged before it merges.</summary>
    public const int SettleFrames = 3;

    private const int MaxVertices = ushort.MaxValue;

    private readonly PrimitiveMeshSet meshes;
    private readonly Dictionary<ChunkKey, Chunk> chunks = [];
    private readonly List<Chunk> drawable = [];
    private readonly List<MeshRenderer> pending = [];
    private readonly List<Chunk> broken = [];
    private int frame;

    public StaticBatches(PrimitiveMeshSet meshes) => this.meshes = meshes;

    /// <summary>The merges in use this frame.</summary>
    public IReadOnlyList<Chunk> Chunks => drawable;

    /// <summary>Changes whenever a merge is made or taken apart.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Starts a frame's scan of the renderers. The caller may then mark merges <see cref="Chunk.Dormant"/>: their
    /// members are not offered to <see cref="Covers"/> this frame, and are checked when they wake.
    /// </summary>
    public void BeginScan()
    {
        frame++;
        pending.Clear();
        foreach (var c in drawable)
        {
            c.Seen = 0;
            c.Dormant = false;
        }
    }

    /// <summary>Whether every member of a merge is still as it was merged (for a merge that slept through the scan).</summary>
    public bool StillAsMerged(Chunk c)
    {
        foreach (var m in c.Members)
            if (!StateOf(m).Matches(m)) return false;
        return true;
    }

    /// <summary>
    /// Whether the renderer is drawn by its merge this frame. Also notes whether it changed: a changed member
    /// breaks its merge (the merge's others are handed back by <see cref="EndScan"/>).
    /// </summary>
    public bool Covers(MeshRenderer r)
    {
        var state = StateOf(r);
        var unchanged = state.Matches(r);
        if (!unchanged)
        {
            // Seen changing after it was first seen: it moves, and never merges.
            state.Mover |= state.Observed;
            state.Take(r);
        }
        state.Observed = true;
        if (state.Chunk is { } chunk)
        {
            if (unchanged && !chunk.Broken)
            {
                chunk.Seen++;
                state.CoveredFrame = frame;
                return true;
            }
            chunk.Broken = true;
            state.Chunk = null;
        }
        state.StillFrames = unchanged ? state.StillFrames + 1 : 0;
        return false;
    }

    /// <summary>Offers a renderer not merged this frame, in view or not, for merging; it joins at the end of the frame.</summary>
    public void Offer(MeshRenderer r)
    {
        var state = StateOf(r);
        if (state.Mover || state.Chunk != null || state.StillFrames < SettleFrames) return;
        if (r.IsTransparent || r.texture != null) return;
        pending.Add(r);
    }

    /// <summary>
    /// Ends the scan: merges that broke or lost a member are taken apart, and their members that were skipped this
    /// frame are added to <paramref name="orphans"/> to be drawn on their own.
    /// </summary>
    public void EndScan(List<MeshRenderer> orphans)
    {
        broken.Clear();
        foreach (var c in drawable)
            if (c.Broken || (!c.Dormant && c.Seen != c.Members.Count)) broken.Add(c);
        foreach (var c in broken)
        {
            foreach (var m in c.Members)
            {
                var state = StateOf(m);
                if (state.CoveredFrame == frame && state.Chunk == c) orphans.Add(m);
                if (state.Chunk == c) state.Chunk = null;
            }
            Remove(c);
        }
    }

    /// <summary>Renderers merged in one frame at most; the rest wait for the next frames, so a new chain of rooms does not stall one.</summary>
    public const int MaxMergedPerFrame = 600;

    /// <summary>Merges what was offered this frame; the new merges are drawn from the next frame on.</summary>
    public void Build()
    {
        if (pending.Count == 0) return;
        // Same stretch and colour go together, with the merge already there for them.
        pending.Sort(static (a, b) => KeyOf(a).GetHashCode().CompareTo(KeyOf(b).GetHashCode()));
        var start = 0;
        var merged = 0;
        while (start < pending.Count && merged < MaxMergedPerFrame)
        {
            var key = KeyOf(pending[start]);
            var end = start + 1;
            while (end < pending.Count && KeyOf(pending[end]) == key) end++;
            var members = new List<MeshRenderer>();
            if (chunks.TryGetValue(key, out var old))
            {
                members.AddRange(old.Members);
                Remove(old);
            }
            for (var i = start; i < end; i++) members.Add(pending[i]);
            merged += members.Count;
            Make(key, members);
            start = end;
        }
        pending.Clear();
    }

    private void Make(ChunkKey key, List<MeshRenderer> members)
    {
        var vertices = 0;
        var kept = new List<MeshRenderer>(members.Count);
        foreach (var m in members)
        {
            var n = meshes[m.mesh].VertexCount;
            // Past what one merge can index: that one stays on its own.
            if (vertices + n > MaxVertices)
            {
                StateOf(m).Mover = true;
                continue;
            }
            vertices += n;
            kept.Add(m);
        }
        var twoSided = false;
        foreach (var m in kept) twoSided |= TwoSided(m.mesh, meshes.Offset(m.mesh) * m.Transform.LocalToWorldMatrix);
        var chunk = new Chunk(key, kept, Merge(kept, vertices), twoSided);
        foreach (var m in kept) StateOf(m).Chunk = chunk;
        chunks[key] = chunk;
        drawable.Add(chunk);
        Generation++;
    }

    private Mesh Merge(List<MeshRenderer> members, int vertexCount)
    {
        var triangles = 0;
        foreach (var m in members) triangles += meshes[m.mesh].TriangleCount;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
        };
        var v = 0;
        var t = 0;
        foreach (var m in members)
        {
            var source = meshes[m.mesh];
            var model = meshes.Offset(m.mesh) * m.Transform.LocalToWorldMatrix;
            // Normals go through the inverse transpose, as the shader's normal matrix takes them.
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < source.VertexCount; i++)
            {
                var p = Vector3.Transform(new Vector3(source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2]), model);
                var n = source.Normals == null ? Vector3.UnitY
                    : Vector3.Normalize(Vector3.TransformNormal(new Vector3(source.Normals[i * 3], source.Normals[i * 3 + 1], source.Normals[i * 3 + 2]), normalMatrix));
                var o = (v + i) * 3;
                mesh.Vertices[o] = p.X; mesh.Vertices[o + 1] = p.Y; mesh.Vertices[o + 2] = p.Z;
                mesh.Normals[o] = n.X; mesh.Normals[o + 1] = n.Y; mesh.Normals[o + 2] = n.Z;
                mesh.TexCoords[(v + i) * 2] = source.TexCoords == null ? 0 : source.TexCoords[i * 2];
                mesh.TexCoords[(v + i) * 2 + 1] = source.TexCoords == null ? 0 : source.TexCoords[i * 2 + 1];
            }
            // Shapes made without indices list their triangles' corners in order.
            for (var i = 0; i < source.TriangleCount * 3; i++)
                mesh.Indices[t + i] = (ushort)(v + (source.Indices == null ? i : source.Indices[i]));
            v += source.VertexCount;
            t += source.TriangleCount * 3;
        }
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    private void Remove(Chunk c)
    {
        if (chunks.TryGetValue(c.Key, out var found) && found == c) chunks.Remove(c.Key);
        drawable.Remove(c);
        Raylib.UnloadMesh(c.Mesh);
        Generation++;
    }

    /// <summary>Takes every merge apart: each renderer is drawn on its own again (merging switched off).</summary>
    public void Clear()
    {
        foreach (var c in drawable)
        {
            foreach (var m in c.Members)
                if (StateOf(m).Chunk == c) StateOf(m).Chunk = null;
            Raylib.UnloadMesh(c.Mesh);
        }
        drawable.Clear();
        chunks.Clear();
        pending.Clear();
        Generation++;
    }

    public void Dispose() => Clear();

    /// <summary>
    /// Whether a shape drawn with this matrix must be drawn from both sides to cast right: flat shapes have no
    /// far side, and a mirroring matrix turns a closed shape's faces inside out.
    /// </summary>
    public static bool TwoSided(PrimitiveMesh mesh, in Matrix4x4 model) =>
        mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad || model.GetDeterminant() < 0;

    private static ChunkKey KeyOf(MeshRenderer r) =>
        new((int)MathF.Floor(r.Bounds.Center.X / CellSize), r.GameObject.Layer, r.color, r.emissive, r.castShadows);

    // Each renderer carries its state for the batches that last drew it; another renderer's state starts over.
    private RendererState StateOf(MeshRenderer r)
    {
        if (r.drawState is RendererState s && s.Owner == this) return s;
        var created = new RendererState(this);
        r.drawState = created;
        return created;
    }

    internal readonly record struct ChunkKey(int Cell, int Layer, Color Color, Color Emissive, bool CastsShadows);

    internal sealed class Chunk(ChunkKey key, List<MeshRenderer> members, Mesh mesh, bool twoSided)
    {
        public readonly ChunkKey Key = key;
        public readonly List<MeshRenderer> Members = members;
        public readonly Mesh Mesh = mesh;

        /// <summary>Holds a flat or mirrored member: cast from both sides (see <see cref="StaticBatches.TwoSided"/>).</summary>
        public readonly bool TwoSided = twoSided;
        public readonly Bounds Bounds = BoundsOf(members);
        public int Seen;
        public bool Broken, Dormant;

        private static Bounds BoundsOf(List<MeshRenderer> members)
        {
            var b = members[0].Bounds;
            for (var i = 1; i < members.Count; i++) b = b.Encapsulate(members[i].Bounds);
            return b;
        }
    }

    private sealed class RendererState(StaticBatches owner)
    {
        public readonly StaticBatches Owner = owner;
        public bool Observed, Mover;
        public int StillFrames, CoveredFrame, Version = -1, Layer;
        public PrimitiveMesh Mesh;
        public Color Color, Emissive;
        public string? Texture;
        public bool CastsShadows;
        public Chunk? Chunk;

        public bool Matches(MeshRenderer r) =>
            r.Transform.Version == Version && r.mesh == Mesh && r.color == Color && r.emissive == Emissive
            && ReferenceEquals(r.texture, Texture) && r.GameObject.Layer == Layer && r.castShadows == CastsShadows;

        public void Take(MeshRenderer r)
        {
            Version = r.Transform.Version;
            Mesh = r.mesh;
            Color = r.color;
            Emissive = r.emissive;
            Texture = r.texture;
            Layer = r.GameObject.Layer;
            CastsShadows = r.castShadows;
        }
    }
}
