using InteractionSystem;
using Platform;
using Platform.Animation;

namespace Game.Gameplay;

/// <summary>
/// A door that opens and closes on each use; one that needs a key refuses (a rattle and the lock
/// sound) until a key with its pass was picked up. Its animator's clips move the leaf and call the
/// sound operations below.
/// </summary>
public class Door : Item
{
    public bool isNeedKey;
    public string doorPass = "";
    public string doorOpenSound = "";
    public string doorCloseSound = "";
    public string doorLockSound = "";
    public string doorSpecialOpenSound = "";
    public string doorSpecialCloseSound = "";
    public bool isOpen;
    public Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    public override void ActivateObject()
    {
        if (isNeedKey) CheckKeyPass();
        else OpenClose();
    }

    private void CheckKeyPass()
    {
        if (KeyInventory.instance != null && KeyInventory.instance.GetKeyWithPath(doorPass) == doorPass) OpenClose();
        else Locked();
    }

    private void Locked()
    {
        animator?.SetTrigger("CantOpen");
        AudioManager.instance?.Play(doorLockSound);
    }

    private void OpenClose()
    {
        bool was = isOpen;
        isOpen = !was;
        animator?.SetBool("Close", was);
        animator?.SetBool("Open", !was);
    }

    public void OpenSound() => AudioManager.instance?.Play(doorOpenSound);

    public void CloseSound() => AudioManager.instance?.Play(doorCloseSound);

    public void SpecialOpenSound() => AudioManager.instance?.Play(doorSpecialOpenSound);

    public void SpecialCloseSound() => AudioManager.instance?.Play(doorSpecialCloseSound);
}
