using System.Collections;
using InteractionSystem;
using Platform;

namespace Game.Gameplay;

/// <summary>A figure that appears with a scream for <see cref="timerScream"/> seconds. Hidden from the start until its scare fires.</summary>
public class EnemyScreamer : Item
{
    public float timerScream = 2f;
    public string screamerSound = "";

    protected override void Start() => GameObject.SetActive(false);

    public override void ActivateObject() => ScreamerGhost();

    private void ScreamerGhost()
    {
        GameObject.SetActive(true);
        AudioManager.instance?.Play(screamerSound);
        StartRoutine(EndScreamer());
    }

    private IEnumerator EndScreamer()
    {
        yield return new WaitForSeconds(timerScream);
        GameObject.SetActive(false);
    }
}
