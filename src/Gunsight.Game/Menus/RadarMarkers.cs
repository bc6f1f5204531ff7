using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The looks of the radar's markers, seen from the overhead view: flat shapes lying in the
/// ground plane, unlit so they read the same under any sky. The ordinary set is a red dot per
/// enemy and a green arrow for the player; the colour-blind set tells them apart by shape as well
/// as by colours that stay distinct for red-green and blue-yellow colour blindness: an orange
/// diamond with a dark rim per enemy and a white arrow with a dark rim for the player.
/// </summary>
public static class RadarMarkers
{
    public static readonly Color EnemyColour = new(0.92f, 0.12f, 0.10f);
    public static readonly Color PlayerColour = new(0.20f, 0.90f, 0.30f);
    public static readonly Color SafeEnemyColour = new(1.00f, 0.55f, 0.00f);
    public static readonly Color SafePlayerColour = new(1.00f, 1.00f, 1.00f);
    public static readonly Color SafeRimColour = new(0.05f, 0.05f, 0.10f);

    /// <summary>The enemy blip shape: a dot, or (colour-blind) a diamond with a rim.</summary>
    /// <param name="height">Height of the shape above its object's origin (negative: below).</param>
    public static Mesh EnemyMesh(bool colourBlind, float radius, float height = 0f) =>
        colourBlind
            ? Outlined("radar-enemy-diamond", Polygon(4, radius, 0f), SafeEnemyColour, 1.35f, height)
            : Flat("radar-enemy-dot", Polygon(16, radius, 0f), EnemyColour, height);

    /// <summary>The player marker: an arrow pointing forward (+z), with a rim in the colour-blind set.</summary>
    public static Mesh PlayerMesh(bool colourBlind, float size, float height = 0f)
    {
        Vector2[] arrow = [new(0, size), new(size * 0.7f, -size * 0.7f), new(0, -size * 0.3f), new(-size * 0.7f, -size * 0.7f)];
        return colourBlind
            ? Outlined("radar-player-arrow", arrow, SafePlayerColour, 1.3f, height)
            : Flat("radar-player-arrow", arrow, PlayerColour, height);
    }

    /// <summary>An unlit material in the mesh's own vertex colours.</summary>
    public static Material MarkerMaterial(string name) => new(name, Color.White, lit: false);

    /// <summary>The corners of a regular polygon of <paramref name="sides"/> sides around the origin (x right, y forward).</summary>
    private static Vector2[] Polygon(int sides, float radius, float startDegrees)
    {
        var p = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathUtil.Deg2Rad;
            p[i] = new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
        }
        return p;
    }

    private static Mesh Flat(string name, Vector2[] outline, Color colour, float height)
    {
        var b = new Builder();
        b.Fan(outline, 1f, colour, height);
        return b.ToMesh(name);
    }

    /// <summary>The shape over a larger dark copy of itself, so it stands out on any background.</summary>
    private static Mesh Outlined(string name, Vector2[] outline, Color colour, float rimScale, float height)
    {
        var b = new Builder();
        b.Fan(outline, rimScale, SafeRimColour, height);
        b.Fan(outline, 1f, colour, height + 0.05f);
        return b.ToMesh(name);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Color> _colours = new();
        private readonly List<int> _indices = new();

        /// <summary>A triangle fan around the outline's centre, at height <paramref name="lift"/>, drawn from both sides.</summary>
        public void Fan(Vector2[] outline, float scale, Color colour, float lift)
        {
            var centre = Vector2.Zero;
            foreach (var p in outline) centre += p;
            centre /= outline.Length;
            int c = _positions.Count;
            _positions.Add(new Vector3(centre.X * scale, lift, centre.Y * scale));
            _colours.Add(colour);
            foreach (var p in outline)
            {
                _positions.Add(new Vector3(p.X * scale, lift, p.Y * scale));
                _colours.Add(colour);
            }
            for (int i = 0; i < outline.Length; i++)
            {
                int a = c + 1 + i, n = c + 1 + (i + 1) % outline.Length;
                _indices.AddRange([c, a, n, c, n, a]);
            }
        }

        public Mesh ToMesh(string name)
        {
            var normals = new Vector3[_positions.Count];
            Array.Fill(normals, Vector3.UnitY);
            var mesh = new Mesh(name)
            {
                Positions = _positions.ToArray(),
                Normals = normals,
                Colors = _colours.ToArray(),
                Indices = _indices.ToArray(),
            };
            mesh.MarkChanged();
            return mesh;
        }
    }
}
