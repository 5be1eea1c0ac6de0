#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to

namespace Game.Shell;

/// <summary>The level's pause menu: on to the conversation scene or back to the main menu, behind the loading panel.</summary>
public sealed class pausemenu : LoadingMenu
{
    public const float TalkSeconds = 10f;
    public const float MenuSeconds = 6f;

    public void Talk() => RequestAndLoad(TalkSeconds, SceneNames.Talk);

    public void Menu() => RequestAndLoad(MenuSeconds, SceneNames.Menu);

    // The native advert of the pause screen must not stay over the next scene.
    protected override void BeforeActivation() => adsmanager.instance?.nativeAdView?.Hide();
}
