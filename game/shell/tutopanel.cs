#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;

namespace Game.Shell;

/// <summary>A tutorial panel: the touch controls hide while it is open; its menu button leaves for the menu at once.</summary>
public sealed class tutopanel : Behaviour
{
    public const string ControlsTag = "ControlsPanel";

    public GameObject? controlspane;

    protected override void Awake() => controlspane = GameObject.FindWithTag(ControlsTag);

    protected override void OnEnable() => controlspane?.SetActive(false);

    protected override void OnDisable() => controlspane?.SetActive(true);

    public void Menu() => SceneManager.LoadScene(SceneNames.Menu);
}
