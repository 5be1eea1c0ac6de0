/*
 * Turns each frame's input into animator parameters, three of which PlayerLocomotion reads to move
 * the body. The order of steps in Update matters: Locomotion stores the axes that Running tests,
 * and Treatment and ReloadBattery come after Running so that they can take its flag back. The
 * flags isFlashlight and macheteOn are shared between steps and decide, for instance, whether the
 * body faces the target and whether a swing may start. The steps use the animator, look target,
 * stamina bar and the health, combat and flashlight components without null tests, so the scene
 * has to supply them.
 */
using System;
using System.Numerics;
using Game.Shell;
using InteractionSystem;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.UI;

namespace Game.Gameplay;

/// <summary>
/// The player character of the level: turns the axes and keys of the key map into animator parameters
/// (the clips move the body), turns the body towards the look target, spends and restores stamina for
/// running, counts level starts and plays the intro on the first one, and carries the pause buttons.
/// Health, flashlight and machete live beside it on the same object.
/// </summary>
public class PlayerController : Behaviour
{
    public bool isFlashlight;
    public bool flashlightOn;
    public bool macheteOn;
    public float lookIKWeight;
    public float bodyWeight;
    public Transform? targetPos;
    /// <summary>Fraction of the remaining yaw turned per second (at most all of it in one frame).</summary>
    public float angularSpeed;
    public bool isPlayerRot;
    /// <summary>Dead zone of the body turn, degrees.</summary>
    public float luft;
    public Camera_Controller? cameraController;
    public Image? staminaLevel;
    public float restoringStamina;
    public float reducedStamina;
    public string getFrom = "";
    public string attackMachete = "";
    public Transform? shoulder;
    public Transform? pivot;
    public Animator? anim;
    public Vector3 targetPosVec;
    public float newRunWeight = 10f;
    public float walk;
    public float strafe;
    public int launchcount;
    public GameObject? intro;
    public GameObject? videoplayer;
    public GameObject? controlspane;
    public GameObject? pausepanel;

