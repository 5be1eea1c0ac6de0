#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;

namespace Game.Shell;

/// <summary>The main menu's buttons: the level, the conversation scene, the menu again, and quitting.</summary>
public sealed class menumanager : LoadingMenu
{
    public const float PlaySeconds = 10f;
    public const float TalkSeconds = 10f;
    public const float MenuSeconds = 5f;

    private static menumanager? s_instance;

    /// <summary>The live main menu (the remote switch's chapter button plays through it).</summary>
    public static menumanager? instance => ShellSingleton.IsLive(s_instance) ? s_instance : null;

    protected override void Start()
    {
        if (instance is null) s_instance = this;
    }

    public void PLay() => RequestAndLoad(PlaySeconds, SceneNames.Level1);

    public void Talk() => RequestAndLoad(TalkSeconds, SceneNames.Talk);

    public void Menu() => RequestAndLoad(MenuSeconds, SceneNames.Menu);

    public void quitt() => Application.Quit();
}
