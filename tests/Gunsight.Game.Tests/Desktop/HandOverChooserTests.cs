using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The window's choice of how meshes go to the rasteriser, fed with frame times as the window measures them.</summary>
public sealed class HandOverChooserTests
{
    /// <summary>Draws frames until a trial ends, each taking the time its way is given here.</summary>
    private static int RunToTrialEnd(HandOverChooser chooser, double blocksMs, double noneMs, int trials)
    {
        int frames = 0;
        while (chooser.Trials < trials)
        {
            var way = chooser.BeginFrame();
            chooser.EndFrame(way == HandOverPolicy.None ? noneMs : blocksMs);
            if (++frames > 10 * HandOverChooser.TrialEveryFrames) throw new InvalidOperationException("no trial ended");
        }
        return frames;
    }

    [Theory]
    [InlineData(9.0, 7.0, true)]    // beside busy programs the hand-overs cost
    [InlineData(7.0, 8.0, false)]   // quiet, the blocks let the pixel threads start early
    public void Keeps_the_way_whose_frames_were_shorter(double blocksMs, double noneMs, bool noneWins)
    {
        var expected = noneWins ? HandOverPolicy.None : HandOverPolicy.EveryBlock;
        var chooser = new HandOverChooser();
        Assert.Equal(HandOverPolicy.EveryBlock, chooser.Chosen);
        int frames = RunToTrialEnd(chooser, blocksMs, noneMs, trials: 1);
        Assert.Equal(HandOverChooser.TrialEveryFrames - 1 + HandOverChooser.TrialFrames, frames);
        Assert.Equal(expected, chooser.Chosen);
        // Between trials every frame is drawn the chosen way.
        for (int i = 0; i < HandOverChooser.TrialEveryFrames - 2; i++)
        {
            Assert.Equal(expected, chooser.BeginFrame());
            chooser.EndFrame(1.0);
        }
    }

    [Fact]
    public void A_later_trial_follows_the_machine_when_it_changes_and_one_slow_frame_does_not_decide()
    {
        var chooser = new HandOverChooser();
        RunToTrialEnd(chooser, blocksMs: 9.0, noneMs: 7.0, trials: 1);
        Assert.Equal(HandOverPolicy.None, chooser.Chosen);
        // The other programs stopped: the blocks win again, though one of their frames stalled.
        bool stalled = false;
        while (chooser.Trials < 2)
        {
            var way = chooser.BeginFrame();
            // Outside the trial every frame goes the chosen way (none): the blocks come only in the trial.
            double ms = way == HandOverPolicy.None ? 8.0 : stalled ? 6.0 : 80.0;
            if (way == HandOverPolicy.EveryBlock) stalled = true;
            chooser.EndFrame(ms);
        }
        Assert.Equal(HandOverPolicy.EveryBlock, chooser.Chosen);
    }

    [Fact]
    public void A_new_scene_brings_the_next_trial_forward()
    {
        var chooser = new HandOverChooser();
        chooser.TrialSoon(afterFrames: 60);
        int frames = RunToTrialEnd(chooser, blocksMs: 9.0, noneMs: 7.0, trials: 1);
        Assert.InRange(frames, 60, 60 + HandOverChooser.TrialFrames);
    }
}
