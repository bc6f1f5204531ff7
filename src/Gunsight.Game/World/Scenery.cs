using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>A solid box of scenery: blocks shells and marks the navigation grid.</summary>
public readonly record struct Obstacle(Vector3 Position, float YawDegrees, Vector3 Centre, Vector3 Size);

/// <summary>
/// Where the scenery stands: trees, rocks, ruins and fences (merged into a few meshes, with
/// box colliders for the solid parts), breakable stones and tents. Placed once per process by
/// a seeded generator that keeps clear of the start positions, the patrol routes, the guard
/// posts and the lines of sight from each start to its enemies.
/// </summary>
public static class Scenery
{
    private static readonly Lazy<Layout> LazyLayout = new(Place);

    /// <summary>
    /// The scenery's meshes seen from anywhere: per terrain chunk as modelled, each with a far
    /// stand-in for when its whole bounding sphere lies beyond <see cref="FarBeyond"/>.
    /// </summary>
    public static IReadOnlyList<Mesh> StaticMeshes => LazyStaticMeshes.Value;

    private static readonly Lazy<List<Mesh>> LazyStaticMeshes = new(() =>
    {
        var meshes = new List<Mesh>();
        var cells = LazyLayout.Value.Cells;
        for (int i = 0; i < cells.Length; i++)
            if (cells[i].Pieces.Count > 0) meshes.AddRange(cells[i].Build($"scenery{i}"));
        return meshes;
    });
    public static IReadOnlyList<Obstacle> Obstacles => LazyLayout.Value.Obstacles;
    public static IReadOnlyList<(Vector3 Position, float Yaw, float Scale)> Stones => LazyLayout.Value.Stones;
    public static IReadOnlyList<(Vector3 Position, float Yaw)> Tents => LazyLayout.Value.Tents;

    /// <summary>Clearance kept between any solid scenery and a patrol route, world units.</summary>
    public const float RouteClearance = 12f;

    private sealed class Layout
    {
        public Cell[] Cells = [];
        public readonly List<Obstacle> Obstacles = new();
        public readonly List<(Vector3, float, float)> Stones = new();
        public readonly List<(Vector3, float)> Tents = new();
    }

    private sealed class Placer
    {
        private readonly List<(Vector2 A, Vector2 B)> _routes = new();
        private readonly List<Vector2> _posts = new();
        private readonly List<(Vector2 A, Vector2 B)> _sight = new();
        private readonly List<(Vector2 P, float R)> _taken = new();

        public Placer()
        {
            foreach (var g in WorldLayout.Groups)
            {
                if (g.IsTank) { var (a, b) = g.RouteEnds; _routes.Add((a, b)); }
                else _posts.Add(g.Centre);
            }
            for (int level = 0; level < WorldLayout.LevelGroups.Length; level++)
            {
                var s = WorldLayout.StartPositions[level];
                foreach (var n in WorldLayout.LevelGroups[level]) _sight.Add((new Vector2(s.X, s.Z), WorldLayout.Group(n).Centre));
            }
        }

        /// <summary>Whether something of <paramref name="radius"/> may stand at <paramref name="p"/>.</summary>
        public bool Clear(Vector2 p, float radius, float startClearance, float sightClearance)
        {
            float edge = MathF.Min(MathF.Min(p.X - Terrain.MinX, Terrain.MinX + Terrain.Size - p.X), MathF.Min(p.Y - Terrain.MinZ, Terrain.MinZ + Terrain.Size - p.Y));
            if (edge < 40f) return false;
            foreach (var s in WorldLayout.StartPositions)
                if (Vector2.Distance(p, new Vector2(s.X, s.Z)) < startClearance + radius) return false;
            foreach (var (a, b) in _routes)
                if (WorldLayout.DistanceToSegment(p, a, b) < RouteClearance + radius) return false;
            foreach (var post in _posts)
                if (Vector2.Distance(p, post) < 14f + radius) return false;
            if (sightClearance > 0)
                foreach (var (a, b) in _sight)
                    if (WorldLayout.DistanceToSegment(p, a, b) < sightClearance + radius) return false;
            foreach (var (q, r) in _taken)
                if (Vector2.Distance(p, q) < r + radius) return false;
            return true;
        }

