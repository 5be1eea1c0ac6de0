#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;

namespace Game.Shell;

/// <summary>The conversation scene's advert timer: an interstitial 25 s after the scene starts, then every 35 s.</summary>
public sealed class talkamanager : Behaviour
{
    public const float FirstAfter = 25f;
    public const float Every = 35f;

    protected override void Start() => InvokeRepeating(nameof(ads), FirstAfter, Every);

    public void ads() => adsmanager.instance?.ShowAds();
}
