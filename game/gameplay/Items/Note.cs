using InteractionSystem;
using Platform.UI;

namespace Game.Gameplay;

/// <summary>A note: using it shows its page and freezes the player; using it again puts it away.</summary>
public class Note : Item
{
    public Image? noteImage;
    public string noteShowSound = "";
    public string noteCloseSound = "";
    public bool isOpenNote;

    protected override void Start() => noteImage?.GameObject.SetActive(false);

    public override void ActivateObject() => ShowCloseNote();

    public void ShowCloseNote()
    {
        isOpenNote = !isOpenNote;
        noteImage?.GameObject.SetActive(isOpenNote);
        AudioManager.instance?.Play(isOpenNote ? noteShowSound : noteCloseSound);
        DisableManager.instance?.DisablePlayer(isOpenNote);
    }
}
