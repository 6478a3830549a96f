/*
 * Loads a picture by URL into the Image on the same object and turns a spinner meanwhile. LoadIMG
 * passes the URL through GS.CheckURLContain and starts the Load coroutine, which waits for the
 * request and sets the sprite on success. Requests under way are kept in _running so that
 * OnDisable can abort them.
 */
using System.Collections;
using Korvo.Platform.Behaviours;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Game.Social;

/// <summary>Downloads a player's picture into the image on its own object, with a spinner while it loads.</summary>
public sealed class IMGLoader : Behaviour
{
    public Image? icon;
    public Image? preloader;
    public bool isLoaded;

    /// <summary>Starts picture downloads; the platform's HTTP service unless replaced.</summary>
    public static Func<string, HttpRequest> Download = url => ClientServices.Http.GetSprite(url);

    /// <summary>
    /// A list rather than one field, because LoadIMG can be called again while an earlier download
    /// is still running.
    /// </summary>
    private readonly List<HttpRequest> _running = [];

    protected override void Awake() => icon = GetComponent<Image>();

    protected override void Update()
    {
        // The turn is 5 per Update call and happens only while the preloader is enabled, so
        // ShowSpinner both shows the spinner and sets it moving.
        if (preloader is { Enabled: true })
        {
            preloader.Node.LocalRotation -= 5f;
        }
    }

    protected override void OnDisable()
    {
        foreach (var request in _running)
        {
            request.Abort();
        }

        _running.Clear();
    }

    /// <summary>Loads the picture at <paramref name="url"/>; <paramref name="offline"/> skips the download.</summary>
    public void LoadIMG(string url, bool offline)
    {
        // An inactive object starts nothing, so the call has no effect and is not repeated when
        // the object becomes active.
        if (!IsActiveAndEnabled)
        {
            return;
        }

        StartCoroutine(Load(GS.CheckURLContain(url), offline));
    }

    private IEnumerator Load(string url, bool offline)
    {
        GameLog.Log("Check__URL______________________PICURL+_________________");
        ShowSpinner(true);
        if (offline)
        {
            ShowSpinner(false);
            yield break;
        }

        var request = Download(url);
        // Registered before the wait and removed right after it, so OnDisable aborts only requests
        // that have not finished.
        _running.Add(request);
        yield return request;
        _running.Remove(request);
        if (request.IsSuccess && request.Sprite != null && icon != null)
        {
            ShowSpinner(false);
            isLoaded = true;
            icon.Sprite = request.Sprite;
        }
    }

    private void ShowSpinner(bool shown)
    {
        if (preloader != null)
        {
            preloader.Enabled = shown;
        }
    }
}
