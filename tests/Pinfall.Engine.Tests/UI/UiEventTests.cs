/*
 * Checks which listeners a UiEvent call reaches when the list is changed during the call, and how
 * removal treats a listener that was added twice.
 */
using Pinfall.Engine.UI;

namespace Pinfall.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Listeners_changed_during_a_call_take_effect_from_the_next_call()
    {
        var onClick = new UiEvent();
        var log = new List<string>();
        // A named local function, so that it can pass itself to RemoveListener.
        void Once()
        {
            log.Add("once");
            onClick.RemoveListener(Once);
        }
        onClick.AddListener(Once);
        onClick.AddListener(() =>
        {
            log.Add("adder");
            // The count is 2 in the first call and 3 in the second, so just one late listener is
            // added.
            if (log.Count < 3) onClick.AddListener(() => log.Add("late"));
        });

        onClick.Invoke();
        Assert.Equal(new[] { "once", "adder" }, log);
        onClick.Invoke();
        Assert.Equal(new[] { "once", "adder", "adder", "late" }, log);

        onClick.RemoveAllListeners();
        onClick.Invoke();
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Removing_a_listener_removes_every_registration_of_it()
    {
        var changed = new UiEvent<float>();
        var heard = new List<float>();
        changed.AddListener(heard.Add);
        changed.AddListener(heard.Add);
        changed.Invoke(0.5f);
        // This is a new delegate, but delegates with the same target and method are equal, so it
        // matches both registrations.
        changed.RemoveListener(heard.Add);
        changed.Invoke(1f);
        Assert.Equal(new[] { 0.5f, 0.5f }, heard);
    }
}
