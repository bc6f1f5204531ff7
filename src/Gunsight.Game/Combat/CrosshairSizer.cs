using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Crosshair pictures at the interface's size. The crosshair is drawn at a fixed fraction of its
/// picture's pixels, so a larger interface needs a larger picture: it is painted on a worker thread
/// (started while the battlefield is built) and the last size asked for is kept (the size of 100 % on a 1280×720 window is the shared one).
/// </summary>
public static class CrosshairPictures
{
    private static readonly object Gate = new();

    [ProcessWide("pictures are painted once per size for every game in the process, like the rest of the art")]
    private static (int Size, Task<Texture2D>? Picture) _last;

    /// <summary>Steps of picture size: a window resized by a few pixels does not paint a new one.</summary>
    public const int Step = 16;

    /// <summary>The picture's side for a battlefield interface scale (1 at 1280×720 and 100 %).</summary>
    public static int SizeFor(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0) scale = 1f;
        int size = (int)MathF.Round(Art.CrosshairPixels * Math.Clamp(scale, 0.25f, 4f) / Step) * Step;
        return Math.Max(Step, size);
    }

    /// <summary>The picture of <paramref name="size"/> pixels, painted now on a worker unless it is already there or on its way.</summary>
    public static Task<Texture2D> For(int size)
    {
        if (size == Art.CrosshairPixels) return Shared;
        lock (Gate)
        {
            if (_last.Size != size || _last.Picture == null)
                _last = (size, Task.Run(() => Art.PaintCrosshair(size)));
            return _last.Picture!;
        }
    }

    private static Task<Texture2D> Shared => _shared ??= Task.FromResult(GameAssets.CrosshairTexture);

    [ProcessWide("a finished task holding the shared picture, made once")]
    private static Task<Texture2D>? _shared;
}

/// <summary>
/// Gives the crosshair a picture that matches the battlefield's interface scale (the window's size
/// and the player's interface size), so it grows and shrinks with the cues around it. A change
/// while the mission runs swaps the picture once the new one is painted.
/// </summary>
public sealed class CrosshairSizer : Behaviour
{
    private Crosshairs? _crosshairs;
    private Canvas? _canvas;
    private int _size;
    private int _pendingSize;
    private Task<Texture2D>? _pending;

    protected override void Awake()
    {
        _crosshairs = GetComponent<Crosshairs>();
        var roots = Engine.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GameObject.Name == "CanvasCues") _canvas = roots[i].GameObject.GetComponent<Canvas>();
        // Painted while the rest of the battlefield is built.
        if (_crosshairs != null) _ = CrosshairPictures.For(Wanted());
    }

    protected override void Start()
    {
        if (_crosshairs == null) return;
        _size = Wanted();
        // Started in Awake, while the rest of the battlefield was built.
        var picture = CrosshairPictures.For(_size);
        try { picture.Wait(); }
        catch (AggregateException e) { Engine.Log.Warning($"The crosshair could not be painted at {_size} pixels; it keeps its usual size. {e.GetBaseException().Message}"); }
        _crosshairs.crosshairTexture = picture.IsCompletedSuccessfully ? picture.Result : GameAssets.CrosshairTexture;
    }

    protected override void LateUpdate()
    {
        if (_crosshairs == null) return;
        int wanted = Wanted();
        if (wanted != _size && (_pending == null || _pendingSize != wanted))
        {
            _pending = CrosshairPictures.For(wanted);
            _pendingSize = wanted;
        }
        if (_pending is { IsCompleted: true } done)
        {
            if (done.IsCompletedSuccessfully) _crosshairs.crosshairTexture = done.Result;
            else Engine.Log.Warning($"The crosshair could not be painted at {_pendingSize} pixels; it keeps its size. {done.Exception?.GetBaseException().Message}");
            _size = _pendingSize;
            _pending = null;
        }
    }

    /// <summary>The picture size for the cues' canvas as it is scaled now (the usual size without one).</summary>
    private int Wanted() =>
        CrosshairPictures.SizeFor(_canvas?.ComputeScaleFactor(Input.ScreenWidth, Input.ScreenHeight) ?? 1f);
}
