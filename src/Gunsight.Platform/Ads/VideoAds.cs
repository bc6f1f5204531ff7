namespace Gunsight.Platform.Ads;

/// <summary>How a video shown with <see cref="ShowOptions"/> ended.</summary>
public enum ShowResult { Finished, Skipped, Failed }

/// <summary>Options of a shown video: the callback that receives its outcome, once.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

/// <summary>
/// The video-ad network the game calls: whether a placement ("video", "rewardedVideo") can be
/// shown now, and showing it with or without a result callback.
/// </summary>
public interface IVideoAdNetwork
{
    bool IsReady(string placementId);

    /// <summary>Plays a video of the placement; no outcome is reported.</summary>
    void Show(string placementId);

    /// <summary>Plays a video and reports its outcome once through the options' callback (on any thread for a real network).</summary>
    void Show(string placementId, ShowOptions options);
}
