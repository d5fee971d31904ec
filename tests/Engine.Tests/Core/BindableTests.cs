/*
 * Checks Bindable through a plain callback and through a Behaviour's Bind, which ties the binding
 * to the life of its view.
 */
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Core;

/// <summary>A bound value tells its views of each change, once, and forgets a view once it is destroyed.</summary>
public class BindableTests
{
    sealed class Counter : Behaviour
    {
        public readonly List<int> Shown = new();
    }

    [Fact]
    public void A_change_is_told_with_the_value_before_and_after_and_setting_the_same_value_tells_no_one()
    {
        var coins = new Bindable<int>(5);
        var changes = new List<ValueChangedEvent<int>>();
        coins.BindValueChanged(changes.Add, runOnceImmediately: true);

        coins.Value = 7;
        coins.Value = 7;
        coins.Value = 0;

        // The immediate first call reports the int default, 0, as the value before 5, and the
        // second 7 adds nothing.
        Assert.Equal(new ValueChangedEvent<int>[] { new(0, 5), new(5, 7), new(7, 0) }, changes);
        // This is a new delegate, but delegates with the same target and method are equal, so it
        // removes the one bound above.
        coins.UnbindValueChanged(changes.Add);
        coins.Value = 1;
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void A_view_bound_to_a_value_shows_it_now_and_at_each_change_until_it_is_destroyed()
    {
        var host = new HeadlessHost();
        var coins = new Bindable<int>(3);
        var v = new View("counter");
        var counter = v.Add(new Counter());
        v.SetParent(host.Root);
        counter.Bind(coins, counter.Shown.Add);
        coins.Value = 4;

        v.Destroy();
        host.Step();
        coins.Value = 9;

        Assert.Equal(new[] { 3, 4 }, counter.Shown);
        // The unchanged list shows the silence; the count shows that the binding itself is gone.
        Assert.Equal(0, coins.Subscribers);
    }
}
