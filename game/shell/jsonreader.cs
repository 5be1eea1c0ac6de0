#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using System.Collections;
using Platform;
using Platform.Services;
using Platform.UI;
using Platform.Web;

namespace Game.Shell;

/// <summary>
/// The menu's remote switch: reads a small JSON document that turns a promotion picture on and
/// downloads the picture; counts menu starts in "appopened" and asks for a store review from the
/// second start on; carries the chapter-2 and rate buttons.
/// </summary>
public sealed class jsonreader : Behaviour
{
    public const string LaunchKey = "appopened";

    /// <summary>Time limits: a stalled server ends as a logged failure instead of a request held for ever.</summary>
    public const int DocumentTimeout = 20;
    public const int PictureTimeout = 60;

    /// <summary>Shows the promotion picture; its object is hidden and shown as a whole.</summary>
    public RawImage? Rawsource;

    /// <summary>HTTPS address of the switch document (a setting; empty: no switch).</summary>
    public string jsoonurl = "";

    public bool enabledd;

    public string? imgurl;

    /// <summary>The chapter-2 entry, hidden when its button leads to the level instead.</summary>
    public GameObject? chaptergameobject;

    public int launchcount;

    private IReviewService? _reviewManager;
    private ReviewInfo? _reviewInfo;

    protected override void Start()
    {
        StartRoutine(nameof(MakeRequest));
        launchcount = Preferences.GetInt(LaunchKey, 0) + 1;
        Preferences.SetInt(LaunchKey, launchcount);
        Log.Info("The App is open  " + launchcount + "Times");
        _reviewManager = Services.Review;
        if (launchcount > 1) StartRoutine(nameof(Requestreviewss));
    }

    /// <summary>Button: the promotion picture when the switch is on, otherwise the level.</summary>
    public void chapter2()
    {
        if (enabledd)
        {
            Rawsource?.GameObject.SetActive(true);
            return;
        }
        chaptergameobject?.SetActive(false);
        menumanager.instance?.PLay();
    }

    /// <summary>Button: hides the picture for good and asks for a store review.</summary>
    public void Rate()
    {
        enabledd = false;
        Rawsource?.GameObject.SetActive(false);
        StartRoutine(nameof(Requestreviewss));
    }

    public IEnumerator MakeRequest()
    {
        if (string.IsNullOrWhiteSpace(jsoonurl))
        {
            Log.Warning("The remote switch has no address set; the promotion stays off.");
            yield break;
        }
        var request = WebRequest.Get(jsoonurl);
        request.Timeout = DocumentTimeout;
        yield return request.SendWebRequest();
        if (request.Result != WebResult.Success)
        {
            Log.Warning(request.Error ?? "The remote switch could not be read.");
            yield break;
        }
        Log.Info("Data Loaded");
        if (!Json.TryFromJson<RTDATA>(request.Text, out var data, out var error))
        {
            Log.Warning("The remote switch document is not valid: " + error);
            yield break;
        }
        enabledd = data.enabled;
        imgurl = data.imageurl;
        if (!data.enabled) yield break;
        if (string.IsNullOrWhiteSpace(data.imageurl))
        {
            Log.Warning("The remote switch is on but names no picture.");
            yield break;
        }
        StartRoutine(GetGamesIcones(data.imageurl, Rawsource));
    }

    public IEnumerator GetGamesIcones(string MediaUrl, RawImage? Rawsource)
    {
        var request = WebRequest.GetTexture(MediaUrl);
        request.Timeout = PictureTimeout;
        yield return request.SendWebRequest();
        if (request.Result != WebResult.Success) Log.Warning(request.Error ?? "The promotion picture could not be downloaded.");
        if (Rawsource is not null) Rawsource.Texture = request.Texture;
    }

    public IEnumerator Requestreviewss()
    {
        _reviewManager = Services.Review;
        Log.Info("Review Started");
        var answer = _reviewManager.RequestReviewFlow();
        yield return answer;
        if (answer.Error is not null || answer.Info is null) yield break;
        _reviewInfo = answer.Info;
        yield return _reviewManager.LaunchReviewFlow(_reviewInfo);
        _reviewInfo = null;
    }
}
