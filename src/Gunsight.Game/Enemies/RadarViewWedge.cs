using System.Numerics;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The wedge on the radar that shows what the main view sees: from the radar's centre, as wide as
/// the view's horizontal field of view, so it narrows as the sight zooms in. It lies in the radar
/// disc's plane (x-z, facing +y) and opens towards +z, the way the player's arrow points. The
/// filled part lies under the range rings, the two edges over them.
/// </summary>
public sealed class RadarViewWedge : Behaviour
{
    /// <summary>The view whose field of view is shown.</summary>
    public Camera? view;
    public float radiusUnits = WorldLayout.RadarRange;
    /// <summary>Width of each edge line, in world units.</summary>
    public float edgeUnits = 3f;
    public MeshRenderer? fill;
    public MeshRenderer? edges;

    private const int Segments = 24;
    private const float FillHeight = 0.25f, EdgeHeight = 0.6f;
    private Mesh? _fill, _edges;
    private float _shownHalfDegrees = float.NaN;

    /// <summary>Half the horizontal field of view drawn now, in degrees.</summary>
    public float HalfAngleDegrees => _shownHalfDegrees;

    protected override void Awake()
    {
        _fill = NewMesh("radarViewWedge", Segments + 2, Segments * 6, RadarLook.ViewWedge);
        _edges = NewMesh("radarViewWedgeEdges", 8, 24, RadarLook.ViewWedgeEdge);
        if (fill != null) fill.Mesh = _fill;
        if (edges != null) edges.Mesh = _edges;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Half the horizontal field of view of a view of vertical field <paramref name="fovDegrees"/> and this width-to-height ratio.</summary>
    public static float HalfHorizontalDegrees(float fovDegrees, float aspect) =>
        MathF.Atan(MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad) * MathF.Max(0.01f, aspect)) * MathUtil.Rad2Deg;

    // PERF: every frame a few multiplications; the meshes are rewritten in place only when the field
    // of view changes (while zooming), never allocated again.
    private void Follow()
    {
        if (view == null || _fill == null || _edges == null) return;
        float w = Input.ScreenWidth * view.Rect.Width, h = Input.ScreenHeight * view.Rect.Height;
        float half = HalfHorizontalDegrees(view.FieldOfView, h > 0 ? w / h : 16f / 9f);
        if (MathF.Abs(half - _shownHalfDegrees) < 0.02f) return;
        _shownHalfDegrees = half;
        float a = half * MathUtil.Deg2Rad, r = radiusUnits;

        var p = _fill.Positions;
        p[0] = new Vector3(0, FillHeight, 0);
        for (int i = 0; i <= Segments; i++)
        {
            float t = -a + 2f * a * i / Segments;
            p[i + 1] = new Vector3(r * MathF.Sin(t), FillHeight, r * MathF.Cos(t));
        }
        var ix = _fill.Indices;
        for (int i = 0; i < Segments; i++)
        {
            // Both windings: the wedge shows from either side.
            ix[i * 6] = 0; ix[i * 6 + 1] = i + 1; ix[i * 6 + 2] = i + 2;
            ix[i * 6 + 3] = 0; ix[i * 6 + 4] = i + 2; ix[i * 6 + 5] = i + 1;
        }
        _fill.MarkChanged();

        var e = _edges.Positions;
        var ei = _edges.Indices;
        for (int side = 0; side < 2; side++)
        {
            float t = side == 0 ? -a : a;
            var along = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            var across = new Vector3(along.Z, 0, -along.X) * (edgeUnits * 0.5f);
            var up = new Vector3(0, EdgeHeight, 0);
            int v = side * 4;
            e[v] = up - across;
            e[v + 1] = up + across;
            e[v + 2] = up + along * r + across;
            e[v + 3] = up + along * r - across;
            int k = side * 12;
            ei[k] = v; ei[k + 1] = v + 1; ei[k + 2] = v + 2; ei[k + 3] = v; ei[k + 4] = v + 2; ei[k + 5] = v + 3;
            ei[k + 6] = v; ei[k + 7] = v + 2; ei[k + 8] = v + 1; ei[k + 9] = v; ei[k + 10] = v + 3; ei[k + 11] = v + 2;
        }
        _edges.MarkChanged();
    }

    private static Mesh NewMesh(string name, int vertices, int indices, Color colour)
    {
        var normals = new Vector3[vertices];
        Array.Fill(normals, Vector3.UnitY);
        var colours = new Color[vertices];
        Array.Fill(colours, colour);
        return new Mesh(name)
        {
            Positions = new Vector3[vertices],
            Normals = normals,
            Colors = colours,
            TexCoords = new Vector2[vertices],
            Indices = new int[indices],
        };
    }
}
