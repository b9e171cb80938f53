using GameShell.Engine.UI;

/// <summary>Script helper that sets a label's text.</summary>
public static class TxtMgr
{
    /// <summary>Sets the text of <paramref name="textCom"/>; a missing label is an error raised to the caller.</summary>
    public static void SetTextValue(TextLabel textCom, string txt)
    {
        ArgumentNullException.ThrowIfNull(textCom);
        textCom.Text = txt;
    }
}
