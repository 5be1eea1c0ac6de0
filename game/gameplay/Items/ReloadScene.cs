using Platform;

namespace Game.Gameplay;

/// <summary>A key that restarts the level (the whole scene is loaded again).</summary>
public class ReloadScene : Behaviour
{
    public KeyCode reloadButton = KeyCode.None;

    protected override void Update()
    {
        if (Input.GetKeyDown(reloadButton)) SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }
}
