using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// The in-game music button "btntogglebgmusic": its image shows <see cref="onbgm"/> or
/// <see cref="offbgm"/>, and its audio source plays the background music while the player wants it.
/// </summary>
public class bgMusicBackG : Behaviour
{
    public Sprite? onbgm;
    public Sprite? offbgm;

    protected override void Start() => setbgMusicTogglr();

    /// <summary>Applies <see cref="GampPlayLoader.isbgmscPlay"/> to the sprite and the music.</summary>
    public void setbgMusicTogglr()
    {
        if (GampPlayLoader.isbgmscPlay) On();
        else Off();
    }

    /// <summary>Bound to the music button: flips the player's music choice.</summary>
    public void OnclickTogglr()
    {
        if (GampPlayLoader.isbgmscPlay)
        {
            Off();
            GampPlayLoader.isbgmscPlay = false;
        }
        else
        {
            On();
            GampPlayLoader.isbgmscPlay = true;
        }
    }

    private void On()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = onbgm;
        var music = GetComponent<AudioSource>();
        // Already playing (the second apply of a mission start) keeps its place in the tune.
        if (music != null && !music.IsPlaying) music.Play();
    }

    private void Off()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = offbgm;
        GetComponent<AudioSource>()?.Stop();
    }
}
