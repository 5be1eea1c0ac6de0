/*
 * Types one stored string into a plain label, a styled label or both. Awake copies a label's text
 * into writer; StartTypewriter, reached from enabling, a collision or a direct call, blanks the
 * labels and starts one routine per label, each handing the work to Typewriter.Type. Disabling the
 * object or ending a collision stops both routines.
 */
using System.Collections;
using System.Collections.Generic;
using Platform;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// A typewriter that starts on enable, on a 2D collision or when called; a collision's end leaves the
/// full or the empty text; styled typing shows a "typing" indicator and switches objects on when done.
/// </summary>
public sealed class typewriterUI_v2 : Behaviour
{
#pragma warning disable CS8981 // the game's own lower-case names are what its scenes refer to
    public enum options
    {
        clear = 0,
        complete = 1,
    }
#pragma warning restore CS8981

    public Text? text;

    public StyledText? styledText;

    public string writer = "";

    public float delayBeforeStart;

    public float timeBtwChars = 0.1f;

    public string leadingChar = "";

    public bool leadingCharBeforeDelay;

    public bool startOnEnable;

    public bool clearAtStart;

    public bool startOnCollision;

    public options collisionExitOptions = options.clear;

    public List<GameObject> toactivate = new();

    /// <summary>Shown while styled typing runs.</summary>
    public GameObject? typing;

    protected override void Awake()
    {
        // A set label replaces whatever writer held. With both labels set the styled text wins,
        // and both labels then type it.
        if (text is not null) writer = text.Text;
        if (styledText is not null) writer = styledText.Text;
    }

    protected override void Start()
    {
        if (!clearAtStart) return;
        if (text is not null) text.Text = "";
        if (styledText is not null) styledText.Text = "";
    }

    protected override void OnEnable()
    {
        Log.Info("On Enable!");
        if (startOnEnable) StartTypewriter();
    }

    protected override void OnDisable() => StopAllRoutines();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Log.Info("Collision!");
        if (startOnCollision) StartTypewriter();
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        // With writer "Hello" cut off at "Hel", complete leaves "Hello" and clear leaves "". This
        // applies even when startOnCollision is off.
        string shown = collisionExitOptions == options.complete ? writer : "";
        if (text is not null) text.Text = shown;
        if (styledText is not null) styledText.Text = shown;
        StopAllRoutines();
    }

    public void StartTypewriter()
    {
        // Stopping first makes a second trigger restart the text, instead of two routines writing
        // to one label.
        StopAllRoutines();
        if (text is not null)
        {
            text.Text = "";
            StartRoutine(nameof(TypeWriterText));
        }
        if (styledText is not null)
        {
            styledText.Text = "";
            StartRoutine(nameof(TypeWriterStyled));
        }
    }

    public IEnumerator TypeWriterText()
    {
        // The lambda hands over writer itself, so its value is read when Typewriter.Type calls it,
        // not when this routine is created.
        yield return Typewriter.Type(text!, () => writer, delayBeforeStart, timeBtwChars, leadingChar, leadingCharBeforeDelay);
        yield return null;
    }

    /// <summary>
    /// Only this routine passes the two callbacks, so typing a plain label alone neither shows the
    /// indicator nor activates the toactivate objects.
    /// </summary>
    public IEnumerator TypeWriterStyled() => Typewriter.Type(styledText!, () => writer, delayBeforeStart, timeBtwChars, leadingChar, leadingCharBeforeDelay, ShowTyping, Completed);

    private void ShowTyping() => typing?.SetActive(true);

    private void Completed()
    {
        Log.Info("Complete");
        typing?.SetActive(false);
        foreach (var target in toactivate) target?.SetActive(true);
    }
}
