namespace Gunsight.Rendering;

/// <summary>
/// Chooses by measurement how the opaque meshes go to the rasteriser. Handing them over in blocks
/// lets a software rasteriser's pixel threads start early: on a quiet machine that made the level-9
/// frame 4–16 % faster, but beside other busy programs the extra hand-overs cost 15–34 % instead.
/// So every <see cref="TrialEveryFrames"/> drawn frames the window draws <see cref="TrialFrames"/>
/// frames alternating the two ways, and keeps the one whose median frame was shorter (the window
/// times its frames). Main thread only; allocates nothing.
/// </summary>
internal sealed class HandOverChooser
{
    internal const int TrialEveryFrames = 600, TrialFrames = 24;

    private readonly double[] _blocks = new double[TrialFrames / 2];
    private readonly double[] _none = new double[TrialFrames / 2];
    private int _frame;
    private int _trialAt = -1;   // frame index within the trial, −1 outside one

    /// <summary>The way chosen by the last trial (in blocks until the first one ends).</summary>
    public HandOverPolicy Chosen { get; private set; } = HandOverPolicy.EveryBlock;

    /// <summary>Trials run so far.</summary>
    public int Trials { get; private set; }

    /// <summary>Call before a frame is drawn: the way to draw it.</summary>
    public HandOverPolicy BeginFrame()
    {
        // The first trial waits a little: the first frames after a scene is built pay for uploads.
        if (_trialAt < 0 && ++_frame >= TrialEveryFrames) { _frame = 0; _trialAt = 0; }
        if (_trialAt < 0) return Chosen;
        return (_trialAt & 1) == 0 ? HandOverPolicy.EveryBlock : HandOverPolicy.None;
    }

    /// <summary>Call once the frame is shown (its pixels are done), with the milliseconds it took to draw.</summary>
    public void EndFrame(double ms)
    {
        if (_trialAt < 0) return;
        if ((_trialAt & 1) == 0) _blocks[_trialAt / 2] = ms;
        else _none[_trialAt / 2] = ms;
        if (++_trialAt < TrialFrames) return;
        _trialAt = -1;
        Trials++;
        Chosen = Median(_none) < Median(_blocks) ? HandOverPolicy.None : HandOverPolicy.EveryBlock;
    }

    /// <summary>Forgets the pause before the next trial, so one starts with the next frame (a scene was built).</summary>
    public void TrialSoon(int afterFrames) => _frame = Math.Max(_frame, TrialEveryFrames - afterFrames);

    private static double Median(double[] v)
    {
        Array.Sort(v);
        return v[v.Length / 2];
    }
}
