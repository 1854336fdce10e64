namespace Vell.Channels;

/// <summary>
/// An ordered list of subscriber callbacks. Raising calls each subscriber synchronously, in the order of
/// subscription; the same callback subscribed twice is called twice, and unsubscribing removes one occurrence.
/// </summary>
public sealed class Subscribers<TCallback> where TCallback : Delegate
{
    readonly List<TCallback> callbacks = new();
    TCallback[] snapshot = [];
    bool dirty;

    public int Count => callbacks.Count;

    public void Add(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(callback);
        dirty = true;
    }

    /// <summary>Removes the last subscription of this receiver and handler, as a multicast delegate does.</summary>
    public void Remove(TCallback callback)
    {
        int index = callbacks.LastIndexOf(callback);
        if (index < 0) return;
        callbacks.RemoveAt(index);
        dirty = true;
    }

    /// <summary>The subscribers at the moment of raising; changes during a raise apply to the next one.</summary>
    internal TCallback[] Current()
    {
        if (dirty)
        {
            snapshot = callbacks.ToArray();
            dirty = false;
        }
        return snapshot;
    }

    public static Subscribers<TCallback> operator +(Subscribers<TCallback> list, TCallback callback)
    {
        list.Add(callback);
        return list;
    }

    public static Subscribers<TCallback> operator -(Subscribers<TCallback> list, TCallback callback)
    {
        list.Remove(callback);
        return list;
    }
}

/// <summary>A channel with one payload. Subclasses name the payload kind.</summary>
public abstract class EventChannelSO<T> : DescriptionBase
{
    public Subscribers<Action<T>> OnEventRaised { get; set; } = new();

    public void RaiseEvent(T value)
    {
        foreach (var callback in OnEventRaised.Current()) callback(value);
    }
}

public sealed class VoidChannelSO : DescriptionBase
{
    public Subscribers<Action> OnEventRaised { get; set; } = new();

    public void RaiseEvent()
    {
        foreach (var callback in OnEventRaised.Current()) callback();
    }
}

public sealed class BoolChannelSO : EventChannelSO<bool> { }

public sealed class StringChannelSO : EventChannelSO<string> { }

public sealed class DateTimeChannelSO : EventChannelSO<System.DateTime> { }

/// <summary>Carries a callback that the listener runs later (an ad's reward, for one).</summary>
public sealed class ActionChannelSO : EventChannelSO<Action> { }

public sealed class SceneLoadChannelSO : EventChannelSO<SceneSO> { }

public sealed class CountryDataChannelSO : EventChannelSO<CountryData> { }

/// <summary>A shop product to grant: raised by its button, or by the store once the purchase completed.</summary>
public sealed class CoinProductPurchaseChannelSO : EventChannelSO<CoinProductSO> { }

public sealed class DiamondProductPurchaseChannelSO : EventChannelSO<DiamondProductSO> { }

public sealed class BoostProductPurchaseChannelSO : EventChannelSO<BoostProductSO> { }

public sealed class PackProductPurchaseChannelSO : EventChannelSO<PackProductSO> { }

/// <summary>Sets the busy overlay's title and body: two values in one raise.</summary>
public sealed class OperationContinueChannelSO : DescriptionBase
{
    public Subscribers<Action<OperationTitle, OperationText>> OnEventRaised { get; set; } = new();

    public void RaiseEvent(OperationTitle title, OperationText text)
    {
        foreach (var callback in OnEventRaised.Current()) callback(title, text);
    }
}
