using GameShell.Engine.Platform;

// The boot's own requests (the MD5 list, the gate answer) and how their answers are accepted or refused.
public partial class GameLaunch
{
    /// <summary>A GET of the MD5 list or the gate answer: size-capped, its answer judged by <see cref="AcceptBootAnswer"/>.</summary>
    private void SendBootRequest(string stage, string url, HttpMgr.OnHttpOk onAnswer)
    {
        if (ShellConfig.ContentBaseUrl.Length == 0)
        {
            // A program run without any content server (a bare headless run) just stays on the loading screen.
            Log.Warning(stage + ": no content server is configured; the boot stops here");
            return;
        }
        try
        {
            HttpMgr.Instance.GetRequestCS(url, ShellConfig.MaxListBytes, (request, response) =>
            {
                if (AcceptBootAnswer(stage, request, response) is { } text) onAnswer(text);
            });
        }
        catch (UriFormatException)
        {
            Log.Error(stage + ": the URL \"" + url + "\" is not an absolute URL; is the content server configured?");
        }
    }

    /// <summary>
    /// The one place where the text of the MD5 list or of the gate answer is accepted: only a 2xx answer is, and
    /// anything else stops the boot like a failed request, a one-line reason on the banner and the detail in the log.
    /// Every further check of these texts belongs here.
    /// </summary>
    /// <returns>The accepted text, or null when the boot stops.</returns>
    internal string? AcceptBootAnswer(string stage, HttpClientRequest request, HttpClientResponse? response)
    {
        if (RequestFailure.ReasonOf(request, response) is { } reason)
        {
            Log.Error(stage + ": " + reason + " (" + RequestFailure.DetailOf(request, response) + ")");
            ShowBootError(reason);
            return null;
        }
        return response!.DataAsText;
    }

    /// <summary>The alert banner for a stopping boot error: default title, no button.</summary>
    private void ShowBootError(string text)
    {
        if (alertTopUI is { IsAlive: true } alert) alert.ShowTopUI(text, "", null);
        else Log.Error("boot error (no alert banner): " + text);
    }
}
