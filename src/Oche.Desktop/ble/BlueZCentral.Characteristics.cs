/*
 * Finds GATT characteristics on a connected device, subscribes to their notifications and writes
 * to them. Each operation first takes the bus and a link that is up, then resolves the service and
 * characteristic UUIDs to an object path, then sends its call and leaves the answer to a separate
 * Finish method. The link's state, path cache and subscriptions are shared and are touched only
 * under the gate here. Since a link can drop during an await, the subscribing side checks its
 * state again afterwards, and callbacks are handed to Post outside the lock.
 */
using Oche.Core.Platform;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Ble.BlueZBus;

namespace Oche.Desktop.Ble;

// Characteristics: finding them on a link, notifications and writes.
public sealed partial class BlueZCentral
{
    /// <summary>
    /// The what text completes the log line, as in "cannot write to ...". The link is known to be
    /// up only while the lock is held, so callers cannot rely on that after an await.
    /// </summary>
    private Link? UpLink(string address, string what)
    {
        lock (gate)
        {
            if (links.TryGetValue(address, out var link) && link.State == LinkState.Up)
                return link;
        }
        log.Error(Prefix + "cannot " + what + ": " + address + " is not connected");
        return null;
    }

    /// <summary>
    /// Answers from the link's cache when it can; otherwise it searches BlueZ's managed objects and
    /// remembers the match. A failed search is logged and not cached, so the next call searches
    /// again.
    /// </summary>
    private async Task<string?> CharacteristicPathAsync(DBusConnection bus, Link link, string service, string characteristic)
    {
        var key = Key(service, characteristic);
        lock (gate)
        {
            if (link.Characteristics.TryGetValue(key, out var known))
                return known;
        }
        var objects = await ManagedObjectsAsync(bus);
        // Sorting by path makes the choice repeatable: if two characteristics match, the one with
        // the lowest path wins.
        foreach (var (path, interfaces) in objects.OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            if (!IsBelow(path, link.Path) || !interfaces.TryGetValue(GattCharacteristic, out var properties)
                || !string.Equals(GetString(properties, "UUID"), characteristic, StringComparison.OrdinalIgnoreCase))
                continue;
            // The same characteristic UUID may occur under several services, so the owning
            // service's UUID has to match too. Without a Service property, the parent path is
            // taken as the service.
            var servicePath = GetObjectPath(properties, "Service") ?? ParentOf(path);
            if (objects.TryGetValue(servicePath, out var owner) && owner.TryGetValue(GattService, out var serviceProperties)
                && string.Equals(GetString(serviceProperties, "UUID"), service, StringComparison.OrdinalIgnoreCase))
            {
                lock (gate)
                    link.Characteristics[key] = path;
                return path;
            }
        }
        log.Error(Prefix + "no characteristic " + characteristic + " of service " + service + " on " + link.Address);
        return null;
    }

    private async Task SubscribeAsync(string address, string service, string characteristic,
        Action<string, string> subscribed, Action<string, string, byte[]> notification)
    {
        var (bus, _) = Current();
        var link = UpLink(address, "subscribe to " + characteristic);
        if (bus is null || link is null)
            return;
        var path = await CharacteristicPathAsync(bus, link, service, characteristic);
        if (path is null)
            return;
        Subscription subscription;
        bool fresh;
        lock (gate)
        {
            // The link may have gone down while the path was being looked up; nothing is
            // registered on it then.
            if (link.State == LinkState.Down)
                return;
            // On a repeated subscription the existing object is reused and only its callbacks
            // change. Its signal watch reads them from that object, so no second watch is added,
            // which would deliver each notification twice.
            fresh = !link.Subscriptions.TryGetValue(path, out var existing);
            subscription = existing ?? new Subscription();
            // a second subscription takes the place of the first: each notification reaches one handler
            subscription.Characteristic = characteristic;
            subscription.Subscribed = subscribed;
            subscription.Notification = notification;
            link.Subscriptions[path] = subscription;
        }
        if (fresh)
        {
            // in place before StartNotify, so that no early notification is missed
            var watch = await bus.AddMatchAsync(
                Signal(Service, Properties, "PropertiesChanged", path: path, arg0: GattCharacteristic),
                ReadPropertiesChanged, Guard<PropertiesChange>(change => OnCharacteristicChanged(link, subscription, change)),
                emitOnCapturedContext: false);
            // When Hold does not accept the watch, the method stops before StartNotify is sent.
            if (!link.Hold(gate, watch))
                return;
        }
        // StartNotify is sent for a repeated subscription as well, so that its own subscribed
        // callback gets reported. The answer is not awaited here; FinishSubscribeAsync deals with
        // it and with its errors.
        var call = bus.CallMethodAsync(Call(bus, path, GattCharacteristic, "StartNotify"));
        _ = FinishSubscribeAsync(link, subscription, call);
    }

    private async Task FinishSubscribeAsync(Link link, Subscription subscription, Task call)
    {
        try
        {
            await call;
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.InProgress"))
        {
            // the earlier StartNotify still runs; its answer reports to the latest callbacks
            return;
        }
        catch (Exception e)
        {
            log.Error(Prefix + "StartNotify on " + link.Address + " failed (" + Describe(e) + ")");
            return;
        }
        Action<string, string> subscribed;
        string characteristic;
        // The callbacks are read only now, under the lock, so a subscription replaced during the
        // call reports to its newest callback.
        lock (gate)
        {
            if (link.State == LinkState.Down)
                return;
            subscribed = subscription.Subscribed!;
            characteristic = subscription.Characteristic!;
        }
        log.Info(Prefix + "notifications on for " + characteristic + " of " + link.Address);
        Post(() => subscribed(link.Address, characteristic));
    }

    private void OnCharacteristicChanged(Link link, Subscription subscription, PropertiesChange change)
    {
        // Changes without a byte array in "Value", such as one that only reports Notifying, are no
        // notifications and are dropped.
        if (change.Interface != GattCharacteristic || GetBytes(change.Changed, "Value") is not { } value)
            return;
        Action<string, string, byte[]> notification;
        string characteristic;
        lock (gate)
        {
            if (link.State == LinkState.Down)
                return;
            notification = subscription.Notification!;
            characteristic = subscription.Characteristic!;
        }
        Post(() => notification(link.Address, characteristic, value));
    }

    /// <summary>
    /// Completes once the write has been sent, not when it is answered; FinishWriteAsync awaits the
    /// answer. If there is no bus, no link that is up or no such characteristic, nothing is sent
    /// and done is not called.
    /// </summary>
    private async Task WriteAsync(string address, string service, string characteristic, byte[] value, bool withResponse, Action<string>? done)
    {
        var (bus, _) = Current();
        var link = UpLink(address, "write to " + characteristic);
        if (bus is null || link is null)
            return;
        var path = await CharacteristicPathAsync(bus, link, service, characteristic);
        if (path is null)
            return;
        var call = bus.CallMethodAsync(WriteValue(bus, path, value, withResponse ? "request" : "command"));
        _ = FinishWriteAsync(address, characteristic, call, done);
    }

    /// <summary>
    /// Reports through done only on success; a failure goes to the log alone.
    /// </summary>
    private async Task FinishWriteAsync(string address, string characteristic, Task call, Action<string>? done)
    {
        try
        {
            await call;
        }
        catch (Exception e)
        {
            log.Error(Prefix + "write to " + characteristic + " of " + address + " failed (" + Describe(e) + ")");
            return;
        }
        if (done is not null)
            Post(() => done(address));
    }
}
