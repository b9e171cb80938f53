/*
 * Checks the listener lists behind UI events: call order, removal, changes made during an
 * invocation, and separation between copies of a control. The tests call Invoke or Click directly,
 * so they need neither pointer input nor frames.
 */
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void ListenersRunInOrderAndCanBeRemovedOneByOneOrAllAtOnce()
    {
        var e = new UiEvent<int>();
        var log = new List<string>();
        Action<int> a = v => log.Add("a" + v);
        Action<int> b = v => log.Add("b" + v);
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);
        e.Invoke(1);
        // Removes one entry, the last match: a, b, a becomes a, b, which the log shows as a2
        // before b2.
        e.RemoveListener(a);
        e.Invoke(2);
        // This new delegate equals no entry in the list, so the call is ignored and the count
        // stays 2.
        e.RemoveListener(b => { });
        Assert.Equal(2, e.ListenerCount);
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(["a1", "b1", "a1", "a2", "b2"], log);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void AListenerChangingTheListDuringInvokeAffectsOnlyLaterInvocations()
    {
        var e = new UiEvent();
        int calls = 0;
        void Replace()
        {
            calls++;
            e.RemoveAllListeners();
            e.AddListener(() => calls += 100);
        }
        e.AddListener(Replace);
        e.AddListener(() => calls += 10);
        e.Invoke();
        // Replace adds 1, and the second listener still adds its 10 although it was removed
        // meanwhile; the new listener waits. The next invocation runs only that one: 11 + 100 =
        // 111.
        Assert.Equal(11, calls);
        e.Invoke();
        Assert.Equal(111, calls);
    }

    [Fact]
    public void AnInstantiatedControlHasItsOwnEmptyListenerList()
    {
        using var world = TestWorld.Create();
        var template = new SceneObject("item", ui: true, world: world);
        var button = template.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = SceneObject.Instantiate(template).GetComponent<Button>()!;
        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        // Different amounts tell the two lists apart: the total goes to 1 for the template's click
        // and to 11 for the copy's.
        copy.OnClick.AddListener(() => clicks += 10);
        button.Click();
        Assert.Equal(1, clicks);
        copy.Click();
        Assert.Equal(11, clicks);
    }
}
