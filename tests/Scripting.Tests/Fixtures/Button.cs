namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>Derived host class: scripts see the members registered on <see cref="Widget"/> too.</summary>
public class Button : Widget
{
    public int clicks;

    public Button(string title)
        : base(title)
    {
    }

    public void Click() => clicks++;

    public new string Pick(string s) => "button " + s;
}