        public void Take(Vector2 p, float radius) => _taken.Add((p, radius));
    }

    private static Layout Place()
    {
        var layout = new Layout();
        var placer = new Placer();
        var rng = new System.Random(20261223);
        // One batch per terrain chunk, so a view only draws the scenery of the ground it can see.
        var cells = new Cell[Terrain.ChunksPerSide * Terrain.ChunksPerSide];
        for (int i = 0; i < cells.Length; i++) cells[i] = new Cell();
        Cell At(Vector2 p) => cells[Terrain.ChunkAt(p.X, p.Y)];
        float Rand(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector2 RandomPoint() => new(Rand(Terrain.MinX + 40, Terrain.MinX + Terrain.Size - 40), Rand(Terrain.MinZ + 40, Terrain.MinZ + Terrain.Size - 40));

        // Trees, gathered into woods by a noise mask; none on the rim's steep slopes.
        int trees = 0;
        for (int attempt = 0; attempt < 20000 && trees < 420; attempt++)
        {
            var p = RandomPoint();
            bool wood = Noise.Fbm(p.X / 110f + 3f, p.Y / 110f - 8f, 2) > 0.53f;
            if (!wood && rng.NextDouble() > 0.08) continue;
            if (!placer.Clear(p, 2.5f, 45f, 7f)) continue;
            var n = Terrain.NormalAt(p.X, p.Y);
            float h = Terrain.HeightAt(p.X, p.Y);
            if (n.Y < 0.82f || h > 60f) continue;
            placer.Take(p, 2.5f);
            float s = Rand(0.8f, 1.35f), yaw = Rand(0, 360);
            var pos = new Vector3(p.X, h - 0.2f, p.Y);
            bool pine = rng.NextDouble() < 0.6;
            At(p).Add(pine ? Models.Pine : Models.Broadleaf, pine ? Models.FarPine : Models.FarBroadleaf, pine ? Models.DistantPine : Models.DistantBroadleaf, pos, MathUtil.FromEuler(0, yaw, 0), new Vector3(s), TreeTint(rng));
            layout.Obstacles.Add(new Obstacle(pos, yaw, new Vector3(0, 2f * s, 0), new Vector3(0.9f * s, 4f * s, 0.9f * s)));
            trees++;
        }

        // Boulders: on open ground and hillsides alike.
        int rocks = 0;
        for (int attempt = 0; attempt < 8000 && rocks < 110; attempt++)
        {
            var p = RandomPoint();
            float s = Rand(1.2f, 3.2f);
            if (!placer.Clear(p, s, 42f, 5f)) continue;
            placer.Take(p, s);
            float h = Terrain.HeightAt(p.X, p.Y), yaw = Rand(0, 360);
            var pos = new Vector3(p.X, h + 0.1f * s, p.Y);
            var scale = new Vector3(s * Rand(0.9f, 1.4f), s * Rand(0.6f, 1.0f), s * Rand(0.9f, 1.3f));
            At(p).Add(Models.Rock, Models.FarRock, Models.DistantRock, pos, MathUtil.FromEuler(0, yaw, 0), scale);
            layout.Obstacles.Add(new Obstacle(pos, yaw, new Vector3(0, scale.Y * 0.3f, 0), new Vector3(scale.X * 1.4f, scale.Y * 1.3f, scale.Z * 1.4f)));
            rocks++;
        }

        // Ruined houses: four broken walls round an empty floor.
        int ruins = 0;
        for (int attempt = 0; attempt < 4000 && ruins < 9; attempt++)
        {
            var p = RandomPoint();
            if (!placer.Clear(p, 9f, 60f, 8f)) continue;
            if (Terrain.NormalAt(p.X, p.Y).Y < 0.93f) continue;
            placer.Take(p, 9f);
            float yaw = Rand(0, 90), h0 = Terrain.HeightAt(p.X, p.Y);
            var rot = MathUtil.FromEuler(0, yaw, 0);
            (Vector3 Offset, Vector3 Size)[] walls =
            [
                (new(0, 0, 5), new(10, Rand(2.5f, 5f), 0.7f)),
                (new(0, 0, -5), new(Rand(4f, 7f), Rand(1.5f, 4f), 0.7f)),
                (new(5, 0, 0), new(0.7f, Rand(2f, 5.5f), 10)),
                (new(-5, 0, 1.5f), new(0.7f, Rand(1.2f, 3.5f), 7)),
            ];
            foreach (var (off, size) in walls)
            {
                var world = new Vector3(p.X, h0, p.Y) + Vector3.Transform(off, rot);
                var centre = new Vector3(0, size.Y * 0.5f - 0.3f, 0);
                At(p).Add(Models.Wall, Models.Wall, Models.Wall, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(world), new Color(Rand(0.85f, 1.05f), Rand(0.85f, 1f), Rand(0.85f, 1f)));
                layout.Obstacles.Add(new Obstacle(world, yaw, centre, size));
            }
            ruins++;
        }

        // Fences: six posts and two rails along a line.
        int fences = 0;
        for (int attempt = 0; attempt < 4000 && fences < 14; attempt++)
        {
            var p = RandomPoint();
            if (!placer.Clear(p, 8f, 50f, 7f)) continue;
            placer.Take(p, 8f);
            float yaw = Rand(0, 180);
            var rot = MathUtil.FromEuler(0, yaw, 0);
            var dir = Vector3.Transform(Vector3.UnitZ, rot);
            var mid = Terrain.Ground(p.X, p.Y);
            for (int i = 0; i < 6; i++)
            {
                var q = mid + dir * ((i - 2.5f) * 2.8f);
                q.Y = Terrain.HeightAt(q.X, q.Z);
                At(p).Add(Models.FencePost, Models.FencePost, Models.FencePost, q + new Vector3(0, 0.8f, 0), rot, Vector3.One);
            }
            foreach (float y in new[] { 0.6f, 1.2f })
                At(p).Add(Models.Rail, Models.Rail, Models.Rail, mid + new Vector3(0, y, 0), rot, new Vector3(1, 1, 14.2f));
            layout.Obstacles.Add(new Obstacle(mid, yaw, new Vector3(0, 0.8f, 0), new Vector3(0.4f, 1.6f, 14.2f)));
            fences++;
        }

        // Tents in the camps beside the guard posts.
        foreach (var g in WorldLayout.Groups)
        {
            if (g.IsTank) continue;
            int placed = 0;
            for (int attempt = 0; attempt < 200 && placed < 2; attempt++)
            {
                float a = Rand(0, MathF.Tau), d = Rand(17f, 26f);
                var p = g.Centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * d;
                if (!placer.Clear(p, 4.5f, 40f, 5f)) continue;
                placer.Take(p, 4.5f);
                layout.Tents.Add((Terrain.Ground(p.X, p.Y), Rand(0, 360)));
                placed++;
            }
        }

        // Breakable stones: many near the starts, where they make tempting targets, some anywhere.
        for (int attempt = 0; attempt < 6000 && layout.Stones.Count < 48; attempt++)
        {
            Vector2 p;
            if (attempt % 3 != 2)
            {
                var s = WorldLayout.StartPositions[rng.Next(WorldLayout.StartPositions.Length)];
                float a = Rand(0, MathF.Tau), d = Rand(30f, 110f);
                p = new Vector2(s.X, s.Z) + new Vector2(MathF.Sin(a), MathF.Cos(a)) * d;
            }
            else p = RandomPoint();
            float scale = Rand(0.9f, 1.6f);
            if (!placer.Clear(p, scale * 1.2f, 26f, 0f)) continue;
            placer.Take(p, scale * 1.2f);
            layout.Stones.Add((Terrain.Ground(p.X, p.Y) + new Vector3(0, 0.35f * scale, 0), Rand(0, 360), scale));
        }

        layout.Cells = cells;
        return layout;
    }

    /// <summary>
    /// World units from the camera (at the normal field of view) to the nearest point of a scenery
    /// batch's bounding sphere beyond which its trees and rocks are drawn with fewer facets. There
    /// the fog has taken nine tenths of their colour; tanks and towers are aimed at nearer.
    /// </summary>
    internal const float FarBeyond = 350f;

    /// <summary>
    /// World units beyond which, in a view that stays near a level's start, a tree or rock is drawn
    /// from its distant stand-in (a flat card of its outline facing the start): there the fog has
    /// taken all but a twentieth of its colour.
    /// </summary>
    internal const float DistantBeyond = 420f;

    /// <summary>
    /// How far the view may stand from the place the scenery was gathered for (the level's start):
    /// the player's eye above and behind it, and the camera's shake.
    /// </summary>
    internal const float ViewDrift = 25f;

    /// <summary>One tree, rock, wall or fence part: its model, its far and distant stand-ins, and where it stands.</summary>
    internal readonly record struct Piece(Mesh Near, Mesh Far, Mesh Distant, Matrix4x4 Transform, Color? Tint, Vector3 Centre, float Radius)
    {
        /// <summary>The nearest the piece comes to a view within <see cref="ViewDrift"/> of <paramref name="viewpoint"/>.</summary>
        public float NearestFrom(Vector3 viewpoint) => Vector3.Distance(viewpoint, Centre) - Radius - ViewDrift;
    }

    /// <summary>The scenery of one terrain chunk.</summary>
    private sealed class Cell
    {
        public readonly List<Piece> Pieces = new();

        /// <summary>A piece and its stand-ins (a wall or fence part, which has none, gives its own model for each).</summary>
        public void Add(Mesh near, Mesh far, Mesh distant, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
            Add(near, far, distant, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

        public void Add(Mesh near, Mesh far, Mesh distant, Matrix4x4 transform, Color? tint = null)
        {
            var (min, max) = near.Bounds;
            var centre = Vector3.Transform((min + max) * 0.5f, transform);
            Pieces.Add(new Piece(near, far, distant, transform, tint, centre, (max - min).Length() * 0.5f * MathUtil.MaxScale(transform)));
        }

        /// <summary>Gathered twice, as modelled and from the far stand-ins, the far batch the near one's coarser stand-in.</summary>
        public List<Mesh> Build(string name)
        {
            MeshBatch nearBatch = new(), farBatch = new();
            foreach (var p in Pieces) { nearBatch.Add(p.Near, p.Transform, p.Tint); farBatch.Add(p.Far, p.Transform, p.Tint); }
            var near = nearBatch.Build(name);
            LinkStandIns(near, farBatch.Build(name + "Far"), FarBeyond);
            return near;
        }

        /// <summary>
        /// Gathered for a view that stays near <paramref name="viewpoint"/>, in three rings by each
        /// piece's own distance: as modelled where it may come within <see cref="FarBeyond"/>; beyond
        /// that as modelled with its far stand-ins as the coarser mesh; beyond <see cref="DistantBeyond"/>
        /// with its far and then its distant stand-ins. Each ring is chosen by how near its nearest
        /// piece comes, so a zoomed view (which magnifies them) still draws them as modelled.
        /// </summary>
        public List<Mesh> BuildSeenFrom(Vector3 viewpoint, string name)
        {
            var near = new MeshBatch();
            Ring far = new(distant: false, viewpoint), distant = new(distant: true, viewpoint);
            foreach (var p in Pieces)
            {
                float nearest = p.NearestFrom(viewpoint);
                if (nearest <= FarBeyond) near.Add(p.Near, p.Transform, p.Tint);
                else (nearest > DistantBeyond ? distant : far).Add(p, nearest);
            }
            var meshes = near.Build(name);
            meshes.AddRange(far.Build($"{name}Ring0"));
            meshes.AddRange(distant.Build($"{name}Ring1"));
            return meshes;
        }
    }

    /// <summary>The pieces of a cell beyond the far distance: gathered as modelled and as each stand-in they may be drawn from.</summary>
    private sealed class Ring(bool distant, Vector3 viewpoint)
    {
        private readonly MeshBatch _modelled = new(), _far = new(), _distant = new();
        private float _nearest = float.PositiveInfinity;
        private bool _cards;

        public void Add(in Piece p, float nearest)
        {
            _modelled.Add(p.Near, p.Transform, p.Tint);
            _far.Add(p.Far, p.Transform, p.Tint);
            if (distant)
            {
                // A card is turned to face the view; a wall or fence part keeps its own model and place.
                _distant.Add(p.Distant, p.Distant.FacesPlace ? FacingView(p.Transform, viewpoint) : p.Transform, p.Tint);
                _cards |= p.Distant.FacesPlace;
            }
            _nearest = MathF.Min(_nearest, nearest);
        }

        public List<Mesh> Build(string name)
        {
            var modelled = _modelled.Build(name);
            var far = _far.Build(name + "Far");
            if (!LinkStandIns(modelled, far, FarBeyond)) return modelled;
            if (distant)
            {
                var cards = _distant.Build(name + "Distant");
                foreach (var c in cards) c.FacesPlace = _cards;
                LinkStandIns(far, cards, DistantBeyond);
            }
            foreach (var m in modelled) m.SeenFrom = new SeenFromPlace(viewpoint, ViewDrift, _nearest);
            return modelled;
        }
    }

    /// <summary>
    /// A piece's place and size, turned about the vertical so that a card's face (its +z) looks
    /// towards <paramref name="viewpoint"/>: as wide as the piece is across and as tall as it is.
    /// </summary>
    internal static Matrix4x4 FacingView(in Matrix4x4 transform, Vector3 viewpoint)
    {
        Matrix4x4.Decompose(transform, out var size, out _, out var at);
        var toView = new Vector3(viewpoint.X - at.X, 0f, viewpoint.Z - at.Z);
        var face = toView.LengthSquared() > 1e-6f ? Vector3.Normalize(toView) : Vector3.UnitZ;
        float across = 0.5f * (size.X + size.Z);
        // CreateWorld turns −z along its forward: handed the way away from the view, +z faces it.
        return Matrix4x4.CreateScale(across, size.Y, across) * Matrix4x4.CreateWorld(at, -face, Vector3.UnitY);
    }

    /// <summary>
    /// Makes each of <paramref name="standIns"/> the coarser mesh of its partner beyond
    /// <paramref name="beyond"/>. Both lists split at the same vertex limit and the stand-ins hold
    /// fewer, so they pair one to one only when they split as often; otherwise nothing is linked.
    /// </summary>
    private static bool LinkStandIns(List<Mesh> meshes, List<Mesh> standIns, float beyond)
    {
        if (standIns.Count != meshes.Count) return false;
        for (int i = 0; i < meshes.Count; i++) { meshes[i].Coarser = standIns[i]; meshes[i].CoarserBeyond = beyond; }
        return true;
    }

    [ProcessWide("the scenery seen from the last start a battlefield was built for, kept for its replays")]
    private static (Vector3 Viewpoint, List<Mesh> Meshes)? _seen;
    private static readonly object SeenLock = new();

    /// <summary>
    /// The scenery's meshes for a view that stays near one place (a level's start: the player's gun
    /// turns there but does not drive), each tree and rock in the ring its own distance puts it in
    /// (<see cref="Cell.BuildSeenFrom"/>). A chunk's batch is 256 units across, so choosing by the
    /// whole batch's bounding sphere kept nearly every visible tree at full detail. Made once per
    /// place; the last is kept.
    /// </summary>
    public static IReadOnlyList<Mesh> SeenFrom(Vector3 viewpoint)
    {
        lock (SeenLock)
        {
            if (_seen is { } kept && kept.Viewpoint == viewpoint) return kept.Meshes;
            var cells = LazyLayout.Value.Cells;
            var meshes = new List<Mesh>();
            for (int i = 0; i < cells.Length; i++)
                if (cells[i].Pieces.Count > 0) meshes.AddRange(cells[i].BuildSeenFrom(viewpoint, $"scenery{i}"));
            _seen = (viewpoint, meshes);
            return meshes;
        }
    }

    /// <summary>Every piece of scenery, for checks.</summary>
    internal static IEnumerable<Piece> Pieces => LazyLayout.Value.Cells.SelectMany(static c => c.Pieces);

    private static Color TreeTint(System.Random rng)
    {
        float k = 0.85f + 0.3f * (float)rng.NextDouble();
        return new Color(k, k * (0.95f + 0.1f * (float)rng.NextDouble()), k);
    }
}
