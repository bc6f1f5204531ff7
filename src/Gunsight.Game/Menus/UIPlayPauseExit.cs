using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>The pause panel, the first child of the persistent <see cref="PlayPauseExit"/> object: resume or leave the mission.</summary>
public class UIPlayPauseExit : Behaviour
{
    protected override void Start() => Time.TimeScale = 0f;

    /// <summary>Resumes the mission: time runs again, the panel hides, the sound comes back when the toggle is on.</summary>
    public void OnClickPlay()
    {
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
        RestoreVolume();
    }

    /// <summary>Leaves the battlefield for the main menu; does nothing in any other scene.</summary>
    public void OnClickExit()
    {
        if (Scenes.ActiveSceneName != GameScenes.GamePlay) return;
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
        Scenes.LoadScene(GameScenes.MainMenu);
        RestoreVolume();
    }

    private void RestoreVolume()
    {
        if (Store.GetInt(PPs.PPAUDIO_TOGGLE) == 1 && Listener.Volume == 0f) Listener.Volume = 1f;
    }
}
