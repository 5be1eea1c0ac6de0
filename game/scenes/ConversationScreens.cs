using System.Collections.Generic;
using Platform;
using Velmora.Sample;

namespace Game.Scenes;

/// <summary>
/// Shows the conversation's screens while the player object is on and hides them while the browser
/// is shown; shown again, each panel listens to the controller made for the new choice, and the chat
/// comes back with the free camera off.
/// </summary>
public sealed class ConversationScreens : Behaviour
{
    public List<GameObject> m_Screens = new();

    /// <summary>The player whose chat is among the screens; its free camera stays off while the chat shows.</summary>
    public VelmoraPlayer? m_Player;

    protected override void OnEnable()
    {
        foreach (var screen in m_Screens)
        {
            if (screen != null) screen.SetActive(true);
        }
        // Going back to the lobby left the camera on; the chat that shows again owns the keys and pointer.
        if (m_Player != null) m_Player.ShowChat(true);
    }

    protected override void OnDisable()
    {
        foreach (var screen in m_Screens)
        {
            if (screen != null) screen.SetActive(false);
        }
    }
}
