using System;
using System.Numerics;
using Game.Shell;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>The loading panel of a timed scene change: its object and its bar.</summary>
public sealed record LoadingPanel(GameObject Panel, Slider Bar);

/// <summary>The level's pause menu: the panel to show (hidden at first), its resume button and the menu component.</summary>
public sealed record PauseMenuObjects(GameObject pausepanel, Button Resume, pausemenu Menu, LoadingPanel Loading);

/// <summary>Builders of the shell's screens that several scenes use: loading panel, pause menu, tutorial panels.</summary>
public static class ShellUI
{
    /// <summary>
    /// A full-screen loading panel (hidden) with a bar of range 0..1 starting at 0. It takes every
    /// pointer press while shown, so the buttons under it cannot start a second load.
    /// </summary>
    public static LoadingPanel AddLoadingPanel(RectTransform canvas)
    {
        var panel = UIElement.Create("Loading Panel", canvas);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.01f, 0.01f, 0.94f);
        SceneUI.AddLabel(panel, "Loading Text", "Loading...", 40f, new Vector2(0f, 50f), new Vector2(600f, 60f), new Color(0.85f, 0.8f, 0.75f));

        var bar = UIElement.Create("Loading Bar", panel);
        bar.AnchoredPosition = new Vector2(0f, -30f);
        bar.SizeDelta = new Vector2(640f, 26f);
        // The track is a child: a graphic on the (non-interactive) slider's own object would be drawn dimmed.
        var track = UIElement.Create("Track", bar);
        track.Stretch();
        var back = track.GameObject.AddComponent<Image>();
        back.Color = new Color(0.18f, 0.05f, 0.05f);
        back.RaycastTarget = false;
        var fill = UIElement.Create("Fill", bar);
        fill.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = new Color(0.75f, 0.1f, 0.08f);
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;

        panel.GameObject.SetActive(false);
        return new LoadingPanel(panel.GameObject, slider);
    }

    /// <summary>
    /// The level's pause menu on <paramref name="canvas"/>: a hidden panel with "Resume" (calls
    /// <paramref name="resume"/>, the level's own resume), "Talk" and "Menu" (timed loads of the
    /// conversation scene and the main menu), above its loading panel.
    /// </summary>
    public static PauseMenuObjects AddPauseMenu(RectTransform canvas, Action? resume = null)
    {
        var panel = UIElement.Create("Pause Panel", canvas);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        SceneUI.AddLabel(panel, "Pause Title", "Paused", 56f, new Vector2(0f, 190f), new Vector2(600f, 90f), new Color(0.85f, 0.1f, 0.1f));
        var resumeButton = SceneUI.AddButton(panel, "Resume", new Vector2(0f, 60f));
        if (resume is not null) resumeButton.OnClick.AddListener(() => resume());
        var talk = SceneUI.AddButton(panel, "Talk", new Vector2(0f, -40f));
        var menuButton = SceneUI.AddButton(panel, "Menu", new Vector2(0f, -140f));

        var loading = AddLoadingPanel(canvas);
        var menu = panel.GameObject.AddComponent<pausemenu>();
        menu.loadingslider = loading.Bar;
        menu.loadingpanel = loading.Panel;
        talk.OnClick.AddListener(menu.Talk);
        menuButton.OnClick.AddListener(menu.Menu);

        // The loading panel is drawn over the pause panel (a later sibling) and takes the pointer, so
        // the pause panel, and the load its component runs, stay until the scene changes.
        panel.GameObject.SetActive(false);
        return new PauseMenuObjects(panel.GameObject, resumeButton, menu, loading);
    }

    /// <summary>
    /// A tutorial panel (shown) with a title, a text and "OK" (closes it) and "Menu" (back to the
    /// menu at once). While it is open the object tagged "ControlsPanel" is hidden.
    /// </summary>
    public static tutopanel AddTutorialPanel(RectTransform canvas, string title, string text)
    {
        var (panel, ok, menuButton) = TutorialPanel(canvas, "Tutorial Panel", title, text);
        var tutorial = panel.AddComponent<tutopanel>();
        ok.OnClick.AddListener(() => panel.SetActive(false));
        menuButton.OnClick.AddListener(tutorial.Menu);
        return tutorial;
    }

    /// <summary>
    /// The second tutorial panel (shown): closing it with "OK" brings the touch controls back and
    /// shows an interstitial; "Menu" goes back to the menu behind a loading panel.
    /// </summary>
    public static tutopanel1 AddTimedTutorialPanel(RectTransform canvas, string title, string text)
    {
        var (panel, ok, menuButton) = TutorialPanel(canvas, "Tutorial Panel 2", title, text);
        var loading = AddLoadingPanel(canvas);
        var tutorial = panel.AddComponent<tutopanel1>();
        tutorial.loadingslider = loading.Bar;
        tutorial.loadingpanel = loading.Panel;
        ok.OnClick.AddListener(() => panel.SetActive(false));
        menuButton.OnClick.AddListener(tutorial.Menu);
        return tutorial;
    }

    private static (GameObject Panel, Button Ok, Button Menu) TutorialPanel(RectTransform canvas, string name, string title, string text)
    {
        var panel = UIElement.Create(name, canvas);
        panel.SizeDelta = new Vector2(760f, 420f);
        panel.GameObject.AddComponent<Image>().Color = new Color(0.06f, 0.05f, 0.05f, 0.95f);
        SceneUI.AddLabel(panel, "Title", title, 40f, new Vector2(0f, 150f), new Vector2(700f, 60f), new Color(0.85f, 0.1f, 0.1f));
        var body = SceneUI.AddLabel(panel, "Text", text, 24f, new Vector2(0f, 30f), new Vector2(680f, 170f), new Color(0.9f, 0.88f, 0.85f));
        body.WrapText = true;
        var ok = SceneUI.AddButton(panel, "OK", new Vector2(-150f, -145f), new Vector2(240f, 64f));
        var menu = SceneUI.AddButton(panel, "Menu", new Vector2(150f, -145f), new Vector2(240f, 64f));
        return (panel.GameObject, ok, menu);
    }
}
