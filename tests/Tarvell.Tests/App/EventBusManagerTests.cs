/*
 * Pins down how the event bus delivers: in subscription order, by event type, and with defined
 * results when the list of listeners changes during a publish. Each test subscribes handlers that
 * add a name to _heard, publishes, and compares the whole list, so order, repeats and missing
 * calls all show. Publish is expected to call the handlers before it returns, as the list is read
 * straight afterwards.
 */
using Tarvell.App;

namespace Tarvell.Tests.App;

public class EventBusManagerTests
{
    private readonly EventBusManager _bus = new();
    private readonly List<string> _heard = new();

    /// <summary>
    /// Two listeners share the method but not the object, so their OnEvent delegates are equal only
    /// when they come from the same instance.
    /// </summary>
    private sealed class Listener(string name, List<string> heard)
    {
        public void OnEvent() => heard.Add(name);
    }

    [Fact]
    public void ListenersAreCalledInSubscriptionOrderAndOnlyForTheirType()
    {
        var a = new Listener("a", _heard);
        var b = new Listener("b", _heard);
        // Listener b goes first on purpose: the expected order "b", "a" then cannot come from
        // sorting by name.
        _bus.Subscribe(EvtType.VideoAdLoaded, b.OnEvent);
        _bus.Subscribe(EvtType.VideoAdLoaded, a.OnEvent);
        _bus.Subscribe(EvtType.ThemeChange, a.OnEvent);

        _bus.Publish(EvtType.VideoAdLoaded);
        _bus.Publish(EvtType.OnRvClosed); // nobody listens

        Assert.Equal(["b", "a"], _heard);
    }

    [Fact]
    public void UnsubscribingRemovesOnlyTheSameHandlerOfTheSameObject()
    {
        var a = new Listener("a", _heard);
        var twin = new Listener("a twin", _heard);
        _bus.Subscribe(EvtType.ThemeChange, a.OnEvent);
        _bus.Subscribe(EvtType.ThemeChange, twin.OnEvent);

        _bus.Unsubscribe(EvtType.ThemeChange, twin.OnEvent);
        // Neither this removal, with a fresh object, nor the next one, with a type that a never
        // subscribed to, matches anything. Both must pass quietly and leave a in place.
        _bus.Unsubscribe(EvtType.ThemeChange, new Listener("never", _heard).OnEvent);
        _bus.Unsubscribe(EvtType.GiftAvailable, a.OnEvent);
        _bus.Publish(EvtType.ThemeChange);

        Assert.Equal(["a"], _heard);
    }

    [Fact]
    public void AnObjectDeactivatedAndActivatedAgainHearsEachLaterEventOnce()
    {
        var screen = new Listener("home", _heard);
        _bus.Subscribe(EvtType.VideoAdExpired, screen.OnEvent);   // enabled
        // Each mention of screen.OnEvent makes a new delegate, so removal has to compare target
        // and method, not references. If it failed, "home" would be heard twice.
        _bus.Unsubscribe(EvtType.VideoAdExpired, screen.OnEvent); // disabled
        _bus.Subscribe(EvtType.VideoAdExpired, screen.OnEvent);   // enabled again

        _bus.Publish(EvtType.VideoAdExpired);

        Assert.Equal(["home"], _heard);
    }

    [Fact]
    public void AListenerSubscribedTwiceIsCalledTwice()
    {
        var a = new Listener("a", _heard);
        _bus.Subscribe(EvtType.OnInterstitialClosed, a.OnEvent);
        _bus.Subscribe(EvtType.OnInterstitialClosed, a.OnEvent);

        _bus.Publish(EvtType.OnInterstitialClosed);

        Assert.Equal(["a", "a"], _heard);
    }

    [Fact]
    public void ListenersMayUnsubscribeAndSubscribeWhileAnEventIsDelivered()
    {
        // Declared before the lambda so that the handler can name itself when it unsubscribes.
        Action? self = null;
        var later = new Listener("later", _heard);
        var newcomer = new Listener("newcomer", _heard);
        self = () =>
        {
            _heard.Add("once");
            _bus.Unsubscribe(EvtType.ReturnFromBG, self!);
            _bus.Subscribe(EvtType.ReturnFromBG, newcomer.OnEvent);
        };
        _bus.Subscribe(EvtType.ReturnFromBG, self);
        _bus.Subscribe(EvtType.ReturnFromBG, later.OnEvent);

        // The first publish gives "once", "later"; newcomer joined during it and has to wait. The
        // second gives "later", "newcomer", since self is gone.
        _bus.Publish(EvtType.ReturnFromBG);
        _bus.Publish(EvtType.ReturnFromBG);

        Assert.Equal(["once", "later", "later", "newcomer"], _heard);
    }

    [Fact]
    public void AListenerRemovedByAnEarlierOneDuringDeliveryIsNotCalled()
    {
        var closing = new Listener("closed screen", _heard);
        // The first handler removes the second before its turn. Walking a copy of the list is not
        // enough here: the bus must also check that a handler is still subscribed before calling
        // it.
        _bus.Subscribe(EvtType.StopMergeAnim, () => _bus.Unsubscribe(EvtType.StopMergeAnim, closing.OnEvent));
        _bus.Subscribe(EvtType.StopMergeAnim, closing.OnEvent);

        _bus.Publish(EvtType.StopMergeAnim);

        Assert.Empty(_heard);
    }

    [Fact]
    public void TheTwelveKindsKeepTheirNumbers()
    {
        // Casts 0 to 11 back to names, so a reordered or inserted member shifts the list and
        // fails. A number without a member would print as digits and fail as well.
        Assert.Equal(
            ["MusicSettingChange", "ThemeChange", "OnNotificationReceived", "VideoAdLoaded", "VideoAdExpired",
             "OnInputsDisabled", "OnInputsEnabled", "OnInterstitialClosed", "GiftAvailable", "StopMergeAnim",
             "ReturnFromBG", "OnRvClosed"],
            Enumerable.Range(0, 12).Select(i => ((EvtType)i).ToString()));
    }
}
