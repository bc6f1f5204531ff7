using System.Collections;
using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The rewarded-video offer panel. Shown, it pauses the game after 1.3 seconds (muting the sound
/// when it is on and locking the fire button); a rewarded video watched to its end adds
/// <see cref="RevardValue"/> shells to the current level and closes the panel.
/// </summary>
public class RewardedVid : Behaviour
{
    /// <summary>A reward was granted in this mission.</summary>
    public static bool hasOfferedRewarede;

    /// <summary>Shells one finished video adds.</summary>
    public int RevardValue;

    private const string RewardedPlacement = "rewardedVideo";
    private static readonly WaitForSeconds PopupDelay = new(1.3f);

    protected override void Start() => hasOfferedRewarede = false;

    protected override void OnEnable() => StartCoroutine(waitToPopupAnimation());

    protected override void OnDisable()
    {
        Time.TimeScale = 1f;
        SetShootInteractable(true);
    }

    /// <summary>Waits 1.3 seconds of game time, then mutes (when the sound is on), locks the fire button and pauses.</summary>
    public IEnumerator waitToPopupAnimation()
    {
        yield return PopupDelay;
        if (Store.GetInt(PPs.PPAUDIO_TOGGLE) == 1) Listener.Volume = 0f;
        SetShootInteractable(false);
        Time.TimeScale = 0f;
    }

    /// <summary>Bound to the watch button.</summary>
    public void onclickRewardVid()
    {
        ShowRewardedAd();
        Log.Info("Rewarded Vid___");
    }

    /// <summary>Bound to the cancel button; also closes the panel after a reward.</summary>
    public void onClickCancel()
    {
        if (Store.GetInt(PPs.PPAUDIO_TOGGLE) == 1) Listener.Volume = 1f;
        GameObject.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Shows a rewarded video when the network has one ready; its outcome comes to <see cref="HandleShowResult"/>.</summary>
    public void ShowRewardedAd()
    {
        if (!Ads.Video.IsReady(RewardedPlacement)) return;
        Ads.Video.Show(RewardedPlacement, new ShowOptions { resultCallback = HandleShowResult });
    }

    private void HandleShowResult(ShowResult result)
    {
        // The battlefield may have been left while the video played; its panel is gone, and so is the mission.
        if (IsDestroyed) return;
        switch (result)
        {
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                Log.Info("Code For Reward...");
                rewardTheGamer();
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
        }
    }

    private void rewardTheGamer()
    {
        GameLoader.LevelGivenBullet[GameLoader.CurretnLevel - 1] += RevardValue;
        MissionEvents.For(Engine).ShellsAdded.Raise(new ShellsAdded(RevardValue));
        hasOfferedRewarede = true;
        onClickCancel();
    }

    // The fire button: "btnshoot" in the first child of "CanvasInput". Absent while the scene unloads.
    private void SetShootInteractable(bool interactable)
    {
        var button = FindGameObject("CanvasInput")?.Transform.GetChild(0).Find("btnshoot")?.GameObject.GetComponent<Button>();
        if (button != null) button.Interactable = interactable;
    }
}
