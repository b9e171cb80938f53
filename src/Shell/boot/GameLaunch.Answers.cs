using GameShell.Engine.Platform;

// The boot's own requests (the MD5 list, the gate answer) and how their answers are accepted or refused.
public partial class GameLaunch
{
    internal const string Md5ListStage = "GetMD5File";
    internal const string GateStage = "GameVersionCheck";

    /// <summary>
    /// A GET of the MD5 list or the gate answer: size-capped, its answer judged by <see cref="AcceptBootAnswer"/>. With
    /// trusted keys configured the text's signature (the ".sig" beside it) is fetched first; a missing one counts as unsigned.
    /// </summary>
    private void SendBootRequest(string stage, string url, HttpMgr.OnHttpOk onAnswer)
    {
        if (ShellConfig.ContentBaseUrl.Length == 0)
        {
            // A program run without any content server (a bare headless run) just stays on the loading screen.
            Log.Warning(stage + ": no content server is configured; the boot stops here");
            return;
        }
        if (!contentVerifier.IsEnabled)
        {
            SendBootRequest(stage, url, null, onAnswer);
            return;
        }
        string signatureUrl = ContentListVerifier.SignatureUrl(url);
        try
        {
            HttpMgr.Instance.GetRequestCS(signatureUrl, ShellConfig.MaxListBytes, (_, response) =>
                SendBootRequest(stage, url, response is { IsSuccess: true } ? response.DataAsText : null, onAnswer));
        }
        catch (UriFormatException)
        {
            Log.Error(stage + ": the URL \"" + signatureUrl + "\" is not an absolute URL; is the content server configured?");
        }
    }

    private void SendBootRequest(string stage, string url, string? signature, HttpMgr.OnHttpOk onAnswer)
    {
        try
        {
            HttpMgr.Instance.GetRequestCS(url, ShellConfig.MaxListBytes, (request, response) =>
            {
                if (AcceptBootAnswer(stage, request, response, signature) is { } text) onAnswer(text);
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
    /// With trusted keys configured the text must also carry the publisher's <paramref name="signature"/>, else the
    /// boot stops with "Content refused" and nothing is installed. Every further check of these texts belongs here.
    /// </summary>
    /// <returns>The accepted text, or null when the boot stops.</returns>
    internal string? AcceptBootAnswer(string stage, HttpClientRequest request, HttpClientResponse? response, string? signature = null)
    {
        if (RequestFailure.ReasonOf(request, response) is { } reason)
        {
            Log.Error(stage + ": " + reason + " (" + RequestFailure.DetailOf(request, response) + ")");
            ShowBootError(reason);
            return null;
        }
        string text = response!.DataAsText;
        string? refused = stage switch
        {
            Md5ListStage => contentVerifier.AcceptList(text, signature),
            GateStage => contentVerifier.AcceptGate(text, signature),
            _ => null,
        };
        if (refused is not null)
        {
            RefuseContent(refused);
            return null;
        }
        return text;
    }

    /// <summary>A list that is not the publisher's stops the boot with the reason on the banner; nothing is installed.</summary>
    private void RefuseContent(string reason)
    {
        Log.Error("content refused: " + reason);
        ShowBootError("Content refused: " + reason);
    }

    /// <summary>The alert banner for a stopping boot error: default title, no button.</summary>
    private void ShowBootError(string text)
    {
        if (alertTopUI is { IsAlive: true } alert) alert.ShowTopUI(text, "", null);
        else Log.Error("boot error (no alert banner): " + text);
    }
}
