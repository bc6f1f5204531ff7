/*
 * Runs the mission scene in a MissionFlowFixture with the sound setting on or off, and checks the
 * music button by its visibility, its audio source and its sprite. The tests step frames first, so
 * that the mission start has applied the setting. Source and Shown look the button up anew on
 * every call, so they also hold after the scene is loaded again.
 */
using Gunsight.Game;
using Gunsight.Game.Tests.Mission;
using Gunsight.Platform;

namespace Gunsight.Game.Tests.Music;

/// <summary>The in-game music button and the mission start's music step.</summary>
[Collection("game")]
public sealed class MusicButtonTests
{
    private static AudioSource Source(MissionFlowFixture f) => f.Obj("btntogglebgmusic").GetComponent<AudioSource>()!;
    private static Sprite? Shown(MissionFlowFixture f) => f.Obj("btntogglebgmusic").GetComponent<Image>()!.Sprite;

    [Fact]
    public void With_the_sound_off_the_button_is_hidden_and_no_music_plays()
    {
        using var f = new MissionFlowFixture(soundToggle: 0);
        f.Frames(2);
        Assert.False(f.Active("btntogglebgmusic"));
        Assert.False(Source(f).IsPlaying);
    }

    [Fact]
    public void Music_switched_off_stays_off_after_a_replay_until_switched_on()
    {
        using var f = new MissionFlowFixture(soundToggle: 1);
        f.Frames(2);
        Assert.True(f.Active("btntogglebgmusic"));
        Assert.True(Source(f).IsPlaying);
        Assert.Same(MissionFlowFixture.MusicOn, Shown(f));

        f.Obj("btntogglebgmusic").GetComponent<bgMusicBackG>()!.OnclickTogglr();
        Assert.False(GampPlayLoader.isbgmscPlay);
        Assert.False(Source(f).IsPlaying);
        Assert.Same(MissionFlowFixture.MusicOff, Shown(f));

        // The replay builds the button anew, so the choice has to come from the static isbgmscPlay
        // and not from the old button.
        f.Engine.Scenes.LoadScene("GamePlay");
        f.Frames(2);
        Assert.True(f.Active("btntogglebgmusic"));
        Assert.False(Source(f).IsPlaying);
        Assert.Same(MissionFlowFixture.MusicOff, Shown(f));

        f.Obj("btntogglebgmusic").GetComponent<bgMusicBackG>()!.OnclickTogglr();
        Assert.True(GampPlayLoader.isbgmscPlay);
        Assert.True(Source(f).IsPlaying);
        Assert.Same(MissionFlowFixture.MusicOn, Shown(f));
    }

    [Fact]
    public void The_two_applies_of_a_mission_start_do_not_restart_the_tune()
    {
        using var f = new MissionFlowFixture(soundToggle: 1);
        f.Frame();
        // The tune must be well under way first: a restart at position zero would not show.
        f.Seconds(0.5f);
        float at = Source(f).PlaybackSeconds;
        Assert.True(at > 0.3f);
        // No frame runs between the two readings, so the positions can be compared exactly.
        f.Obj("btntogglebgmusic").GetComponent<bgMusicBackG>()!.setbgMusicTogglr();
        Assert.Equal(at, Source(f).PlaybackSeconds);
    }
}
