using Platform;
using Platform.Animation;

namespace Game.Gameplay;

/// <summary>Freezes the player (movement, keys, animation and camera look) while a note is read.</summary>
public class DisableManager : Behaviour
{
    public static DisableManager? instance;

    public PlayerController? player;
    public Camera_Supplyer? cameraPlayer;
    public Animator? animatorPlayer;

    protected override void Awake()
    {
        if (instance) Destroy(GameObject);
        else instance = this;
    }

    public void DisablePlayer(bool disable)
    {
        if (player is not null) player.Enabled = !disable;
        if (animatorPlayer is not null) animatorPlayer.Enabled = !disable;
        if (cameraPlayer is not null) cameraPlayer.Enabled = !disable;
    }
}
