using System.Collections;
using Platform;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// What the menus that move between scenes share: a background load held back until a countdown has
/// run out, a loading panel with a bar that grows a tenth per second, and one interstitial once the bar
/// passes half way.
/// </summary>
public abstract class LoadingMenu : Behaviour
{
    public Slider? loadingslider;

    public GameObject? loadingpanel;

    /// <summary>This menu's half-way interstitial has been shown (never cleared).</summary>
    public bool adspassed;

    /// <summary>Starts loading <paramref name="scenename"/> behind the loading panel; it activates once <paramref name="seconds"/> have passed.</summary>
    public void load(float seconds, string scenename) => StartRoutine(Loading(seconds, scenename));

    /// <summary>A button's move: an interstitial is asked for at once, then the timed load.</summary>
    protected void RequestAndLoad(float seconds, string scenename)
    {
        adsmanager.instance?.requestinter();
        load(seconds, scenename);
    }

    protected override void Update()
    {
        if (loadingslider is null || adspassed || !(loadingslider.Value > 0.5f)) return;
        adsmanager.instance?.ShowAds();
        Log.Info("Inter");
        adspassed = true;
    }

    /// <summary>Runs just before the loaded scene is allowed to activate.</summary>
    protected virtual void BeforeActivation()
    {
    }

    private IEnumerator Loading(float seconds, string scenename)
    {
        var operation = SceneManager.LoadSceneAsync(scenename);
        operation.AllowSceneActivation = false;
        loadingpanel?.SetActive(true);
        float timeLeft = seconds;
        while (timeLeft > 0f)
        {
            float dt = Time.DeltaTime;
            timeLeft -= dt;
            // A tenth per second whatever the countdown: full after 10 s, 0.6 after 6 s.
            if (loadingslider is not null) loadingslider.Value += dt / 10f;
            yield return null;
        }
        BeforeActivation();
        operation.AllowSceneActivation = true;
    }
}
