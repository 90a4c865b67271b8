/*
 * Checks how the static EventManager delivers events: by event type, in order of subscription and
 * by listener identity. Listener writes every call into a shared list, so one comparison covers
 * who was called, with what and in which order.
 */
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

public sealed class EventManagerTests : IDisposable
{
    /// <summary>
    /// Subscriptions are static and outlive a test, so they are cleared before as well as after it.
    /// </summary>
    public EventManagerTests() => EventManager.Clear();
    public void Dispose() => EventManager.Clear();

    readonly record struct Scored(int Points);
    readonly record struct Other(int Value);

    /// <summary>
    /// Listens to two event types, with the overload showing which one arrived. OnScored runs after
    /// the call is recorded and still inside Invoke, so a test can change the subscriptions in the
    /// middle of a delivery.
    /// </summary>
    sealed class Listener(List<string> calls, string name) : EventListener<Scored>, EventListener<Other>
    {
        public Action? OnScored;
        public void OnEventInvoked(Scored e) { calls.Add($"{name}:{e.Points}"); OnScored?.Invoke(); }
        public void OnEventInvoked(Other e) => calls.Add($"{name}:other{e.Value}");
    }

    [Fact]
    public void Listeners_get_values_of_their_type_in_subscription_order_once_each()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        EventManager.AddListener<Scored>(b);
        EventManager.AddListener<Scored>(a);
        // Adding b again has no effect: it is called once and keeps its first place, ahead of a.
        EventManager.AddListener<Scored>(b);
        EventManager.AddListener<Other>(a);

        EventManager.Invoke(new Scored(3));
        EventManager.Invoke(new Other(1));
        Assert.Equal(new[] { "b:3", "a:3", "a:other1" }, calls);

        // Takes b off Scored, after which a alone hears the next value.
        EventManager.RemoveListener<Scored>(b);
        calls.Clear();
        EventManager.Invoke(new Scored(4));
        Assert.Equal(new[] { "a:4" }, calls);
    }

    [Fact]
    public void Subscription_is_by_identity_and_unknown_types_have_none()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        EventManager.AddListener<Scored>(a);
        Assert.True(EventManager.SubscriptionExist(typeof(Scored), a));
        // Same name and same list but another object, so it does not count as subscribed.
        Assert.False(EventManager.SubscriptionExist(typeof(Scored), new Listener(calls, "a")));
        Assert.False(EventManager.SubscriptionExist(typeof(Other), a));
    }

    [Fact]
    public void A_listener_removing_itself_while_called_does_not_skip_the_next_one()
    {
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // Removing a during delivery could move b into its place and make a plain index loop step
        // over it. The expected calls show b getting event 1 all the same, and a missing from
        // event 2.
        a.OnScored = () => EventManager.RemoveListener<Scored>(a);
        EventManager.AddListener<Scored>(a);
        EventManager.AddListener<Scored>(b);
        EventManager.Invoke(new Scored(1));
        EventManager.Invoke(new Scored(2));
        Assert.Equal(new[] { "a:1", "b:1", "b:2" }, calls);
    }
}
