using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The colour-blind look of the radar's enemy blips. The ordinary blip is a red disc on the
/// radar's dark green, the pair red-green colour blindness confuses most; this one differs in
/// shape as well (a diamond) and in a colour that stays apart from the green ground, the green
/// rings and the pale player arrow for every common kind of colour blindness: sky blue, with a
/// near-black rim so it also stands out by brightness.
/// </summary>
public static class RadarMarkers
{
    public static readonly Color SafeEnemyColour = Color.FromBytes(0x56, 0xB4, 0xE9);
    public static readonly Color RimColour = new(0.02f, 0.02f, 0.05f);

    /// <summary>
    /// A flat diamond of corner radius <paramref name="radius"/> lying in the ground plane, at
    /// <paramref name="height"/> above its object's origin, drawn from both sides.
    /// </summary>
    public static Mesh ColourBlindEnemyMesh(float radius, float height)
    {
        var positions = new List<Vector3>(10);
        var colours = new List<Color>(10);
        var indices = new List<int>(48);
        AddDiamond(radius * 1.3f, height, RimColour);
        AddDiamond(radius, height + 0.05f, SafeEnemyColour);
        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh("radarBlipColourBlind")
        {
            Positions = positions.ToArray(),
            Normals = normals,
            Colors = colours.ToArray(),
            Indices = indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;

        void AddDiamond(float r, float y, Color colour)
        {
            int c = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            positions.Add(new Vector3(0, y, r));
            positions.Add(new Vector3(r, y, 0));
            positions.Add(new Vector3(0, y, -r));
            positions.Add(new Vector3(-r, y, 0));
            for (int i = 0; i < 5; i++) colours.Add(colour);
            for (int i = 0; i < 4; i++)
            {
                int a = c + 1 + i, n = c + 1 + (i + 1) % 4;
                indices.AddRange([c, a, n, c, n, a]);
            }
        }
    }

    /// <summary>An unlit material that shows the mesh's own vertex colours.</summary>
    public static Material Material() => new("radarBlipColourBlind", Color.White, lit: false);
}
