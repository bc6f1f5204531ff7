using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The "+ shells" button of the heads-up display: it appears while the mission runs, few shells
/// are left and a rewarded video is ready, and opens the rewarded-video offer panel. Sits on an
/// always-active HUD object and shows or hides <see cref="button"/>.
/// </summary>
public class ShellsOffer : Behaviour
{
    /// <summary>The "+ shells" button object.</summary>
    public GameObject? button;

    /// <summary>The offer panel carrying <see cref="RewardedVid"/>.</summary>
    public GameObject? offerPanel;

    /// <summary>The button shows at this many shells left or fewer.</summary>
    public int fewShellsLeft = 3;

    private const string RewardedPlacement = "rewardedVideo";

    /// <summary>Shells the player may still fire in this mission.</summary>
    public static int ShellsLeft => GameLoader.LevelGivenBullet[GameLoader.CurretnLevel - 1] - PlayerTendency.playerBulletCount;

    protected override void Update()
    {
        // PERF: every frame: a few static reads and one readiness query; activation only on change.
        if (button == null) return;
        bool show = !GameOver.isGameOver && !GameOver.isLevelFinish
            && ShellsLeft <= fewShellsLeft
            && (offerPanel == null || !offerPanel.ActiveSelf)
            && Ads.Video.IsReady(RewardedPlacement);
        if (button.ActiveSelf != show) button.SetActive(show);
    }

    /// <summary>Bound to the "+ shells" button: opens the offer panel.</summary>
    public void OnClickOpenOffer()
    {
        if (offerPanel == null || offerPanel.ActiveSelf) return;
        offerPanel.SetActive(true);
        button?.SetActive(false);
    }
}
