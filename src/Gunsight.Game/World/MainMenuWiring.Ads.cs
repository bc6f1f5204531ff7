using Gunsight.Platform;

namespace Gunsight.Game;

public static partial class MainMenuWiring
{
    // The ad ids authored with the scene; the ad settings (engine.Ads.Settings) may replace them.
    private const string AuthoredAppId = "gunsight-desktop-app";
    private const string AuthoredInterstitialId = "gunsight-desktop-interstitial";
    private const string AuthoredBannerId = "gunsight-desktop-banner";
    private const string AuthoredRewardedId = "gunsight-desktop-rewarded";

    /// <summary>Attaches the ad wrapper to "Admob_DnD" of the built "MainMenu" tree.</summary>
    public static void Ads(Engine engine)
    {
        GameObject? holder = null;
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count && holder == null; i++)
        {
            var go = roots[i].GameObject;
            // The kept wrapper of an earlier load is a root too; only the fresh object gets a component.
            if (go.Name == "Admob_DnD" && !go.IsDestroyed && go.GetComponent<Admob_scripts>() == null) holder = go;
        }
        if (holder == null)
        {
            engine.Log.Error("The \"MainMenu\" tree has no object \"Admob_DnD\"; the game runs without the ad wrapper.");
            return;
        }

        var settings = engine.Ads.Settings;
        var wrapper = holder.AddComponent<Admob_scripts>();
        wrapper.ADMOB_APP = AdSettings.Pick(settings.AppId, AuthoredAppId);
        wrapper.ADMOB_INTRESTITAL = AdSettings.Pick(settings.InterstitialId, AuthoredInterstitialId);
        wrapper.ADMOB_BANNER = AdSettings.Pick(settings.BannerId, AuthoredBannerId);
        wrapper.ADMOB_REWARD = AdSettings.Pick(settings.RewardedId, AuthoredRewardedId);
    }
}
