#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;
using Platform.Audio;
using Platform.Services;

namespace Game.Shell;

/// <summary>
/// The intro over the level's first start: when the clip ends it removes the intro, gives the game
/// its sound back and shows an interstitial.
/// </summary>
public sealed class videintro : Behaviour
{
    public VideoPlayer? vid;

    /// <summary>The picture surface that shows the video.</summary>
    public GameObject? rawimage;

    /// <summary>A panel shown with the intro and hidden after it.</summary>
    public GameObject? firstpanel;

    private bool _over;

    protected override void Start()
    {
        if (vid is null)
        {
            // The level is muted while the intro runs: without a player it must not wait for an end that never comes.
            Log.Warning($"Intro '{Name}' has no video player; ending it at once.");
            CheckOver(null);
            return;
        }
        vid.LoopPointReached += CheckOver;
    }

    protected override void OnDestroy()
    {
        if (vid is not null) vid.LoopPointReached -= CheckOver;
    }

    /// <summary>The end of the intro clip (<paramref name="vp"/> is the player that reached it).</summary>
    public void CheckOver(VideoPlayer? vp)
    {
        // A looping clip reports every turn; the intro ends once.
        if (_over) return;
        _over = true;
        Log.Info("Video Is Over");
        rawimage?.SetActive(false);
        GameObject.SetActive(false);
        firstpanel?.SetActive(false);
        AudioListener.Volume = 1f;
        adsmanager.instance?.ShowAds();
    }
}
