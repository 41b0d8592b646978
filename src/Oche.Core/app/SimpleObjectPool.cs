using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>The marker every entry made by a pool carries: the pool that made it.</summary>
public sealed class PooledObject
{
    public SimpleObjectPool? pool;
}

/// <summary>
/// Hands out list entries made from a template and takes them back for reuse. An entry is a control
/// tree; the pool keeps the entries it made in a stack while they are not in use.
/// </summary>
public sealed class SimpleObjectPool
{
    private readonly Func<Control> prefab;
    private readonly ILog log;

    public readonly Stack<Control> inactiveInstances = new();

    /// <param name="prefab">Makes a new entry from the template.</param>
    /// <param name="holder">Where returned entries wait, hidden.</param>
    public SimpleObjectPool(Func<Control> prefab, Control holder, ILog log)
    {
        this.prefab = prefab;
        Holder = holder;
        this.log = log;
    }

    /// <summary>The control returned entries are put under.</summary>
    public Control Holder { get; }

    /// <summary>The marker of an entry, or null when no pool made it.</summary>
    public static PooledObject? MarkerOf(Control entry) => Markers.TryGetValue(entry, out var marker) ? marker : null;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Control, PooledObject> Markers = [];

    /// <summary>A shown entry, reused from the stack when one waits there, else made anew.</summary>
    public Control GetObject()
    {
        Control entry;
        if (inactiveInstances.Count == 0)
        {
            entry = prefab();
            var marker = new PooledObject { pool = this };
            Markers.AddOrUpdate(entry, marker);
        }
        else
        {
            entry = inactiveInstances.Pop();
        }
        entry.Parent?.Remove(entry);
        entry.Active = true;
        return entry;
    }

    /// <summary>Takes an entry back; one that another pool made is destroyed with a warning.</summary>
    public void ReturnObject(Control toReturn)
    {
        if (MarkerOf(toReturn) is { } marker && marker.pool == this)
        {
            toReturn.Parent?.Remove(toReturn);
            Holder.Add(toReturn);
            toReturn.Active = false;
            inactiveInstances.Push(toReturn);
            return;
        }
        log.Error(toReturn.Name + " was returned to a pool it wasn't spawned from! Destroying.");
        toReturn.Parent?.Remove(toReturn);
    }
}