    /// <summary>
    /// The names must match the animator's parameters; PlayerLocomotion hashes "Walk", "Strafe" and
    /// "Running" as well, so a rename has to be made in both classes.
    /// </summary>
    private static readonly int WalkId = Animator.StringToHash("Walk");
    private static readonly int StrafeId = Animator.StringToHash("Strafe");
    private static readonly int RunningId = Animator.StringToHash("Running");
    private static readonly int TreatmentId = Animator.StringToHash("Treatment");
    private static readonly int MacheteId = Animator.StringToHash("Machete");
    private static readonly int FlashlightId = Animator.StringToHash("Flashlight");
    private static readonly int ReloadId = Animator.StringToHash("Reload");
    private static readonly int LeftMouseClickId = Animator.StringToHash("LeftMouseClick");

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        int n = Preferences.GetInt("Timeslaunched", 0);
        launchcount = n + 1;
        // Counts runs of Start, so reloading the scene counts too: the stored 0 becomes 1 and
        // plays the intro, and the next load reads 1, becomes 2 and skips it.
        Preferences.SetInt("Timeslaunched", n + 1);
        Log.Info("The App is launched  " + launchcount + "Times");
        if (launchcount == 1) showintro();
        // One interstitial ready for the pause and death screens.
        adsmanager.instance?.requestinter();
    }

    protected override void Update()
    {
        Locomotion();
        Running();
        Treatment();
        CheckMachete();
        Attack();
        CheckFlashlight();
        ReloadBattery();
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (!isFlashlight || anim is null) return;
        anim.SetLookAtWeight(lookIKWeight, bodyWeight);
        anim.SetLookAtPosition(targetPosVec);
    }

    /// <summary>
    /// The null is only silenced, so an InputManager must exist before the first Update.
    /// </summary>
    private static InputManager Keys => InputManager.instance!;

    private void Locomotion()
    {
        targetPosVec = targetPos!.Position;
        walk = Input.GetAxis("Vertical");
        strafe = Input.GetAxis("Horizontal");
        anim!.SetFloat(StrafeId, strafe);
        anim.SetFloat(WalkId, walk);

        var body = Transform;
        bool firstPerson = cameraController is not null && cameraController.cameraType == CameraType.FPS;
        // Standing still in third person with empty hands, the body keeps its facing while the
        // look target moves around it.
        if (walk != 0f || strafe != 0f || isFlashlight || macheteOn || firstPerson)
        {
            float a = body.EulerAngles.Y;
            // LookAt serves only to measure the yaw towards the target; both branches below
            // overwrite the rotation it leaves.
            body.LookAt(targetPosVec);
            float b = body.EulerAngles.Y;
            // Wraps the difference into -180 to 180 so the turn takes the short way round. With a
            // = 350 and b = 10, d is 340 - 360 = -20 and e is 20; at an angularSpeed of 5 and a
            // frame of 0.02 s, a tenth of that is turned, giving a yaw of 352.
            float d = Mathf.Clamp(Mathf.Repeat(a - b, 360f), 0f, 360f);
            if (d > 180f) d -= 360f;
            if (MathF.Abs(d) > luft || strafe != 0f) isPlayerRot = true;
            if (isPlayerRot)
            {
                float e = Mathf.Clamp(Mathf.Repeat(b - a, 360f), 0f, 360f);
                if (e > 180f) e -= 360f;
                float yaw = a + Mathf.Clamp(Time.DeltaTime * angularSpeed, 0f, 1f) * e;
                body.Rotation = Rotations.Euler(0f, yaw, 0f);
            }
            else
            {
                // Inside the dead zone the old yaw is put back, since LookAt has already turned
                // the body.
                body.Rotation = Rotations.Euler(0f, a, 0f);
            }
        }
        // Also reached when the turn is skipped, so pitch and roll are removed in every frame and
        // the body stays upright.
        body.Rotation = Rotations.Euler(0f, body.EulerAngles.Y, 0f);
    }

    private void Running()
    {
        var stamina = staminaLevel!;
        // Recovery goes on while running, so the two rates work against each other: with
        // restoringStamina 15 and reducedStamina 20 the bar gains 0.1 and loses 0.2 per second,
        // and a full one lasts about 10 seconds.
        stamina.FillAmount += restoringStamina / 150f * Time.DeltaTime;
        if (Input.GetKey(Keys.running) && walk != 0f)
        {
            anim!.SetBool(RunningId, true);
            stamina.FillAmount -= reducedStamina / 100f * Time.DeltaTime;
            // Tested after the drain and after the flag was set, so on an empty bar false is the
            // value that stays for the frame.
            if (stamina.FillAmount <= 0f) anim.SetBool(RunningId, false);
        }
        else if (Input.GetKeyUp(Keys.running))
        {
            anim!.SetBool(RunningId, false);
        }
    }

    private void Treatment()
    {
        if (Input.GetKey(Keys.treatment) && !macheteOn)
        {
            var health = GetComponent<HealthSystem>()!;
            if (health.Health < health.maxHealth && health.kitCount >= 1)
            {
                anim!.SetBool(TreatmentId, true);
                anim.SetBool(RunningId, false);
            }
            // Below full health the flag is left as it is, so running out of kits with the key
            // held does not clear it; full health, a released key or a drawn machete does.
            if (health.Health < health.maxHealth) return;
        }
        anim!.SetBool(TreatmentId, false);
    }

    private void CheckMachete()
    {
        if (!Input.GetKeyDown(Keys.machete)) return;
        if (macheteOn)
        {
            macheteOn = false;
            anim!.SetBool(MacheteId, false);
        }
        else if (GetComponent<CombatSystem>()!.hasMachete)
        {
            macheteOn = true;
            anim!.SetBool(MacheteId, true);
        }
    }

    private void Attack()
    {
        if (macheteOn && Input.GetMouseButtonDown(0)) anim!.SetTrigger(LeftMouseClickId);
    }

    private void CheckFlashlight()
    {
        var flashlight = GetComponent<FlashlightSystem>()!;
        if (Input.GetKeyDown(Keys.flashlightSwitch))
        {
            if (isFlashlight)
            {
                isFlashlight = false;
                flashlightOn = false;
                anim!.SetBool(FlashlightId, false);
            }
            else if (flashlight.hasFlashlight)
            {
                isFlashlight = true;
                flashlightOn = true;
                anim!.SetBool(FlashlightId, true);
            }
        }
        // An empty battery lowers the flashlight.
        if (flashlight.flashlightSpot!.Intensity <= 0f)
        {
            // Comes after the key test, so raising the flashlight on an empty battery is undone
            // within the same frame.
            isFlashlight = false;
            flashlightOn = false;
            anim!.SetBool(FlashlightId, false);
        }
    }

    private void ReloadBattery()
    {
        if (Input.GetKey(Keys.reloadBattery))
        {
            var flashlight = GetComponent<FlashlightSystem>()!;
            // At full intensity the reload flag keeps its value until the key is released; below
            // full with no battery left, the code falls through and clears it.
            if (!(flashlight.flashlightSpot!.Intensity < flashlight.maxFlashlightIntensity)) return;
            if (flashlight.batteryCount >= 1)
            {
                anim!.SetBool(ReloadId, true);
                anim.SetBool(RunningId, false);
                return;
            }
        }
        anim!.SetBool(ReloadId, false);
    }

    /// <summary>Pause button: swaps the touch controls for the pause panel and shows adverts; the game itself goes on.</summary>
    public void pausee()
    {
        // PlayerScreenKeys depends on both switches: it frees the pointer once the controls are
        // inactive, and it reads the panel's state to choose between pausing and resuming.
        controlspane?.SetActive(false);
        pausepanel?.SetActive(true);
        var ads = adsmanager.instance;
        ads?.ShowAds();
        ads?.nativeAdView?.Load();
    }

    /// <summary>Resume button of the pause panel.</summary>
    public void resume()
    {
        controlspane?.SetActive(true);
        pausepanel?.SetActive(false);
        adsmanager.instance?.nativeAdView?.Hide();
    }

    public void showaintertial() => adsmanager.instance?.ShowAds();

    /// <summary>Animation event of the swing.</summary>
    public void AttackSoundEvent() => AudioManager.instance?.Play(attackMachete);

    /// <summary>Animation event of the draw.</summary>
    public void GetFromSoundEvent() => AudioManager.instance?.Play(getFrom);

    public void IKFlashlight()
    {
        // The pivot has to be moved before it is aimed, because the direction to the target
        // depends on where it stands.
        pivot!.Position = shoulder!.Position;
        if (isFlashlight)
        {
            pivot.LookAt(targetPos!);
            SetisFlashlightWeight(1f, 0.3f, 1f);
        }
        else
        {
            SetisFlashlightWeight(0.3f, 0f, 0f);
        }
    }

    public void SetisFlashlightWeight(float weight, float bodyWeight, float headWeight)
    {
        // The parameter bodyWeight hides the field of that name, so the field has no effect here.
        anim!.SetLookAtWeight(weight, bodyWeight, headWeight);
        anim.SetLookAtPosition(targetPos!.Position);
    }

    public void CmdClientState(Vector3 targetPosVec, float newRunWeight, float walk, float strafe)
    {
        // The parameters hide the fields, hence "this". The target and both axes last only until
        // the next Locomotion overwrites them.
        this.targetPosVec = targetPosVec;
        this.newRunWeight = newRunWeight;
        this.walk = walk;
        this.strafe = strafe;
    }

    /// <summary>The first level start: the intro video plays over a silent level.</summary>
    public void showintro()
    {
        AudioListener.Volume = 0f;
        intro?.SetActive(true);
        videoplayer?.SetActive(true);
    }
}
