using GameShell.Engine.Core;
using GameShell.Engine.UI;

/// <summary>
/// The loading screen: a progress bar with its status and progress texts, and a download slider that stands in for
/// the bar while bundles download. It only forwards to the bar; the launch component decides which of the two shows.
/// </summary>
public sealed class GameLoadUI : Behaviour
{
    public MyProgressBar? progressBar;
    /// <summary>Download progress, 0 to 1.</summary>
    public Slider? sliderDownload;

    /// <summary>Shows <paramref name="txt"/> and adds <paramref name="loadValue"/> to the bar (0 or less adds 1), capped at its maximum.</summary>
    public void ShowLoad(float loadValue, string txt, Action? doneAction)
    {
        ShowLoadTxt(txt);
        progressBar!.updatePropValue(loadValue, doneAction);
    }

    public void ShowLoadTxt(string txt) => progressBar!.updateLoadTxt(txt);

    /// <summary>Fills the bar; <paramref name="action"/> runs once the bar shows it full.</summary>
    public void FinishLoad(Action? action) => progressBar!.updateFinish(action);

    public void ClearProressTxt() => TxtMgr.SetTextValue(progressBar!.textProgress!, "");

    /// <summary>Destroys the whole loading screen object.</summary>
    public void Destroy() => SceneObject.Destroy();
}
