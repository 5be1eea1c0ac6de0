/*
 * Assembles the player's screen in one pass and returns handles to the elements that other code
 * drives. Build creates the canvas, then adds children in layering order: blood tint, bars and
 * counters, touch controls, then the pause and lose panels that have to cover them. Small helpers
 * create and place the pieces. PlayerPrefab passes the returned images, texts and panels to the
 * player's components and connects the pause and resume buttons, while the menu and restart
 * buttons need only the scene manager and are connected here.
 */
using System.Numerics;
using Game.Gameplay;
using Game.Shell;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>The player's screen: bars, counters, the red overlay, the touch controls and the pause and lose panels.</summary>
public sealed record PlayerHudParts(
    RectTransform Canvas,
    Image BloodEffect,
    Image HealthLevel,
    Image StaminaLevel,
    GameObject FlashlightUI,
    Image BatteryLevel,
    Image BatteryUI,
    Text BatteryCountUI,
    Image KitIndicator,
    Text KitCountUI,
    Image RadialIndicator,
    GameObject UsePrompt,
    GameObject Controls,
    GameObject PausePanel,
    Button PauseButton,
    Button ResumeButton,
    GameObject LosePanel,
    Button RestartButton,
    IntroObjects Intro);

/// <summary>
/// Builds the player's screen on a canvas of its own. The touch controls raise the key map's keys,
/// mouse button 0 (attack) and 1 (aim) and the movement and look axes, as a keyboard and mouse would.
/// </summary>
public static class PlayerHud
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Ink = new(0.92f, 0.9f, 0.85f);
    private static readonly Color ControlTint = new(1f, 1f, 1f, 0.18f);

    public static PlayerHudParts Build()
    {
        var canvasRoot = new GameObject("Player HUD");
        var canvas = canvasRoot.AddComponent<Canvas>();
        canvas.ReferenceResolution = SceneUI.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = 10;
        var root = canvas.RectTransform;

        // Starts with zero alpha, so the red is present but invisible until its colour is changed
        // through BloodEffect. Being the first child, it lies beneath the bars and buttons.
        var blood = Box(root, "Blood Effect", Vector2.Zero, Vector2.Zero, new Color(1f, 0f, 0f, 0f));
        blood.RectTransform.Stretch();
        blood.RaycastTarget = false;

        // The left column steps down by 26: a bar 14 high at -24 ends at -38, the next starts at
        // -50 and the flashlight's at -76, which leaves gaps of 12.
        var health = Bar(root, "Health", new Vector2(24f, -24f), new Color(0.75f, 0.05f, 0.05f));
        var stamina = Bar(root, "Stamina", new Vector2(24f, -50f), new Color(0.8f, 0.8f, 0.75f));

        var flashlightUI = UIElement.Create("Flashlight UI", root);
        // The holder is exactly the size of its bar, and the bar sits at zero offset inside it, so
        // hiding the holder hides back and fill together.
        Corner(flashlightUI, new Vector2(0f, 1f), new Vector2(24f, -76f), new Vector2(260f, 14f));
        var battery = Bar(flashlightUI, "Battery", Vector2.Zero, new Color(0.95f, 0.8f, 0.2f));
        Corner(battery.transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(260f, 14f));
        // The flashlight's bar shows once the flashlight has been found.
        flashlightUI.GameObject.SetActive(false);

        var batteryIcon = Box(root, "Battery Icon", Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.8f, 0.2f));
        Corner(batteryIcon.RectTransform, new Vector2(0f, 1f), new Vector2(24f, -100f), new Vector2(26f, 44f));
        var batteryCount = Label(batteryIcon.RectTransform, "Battery Count", "1", 26f, new Vector2(48f, 0f), new Vector2(50f, 44f));

        var kitIcon = Box(root, "Kit Icon", Vector2.Zero, Vector2.Zero, new Color(0.85f, 0.1f, 0.1f));
        kitIcon.Type = ImageType.Filled;
        Corner(kitIcon.RectTransform, new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(44f, 44f));
        var kitCount = Label(kitIcon.RectTransform, "Kit Count", "1", 26f, new Vector2(60f, 0f), new Vector2(50f, 44f));

        var radial = Box(root, "Battery Change", new Vector2(0f, -60f), new Vector2(160f, 10f), new Color(0.95f, 0.8f, 0.2f));
        radial.Type = ImageType.Filled;
        radial.GameObject.SetActive(false);

        var crosshair = Box(root, "Crosshair", Vector2.Zero, new Vector2(4f, 4f), new Color(1f, 1f, 1f, 0.6f));
        crosshair.RaycastTarget = false;

        var prompt = SceneUI.AddLabel(root, "Use Prompt", "Press E to use", 24f, new Vector2(0f, -110f), new Vector2(420f, 40f), Ink);
        prompt.GameObject.SetActive(false);

        // Added before the two panels so that they lie over the touch controls when shown.
        var controls = Controls(root, out var pauseButton);

        var pausePanel = Overlay(root, "Pause Panel", "PAUSED", new Color(0.85f, 0.85f, 0.85f));
        var resume = SceneUI.AddButton(pausePanel, "Resume", new Vector2(0f, 0f));
        var pauseMenu = SceneUI.AddButton(pausePanel, "Menu", new Vector2(0f, -100f));
        pauseMenu.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Menu));
        pausePanel.GameObject.SetActive(false);

        var losePanel = Overlay(root, "Lose Panel", "YOU DIED", new Color(0.85f, 0.1f, 0.1f));
        var restart = SceneUI.AddButton(losePanel, "Try Again", new Vector2(0f, 0f));
        // The scene name is read at the click, so the button reloads whichever level is running
        // then.
        restart.OnClick.AddListener(() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name));
        var loseMenu = SceneUI.AddButton(losePanel, "Menu", new Vector2(0f, -100f));
        loseMenu.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Menu));
        losePanel.GameObject.SetActive(false);

        var intro = IntroVideoUI.Add();

        // The record is positional and neighbours often share a type, such as the health and
        // stamina images, so a swapped pair would still compile; keep this list in the record's
        // order.
        return new PlayerHudParts(root, blood, health.fill, stamina.fill, flashlightUI.GameObject, battery.fill, batteryIcon, batteryCount,
            kitIcon, kitCount, radial, prompt.GameObject, controls, pausePanel.GameObject, pauseButton, resume, losePanel.GameObject, restart, intro);
    }

    /// <summary>
    /// The touch controls hang under one panel, Pause button included, so switching off the
    /// returned object removes them all at once. The button also goes out separately, for the
    /// caller to connect.
    /// </summary>
    private static GameObject Controls(RectTransform root, out Button pauseButton)
    {
        var panel = UIElement.Create("Controls", root);
        panel.Stretch();

        // The look pad lies under the buttons, so a press on a button is never a look.
        var look = UIElement.Create("Look Pad", panel);
        // Anchored at the middle of the right edge: 240 high and centred 120 above the middle, so
        // it covers the heights from 0 to 240 and ends 20 short of the edge.
        Corner(look, new Vector2(1f, 0.5f), new Vector2(-20f, 120f), new Vector2(460f, 240f));
        look.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.04f);
        var lookStick = look.GameObject.AddComponent<TouchStick>();
        // The look pad feeds the mouse's axes by name; the move stick below names none and so
        // relies on TouchStick's defaults.
        lookStick.HorizontalAxis = "Mouse X";
        lookStick.VerticalAxis = "Mouse Y";
        lookStick.Radius = 120f;

        var move = UIElement.Create("Move Stick", panel);
        Corner(move, new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(220f, 220f));
        move.GameObject.AddComponent<Image>().Color = ControlTint;
        move.GameObject.AddComponent<TouchStick>();

        // Attack and Aim carry fixed mouse buttons, the rest name a key map action. Counted from
        // the right edge, Attack fills 40 to 170, the next column 190 to 286 and the last 300 to
        // 396, so the columns never overlap.
        Key(panel, "Attack", KeyCode.Mouse0, new Vector2(-40f, 60f), new Vector2(130f, 130f));
        Key(panel, "Aim", KeyCode.Mouse1, new Vector2(-40f, 210f), new Vector2(130f, 60f));
        Action(panel, "Use", KeyMapAction.MainButton, new Vector2(-190f, 60f));
        Action(panel, "Light", KeyMapAction.FlashlightSwitch, new Vector2(-190f, 150f));
        Action(panel, "Battery", KeyMapAction.ReloadBattery, new Vector2(-190f, 240f));
        Action(panel, "Machete", KeyMapAction.Machete, new Vector2(-300f, 60f));
        Action(panel, "Heal", KeyMapAction.Treatment, new Vector2(-300f, 150f));
        // Measured from the left: the move stick ends at 60 + 220 = 280, so Run starts 20 beyond
        // it.
        Action(panel, "Run", KeyMapAction.Running, new Vector2(300f, 60f), fromLeft: true);

        var pause = UIElement.Create("Pause", panel);
        Corner(pause, new Vector2(1f, 1f), new Vector2(-80f, -24f), new Vector2(110f, 50f));
        pause.GameObject.AddComponent<Image>().Color = Panel;
        pauseButton = pause.GameObject.AddComponent<Button>();
        var pauseText = Label(pause, "Text", "Pause", 22f, Vector2.Zero, Vector2.Zero);
        pauseText.RectTransform.Stretch();
        pauseText.Alignment = TextAnchor.MiddleCenter;
        return panel.GameObject;
    }

    /// <summary>
    /// Leaves the button's key at None and attaches a binding that holds the action, so no key is
    /// fixed here.
    /// </summary>
    private static void Action(RectTransform panel, string label, KeyMapAction action, Vector2 offset, bool fromLeft = false)
    {
        var button = Key(panel, label, KeyCode.None, offset, new Vector2(96f, 70f), fromLeft);
        button.GameObject.AddComponent<TouchKeyBinding>().action = action;
    }

    /// <summary>
    /// The chosen bottom corner is both anchor and pivot, so x offsets are negative from the right
    /// and positive with fromLeft.
    /// </summary>
    private static TouchButton Key(RectTransform panel, string label, KeyCode key, Vector2 offset, Vector2 size, bool fromLeft = false)
    {
        var rt = UIElement.Create("Touch " + label, panel);
        Corner(rt, fromLeft ? Vector2.Zero : new Vector2(1f, 0f), offset, size);
        rt.GameObject.AddComponent<Image>().Color = ControlTint;
        var button = rt.GameObject.AddComponent<TouchButton>();
        button.Key = key;
        var text = Label(rt, "Text", label, 20f, Vector2.Zero, Vector2.Zero);
        text.RectTransform.Stretch();
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static RectTransform Overlay(RectTransform root, string name, string title, Color titleColor)
    {
        var rt = UIElement.Create(name, root);
        rt.Stretch();
        rt.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        SceneUI.AddLabel(rt, "Title", title, 64f, new Vector2(0f, 150f), new Vector2(900f, 100f), titleColor);
        return rt;
    }

    /// <summary>
    /// The fill is stretched over its back and drawn as a Filled image, so a level changes through
    /// the fill amount and not the width.
    /// </summary>
    private static (RectTransform transform, Image fill) Bar(RectTransform parent, string name, Vector2 offset, Color color)
    {
        var back = Box(parent, name + " Bar", Vector2.Zero, Vector2.Zero, Panel);
        Corner(back.RectTransform, new Vector2(0f, 1f), offset, new Vector2(260f, 14f));
        var fill = Box(back.RectTransform, name + " Level", Vector2.Zero, Vector2.Zero, color);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        back.RaycastTarget = false;
        return (back.RectTransform, fill);
    }

    /// <summary>
    /// Raycasts are off because these boxes only display something and would otherwise take touches
    /// meant for the controls.
    /// </summary>
    private static Image Box(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var rt = UIElement.Create(name, parent);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var label = SceneUI.AddLabel(parent, name, text, size, position, box, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    // Places an element by one corner of its parent (the anchor), its own same corner as the pivot.
    private static void Corner(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // With both anchors on one point the size delta is the real size. For the top left corner
        // (0, 1), an offset of (24, -24) puts the element's own top left corner 24 in and 24 down.
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
    }
}
