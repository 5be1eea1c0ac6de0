using System.Collections.Generic;
using Platform;

namespace Game.Scenes;

/// <summary>
/// Shows the conversation's screens while the player object is on and hides them while the browser
/// is shown; shown again, each panel listens to the controller made for the new choice.
/// </summary>
public sealed class ConversationScreens : Behaviour
{
    public List<GameObject> m_Screens = new();

    protected override void OnEnable()
    {
        foreach (var screen in m_Screens)
        {
            if (screen != null) screen.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        foreach (var screen in m_Screens)
        {
            if (screen != null) screen.SetActive(false);
        }
    }
}
