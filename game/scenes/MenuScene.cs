using System;
using System.Collections.Generic;
using System.Numerics;
using Game.Shell;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The main menu: "PLay" opens the level and "Talk" the conversation scene, each after the timed
/// background load; the chapter-2 entry and "Rate" belong to the remote switch; the advertising
/// facade and the notifications start here once and then outlive every scene.
/// </summary>
public static class MenuScene
{
    /// <summary>Reminder texts of the notifications.</summary>
    public static readonly string[] NotificationTitles = { "It is still out there", "The lights are failing", "Your batteries are waiting" };

    public static readonly string[] NotificationTexts = { "Come back before it finds you.", "Someone left a note for you in the dark.", "The door you could not open is still locked." };

    public const int NotificationMinMinutes = 2;
    public const int NotificationMaxMinutes = 5;

    public static void Build()
    {
        // The facade and the notifications are kept across scene changes: a later menu start must
        // not add a second banner or a second notification timer.
        if (adsmanager.instance is null) new GameObject("Ads Manager").AddComponent<adsmanager>();
        if (Notification.instance is null) AddNotifications();

        SceneUI.AddCamera(new Color(0.04f, 0.03f, 0.03f));
        var canvas = SceneUI.AddCanvas("Menu Canvas");
        SceneUI.AddLabel(canvas, "Title", GameScenes.GameName, 72f, new Vector2(0f, 200f), new Vector2(800f, 110f), new Color(0.85f, 0.1f, 0.1f));
        var play = SceneUI.AddButton(canvas, "PLay", new Vector2(0f, 20f));
        var talk = SceneUI.AddButton(canvas, "Talk", new Vector2(0f, -90f));
        var chapter = SceneUI.AddButton(canvas, "Chapter 2", new Vector2(0f, -200f), new Vector2(320f, 60f));
        var rate = SceneUI.AddButton(canvas, "Rate", new Vector2(-500f, -300f), new Vector2(200f, 60f));
        var quit = SceneUI.AddButton(canvas, "Quit", new Vector2(500f, -300f), new Vector2(200f, 60f));

        var promotion = UIElement.Create("Promotion", canvas);
        promotion.AnchoredPosition = new Vector2(430f, 20f);
        promotion.SizeDelta = new Vector2(320f, 180f);
        var picture = promotion.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        promotion.GameObject.SetActive(false);

        var loading = ShellUI.AddLoadingPanel(canvas);
        var menu = canvas.GameObject.AddComponent<menumanager>();
        menu.loadingslider = loading.Bar;
        menu.loadingpanel = loading.Panel;
        play.OnClick.AddListener(menu.PLay);
        talk.OnClick.AddListener(menu.Talk);
        quit.OnClick.AddListener(menu.quitt);

        var reader = canvas.GameObject.AddComponent<jsonreader>();
        reader.Rawsource = picture;
        reader.chaptergameobject = chapter.GameObject;
        reader.jsoonurl = ShellSettings.Load().remoteSwitchUrl;
        chapter.OnClick.AddListener(reader.chapter2);
        rate.OnClick.AddListener(reader.Rate);
    }

    private static void AddNotifications()
    {
        var notification = new GameObject("Notification").AddComponent<Notification>();
        notification.Titles = new List<string>(NotificationTitles);
        notification.Subtitles = new List<string>(NotificationTexts);
        notification.minminutes = NotificationMinMinutes;
        notification.maxminutes = NotificationMaxMinutes;
    }
}
